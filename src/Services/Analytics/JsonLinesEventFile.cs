/*
 * Formats an event as a single JSON object in memory and hands the finished text to an AppendFile
 * as one line. The clock can be replaced through the constructor, and timestamps are written in
 * UTC with milliseconds.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine;

namespace Services.Analytics;

/// <summary>Appends one JSON object per line: {"event": …, "parameters": {…}, "timestamp": "…Z"}.</summary>
public sealed class JsonLinesEventFile
{
    private readonly Func<DateTime> _utcNow;
    private readonly AppendFile _file;

    public JsonLinesEventFile(string path, Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _file = new AppendFile(path, "the events of " + System.IO.Path.GetFileName(path));
    }

    public string Path => _file.Path;

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        using var buffer = new MemoryStream();
        // Must be disposed before the buffer is read, since that flushes what the writer still
        // holds.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            foreach (var (name, value) in parameters)
            {
                // The type decides the JSON form: an int 3 is written as 3, a bool true as the
                // string "True". NaN or infinity makes the writer throw, and then no line is
                // appended.
                switch (value)
                {
                    case null: json.WriteNull(name); break;
                    case long l: json.WriteNumber(name, l); break;
                    case int i: json.WriteNumber(name, i); break;
                    case double d: json.WriteNumber(name, d); break;
                    default: json.WriteString(name, value.ToString()); break;
                }
            }
            json.WriteEndObject();
            // The invariant culture keeps digits and separators the same on every machine.
            json.WriteString("timestamp", _utcNow().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        // One append per event, so a crash loses at most the line being written; a folder that refuses it keeps it in memory.
        _file.AppendLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
