/*
 * Gives a test its own uniquely named folder under the system's temporary path, created on
 * construction.
 */
using System;
using System.IO;

namespace TestSupport;

/// <summary>A temporary folder, removed again on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chroma-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Creates missing subfolders, overwrites an existing file and returns the full path.
    /// </summary>
    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // An IOException, including a folder already gone, is swallowed.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
