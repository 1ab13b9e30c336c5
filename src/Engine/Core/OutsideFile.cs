using System;

namespace Engine;

/// <summary>
/// Reads a file the player named (a level, a configuration document) without trusting what it is: the guarded
/// read of <see cref="GuardedFile"/>, following links as a path on the command line may.
/// </summary>
public static class OutsideFile
{
    public const int DefaultMaxBytes = GuardedFile.DefaultMaxBytes;
    public static readonly TimeSpan DefaultTimeout = GuardedFile.DefaultTimeout;

    /// <summary>The file's text (UTF-8). Throws <see cref="System.IO.IOException"/> (or <see cref="UnauthorizedAccessException"/>)
    /// with a message fit to show the player when the file is missing, not a regular file, too large or too slow.</summary>
    public static string ReadAllText(string path, int maxBytes = DefaultMaxBytes, TimeSpan? timeout = null) =>
        GuardedFile.ReadAllText(path, maxBytes, timeout);

    public static byte[] ReadAllBytes(string path, int maxBytes = DefaultMaxBytes, TimeSpan? timeout = null) =>
        GuardedFile.ReadAllBytes(path, maxBytes, timeout);
}
