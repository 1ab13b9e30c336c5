/*
 * Wraps each message in one LogEntry and hands it to the sinks synchronously, in the order they
 * were added.
 */
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>Fans log lines out to its sinks.</summary>
public sealed class LogHub : IDisposable
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message);
        // A sink must not add or remove sinks from within Write: changing the list during this
        // loop makes it throw.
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
