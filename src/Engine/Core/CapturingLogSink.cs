/*
 * Appends entries to a public list in arrival order; the lookups scan it from the start and match
 * whole messages, case included.
 */
using System.Collections.Generic;

namespace Engine;

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = new();

    public void Write(in LogEntry entry) => Entries.Add(entry);

    public bool Contains(string message) => Entries.Exists(e => e.Message == message);
    public bool Contains(LogLevel level, string message) => Entries.Exists(e => e.Level == level && e.Message == message);
    /// <summary>
    /// Evaluated lazily, so a Write or Clear halfway through the enumeration makes its next step
    /// throw.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var e in Entries) if (e.Level == level) yield return e.Message;
    }
    public void Clear() => Entries.Clear();
}
