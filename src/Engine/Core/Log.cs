using System;
using System.Collections.Generic;

namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Fans log lines out to its sinks.</summary>
public sealed class LogHub : IDisposable
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message);
        foreach (var s in _sinks) s.Write(e);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Dispose()
    {
        foreach (var s in _sinks) (s as IDisposable)?.Dispose();
        _sinks.Clear();
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var w = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(entry.Level == LogLevel.Info ? entry.Message : $"{entry.Level.ToString().ToUpperInvariant()}: {entry.Message}");
    }
}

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

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = new();

    public void Write(in LogEntry entry) => Entries.Add(entry);

    public bool Contains(string message) => Entries.Exists(e => e.Message == message);
    public bool Contains(LogLevel level, string message) => Entries.Exists(e => e.Level == level && e.Message == message);
    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var e in Entries) if (e.Level == level) yield return e.Message;
    }
    public void Clear() => Entries.Clear();
}

/// <summary>The running world's log.</summary>
public static class Log
{
    private static LogHub H => World.CurrentOrThrow.Log;
    public static void Info(string message) => H.Info(message);
    public static void Warning(string message) => H.Warning(message);
    public static void Error(string message) => H.Error(message);
}
