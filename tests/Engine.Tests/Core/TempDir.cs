/*
 * Creates a uniquely named folder under the system's temporary path and deletes it with its
 * contents on disposal, ignoring an IOException.
 */
using System;
using System.IO;

namespace Engine.Tests.Core;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chroma-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
