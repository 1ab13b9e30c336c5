using System;

namespace Engine;

/// <summary>
/// Appends lines to a log file, each written at once so a crash keeps what was written. A folder that cannot be
/// written keeps the lines in memory until it can (see <see cref="AppendFile"/>); the log never throws into play.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly AppendFile _file;

    public FileLogSink(string path, DataFolderWrites? writes = null, long rotateBytes = AppendFile.DefaultRotateBytes) =>
        _file = new AppendFile(path, "the log", writes == null ? null : () => writes, rotateBytes);

    public string Path => _file.Path;

    public void Write(in LogEntry entry) =>
        _file.AppendLine($"{DateTime.UtcNow:O} {entry.Level.ToString().ToUpperInvariant()} {entry.Message}");

    /// <summary>Writes what a refused write left waiting, if the folder takes it now.</summary>
    public void Dispose() => _file.TryFlush();
}
