using System;
using System.Collections.Generic;
using System.IO;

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

/// <summary>Appends lines to a log file, flushing each so a crash keeps what was written.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"WARNING: cannot write the log file '{path}': {e.Message}");
        }
    }

    public void Write(in LogEntry entry) =>
        _writer?.WriteLine($"{DateTime.UtcNow:O} {entry.Level.ToString().ToUpperInvariant()} {entry.Message}");

    public void Dispose() => _writer?.Dispose();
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
