using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integers under text keys, kept in one JSON file. Every write goes to disk at once and atomically
/// (temporary file, flush, rename), so a crash never loses a stored value or leaves a half-written file.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly LogHub _log;

    public string? FilePath { get; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace { get; set; }

    public PrefsStore(string? filePath, LogHub log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null) Load(filePath);
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"the value of \"{p.Name}\" is not a 32-bit integer");
                read[p.Name] = v;
            }
            foreach (var kv in read) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try
            {
                File.Move(path, aside, overwrite: true);
                _log.Warning($"[PlayerPrefs] Could not read '{path}' ({e.Message}); kept it as '{aside}' and started from defaults.");
            }
            catch (Exception moveError)
            {
                _log.Warning($"[PlayerPrefs] Could not read '{path}' ({e.Message}) nor move it to '{aside}' ({moveError.Message}); started from defaults.");
            }
            _values.Clear();
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Values => _values;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var had = _values.TryGetValue(key, out var old);
        if (had && old == value) return;
        _values[key] = value;
        try
        {
            Persist();
        }
        catch
        {
            // The value in memory must match what is on disk: undo and report.
            if (had) _values[key] = old; else _values.Remove(key);
            throw;
        }
    }

    public void DeleteKey(string key)
    {
        if (!_values.TryGetValue(key, out var old)) return;
        _values.Remove(key);
        try { Persist(); }
        catch
        {
            _values[key] = old;
            throw;
        }
    }

    private void Persist()
    {
        if (FilePath == null) return;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        // Written by hand: the reflection serializer builds its metadata on first use, a long stall in the
        // middle of play (the first write comes when a level is won).
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        var bytes = buffer.WrittenSpan;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(tmp, FilePath, overwrite: true);
    }
}

/// <summary>The running world's stored values.</summary>
public static class PlayerPrefs
{
    private static PrefsStore S => World.CurrentOrThrow.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>Writes already go through at once; kept for callers that expect it.</summary>
    public static void Save() { }
}

/// <summary>Where the player's stored values and logs live.</summary>
public static class DataPaths
{
    public static string Resolve(string? overrideDir = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "chroma-lane");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "chroma-lane");
    }
}
