using System.IO;

namespace Game.Editor;

/// <summary>Writes a file whole or not at all: beside it first, flushed to disk, then moved over it.</summary>
public static class AtomicFile
{
    /// <summary>Null when written; otherwise why not (the file is then as it was, and no temporary is left behind).</summary>
    public static string? Write(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(dir, "." + Path.GetFileName(path) + ".saving-" + Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }
}
