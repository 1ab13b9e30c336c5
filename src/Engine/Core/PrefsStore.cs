using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integers under text keys, kept in one JSON file. Every write goes to disk at once and atomically
/// (temporary file, flush, rename), so a crash never loses a stored value or leaves a half-written file.
/// A write the folder refuses (full, read-only) keeps the values in memory and never throws into play; the whole
/// set is written again with the next change.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly LogHub _log;
    private readonly DataFolderWrites? _writes;
    private readonly Func<DateTime> _utcNow;

    public string? FilePath { get; }

    /// <summary>True while the values in memory are newer than the file.</summary>
    public bool Unsaved { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace { get; set; }

    public PrefsStore(string? filePath, LogHub log, DataFolderWrites? writes = null, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _log = log;
        _writes = writes;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        if (filePath != null) Load(filePath);
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoredValuesUnreadableException(path, e);
        }
        try
        {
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
        catch (Exception e) when (e is JsonException or FormatException)
        {
            SetAside(path, e.Message);
            _values.Clear();
        }
    }

    /// <summary>Moves a damaged file to a name of its own; an earlier set-aside copy is never overwritten.</summary>
    private void SetAside(string path, string why)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            _log.Warning($"[PlayerPrefs] Could not read '{path}' ({why}); kept it as '{aside}' and started from defaults.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"[PlayerPrefs] Could not read '{path}' ({why}) nor move it to '{aside}' ({moveError.Message}); started from defaults.");
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Values => _values;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value && !Unsaved) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key) && !Unsaved) return;
        Save();
    }

    /// <summary>Writes the values; false (reported once, values kept in memory) when the folder refuses them.</summary>
    public bool Save()
    {
        try
        {
            Persist();
            Unsaved = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unsaved = true;
            (_writes ?? DataFolderWrites.Current).Failed("the stored values", FilePath!, e);
            return false;
        }
    }

    private void Persist()
    {
        if (FilePath == null) return;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A name of this process's own, so a stray temporary file of another never stalls this one.
        var tmp = $"{FilePath}.{Environment.ProcessId}.tmp";
        // Written by hand: the reflection serializer builds its metadata on first use, a long stall in the
        // middle of play (the first write comes when a level is won).
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
