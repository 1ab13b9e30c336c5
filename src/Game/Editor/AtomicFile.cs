using System.IO;

namespace Game.Editor;

/// <summary>Writes a file whole or not at all: beside it first, flushed to disk, then moved over it.</summary>
public static class AtomicFile
{
    /// <summary>Null when written; otherwise why not (the file is then as it was, and no temporary is left behind).</summary>
    public static string? Write(string path, byte[] bytes)
    {
        try
        {
            Engine.GuardedFile.WriteAtomic(Path.GetFullPath(path), bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return e.Message;
        }
    }
}
