using System;

namespace Desktop;

/// <summary>The data folder cannot be made or used; the message names the path and why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message) : base(message) { }
}
