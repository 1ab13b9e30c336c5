using System;

namespace Desktop;

/// <summary>The data folder's lock cannot be taken for a reason other than another game holding it.</summary>
public sealed class DataFolderLockException : Exception
{
    public DataFolderLockException(string folder, string why, string whatToDo)
        : base($"the data folder '{folder}' cannot be locked: {why}; {whatToDo}. Without its lock two games could overwrite each other's progress, so the game does not start")
    {
    }
}
