using System.IO;

namespace Game.Assets;

/// <summary>
/// Every asset file is read here: files only (a folder in its place is refused), only up to a size, and a file
/// that cannot be read is a problem naming it, never an exception out of the loader.
/// </summary>
public static class AssetFiles
{
    /// <summary>The file's bytes, or null with the problem added.</summary>
    public static byte[]? ReadBytes(string fullPath, string file, ProblemList problems, long maxBytes)
    {
        try
        {
            if (System.IO.Directory.Exists(fullPath)) { problems.Add(file, "(file)", "is a folder, not a file"); return null; }
            var info = new FileInfo(fullPath);
            if (!info.Exists) { problems.Add(file, "(file)", "is missing"); return null; }
            if (info.Length > maxBytes)
            {
                problems.Add(file, "(file)", $"is {info.Length} bytes; the largest file read is {maxBytes} bytes");
                return null;
            }
            // Not a regular file (a FIFO, a device), larger than the limit or too slow: refused with the reason.
            return OutsideFile.ReadAllBytes(fullPath, (int)Math.Min(maxBytes, int.MaxValue));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problems.Add(file, "(file)", "cannot be read: " + e.Message);
            return null;
        }
    }

    public static string? ReadText(string fullPath, string file, ProblemList problems, long maxBytes)
    {
        var bytes = ReadBytes(fullPath, file, problems, maxBytes);
        if (bytes == null) return null;
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>The files of a folder matching a pattern, in name order; null with the problem added when it cannot be listed.</summary>
    public static string[]? List(string fullDirectory, string folder, string pattern, ProblemList problems)
    {
        try
        {
            var files = System.IO.Directory.GetFiles(fullDirectory, pattern);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problems.Add(folder, "(folder)", "cannot be read: " + e.Message);
            return null;
        }
    }
}
