/*
 * Parses a space-separated text log by position: a time in milliseconds, a frame=N word, then kind
 * words and key=value fields in any mix. The sound tests filter the resulting list by Kind and by
 * field.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Desktop.Tests;

/// <summary>The game's --sound-log, read back.</summary>
public sealed record SoundEvent(double Ms, int Frame, string Kind, IReadOnlyDictionary<string, string> Fields)
{
    public string this[string key] => Fields.TryGetValue(key, out var v) ? v : "";
    /// <summary>
    /// A missing field reads as "" through the indexer, so asking for it as a number throws
    /// FormatException.
    /// </summary>
    public double Number(string key) => double.Parse(this[key], CultureInfo.InvariantCulture);

    public static List<SoundEvent> ReadLog(string path)
    {
        var events = new List<SoundEvent>();
        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) continue;
            var fields = new Dictionary<string, string>();
            var kind = new StringBuilder();
            for (var i = 2; i < parts.Length; i++)
            {
                // "12.5 frame=3 hold on bus=Music" gives Kind "hold on" and one field, bus. Only
                // the first = splits, so a value may contain more.
                var eq = parts[i].IndexOf('=');
                if (eq > 0) fields[parts[i][..eq]] = parts[i][(eq + 1)..];
                else kind.Append(kind.Length > 0 ? " " : "").Append(parts[i]);
            }
            events.Add(new SoundEvent(double.Parse(parts[0], CultureInfo.InvariantCulture),
                int.Parse(parts[1]["frame=".Length..], CultureInfo.InvariantCulture), kind.ToString(), fields));
        }
        return events;
    }
}
