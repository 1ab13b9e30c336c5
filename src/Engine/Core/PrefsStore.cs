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

    /// <summary>Larger than any store of integers the game keeps; a bigger file is not the game's.</summary>
    public const int MaxFileBytes = 1 << 20;

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            // Never through a link: the store is the game's own file in its own folder.
            bytes = GuardedFile.ReadAllBytes(path, MaxFileBytes, followLinks: false);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoredValuesUnreadableException(path, e);
        }
        var bad = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // One mistyped value costs that value only, never the level reached or the player's answers.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _values[p.Name] = v;
                else bad.Add(p.Name);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            SetAside(path, e.Message);
            _values.Clear();
            return;
        }
        if (bad.Count == 0) return;
        var names = string.Join(", ", bad.ConvertAll(n => $"\"{n}\""));
        var copy = CopyAside(path, bytes);
        _log.Warning(copy != null
            ? $"[PlayerPrefs] In '{path}' the value of {names} is not a 32-bit integer; it starts from its default, the other values are kept, and the file as it was is kept as '{copy}'."
            : $"[PlayerPrefs] In '{path}' the value of {names} is not a 32-bit integer; it starts from its default and the other values are kept.");
        Save();
    }

    private string AsideName(string path)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        return aside;
    }

    /// <summary>A copy of the file as read, under a name of its own; null when the folder takes none.</summary>
    private string? CopyAside(string path, byte[] bytes)
    {
        var aside = AsideName(path);
        try
        {
            using var fs = GuardedFile.CreateNew(aside);
            fs.Write(bytes);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Moves a damaged file to a name of its own; an earlier set-aside copy is never overwritten.</summary>
    private void SetAside(string path, string why)
    {
        var aside = AsideName(path);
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
            (_writes ?? DataFolderWrites.Current).Failed(DataFolderWrites.StoredValuesWriter, FilePath!, e);
            return false;
        }
    }

    private void Persist()
    {
        if (FilePath == null) return;
        // Written by hand: the reflection serializer builds its metadata on first use, a long stall in the
        // middle of play (the first write comes when a level is won).
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        GuardedFile.WriteAtomic(FilePath, buffer.WrittenSpan, BeforeReplace);
    }
}
