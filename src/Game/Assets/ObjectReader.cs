/*
 * Gives typed access to one JSON object while collecting mistakes instead of throwing. Open makes
 * a reader only for an object; the getters then look keys up through TryGet, which also records
 * each key asked for. ReportUnknownKeys compares the object with that record, so it has to be
 * called after the last getter. Callers detect failure by comparing the problem count before and
 * after.
 */
using System.Globalization;
using System.Text.Json;

namespace Game.Assets;

/// <summary>Reads the members of one JSON object, reporting wrong types, missing keys and unknown keys.</summary>
public sealed class ObjectReader
{
    private readonly JsonElement _element;
    private readonly string _file;
    private readonly string _path;
    private readonly ProblemList _problems;
    /// <summary>
    /// Keys asked for so far, whether present or not; compared by exact case.
    /// </summary>
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);

    private ObjectReader(JsonElement element, string file, string path, ProblemList problems)
    {
        _element = element;
        _file = file;
        _path = path;
        _problems = problems;
    }

    /// <summary>Null (with a problem added) when the element is not an object.</summary>
    public static ObjectReader? Open(JsonElement element, string file, string path, ProblemList problems)
    {
        if (element.ValueKind == JsonValueKind.Object) return new ObjectReader(element, file, path, problems);
        problems.Add(file, path, "must be an object, found " + AssetJson.Describe(element.ValueKind));
        return null;
    }

    /// <summary>
    /// The root path "$" is dropped, so a key reads "tempo" at the root and "parts[1].gain" inside
    /// a part.
    /// </summary>
    public string PathOf(string key) => _path == "$" ? key : _path + "." + key;

    public void Problem(string key, string reason) => _problems.Add(_file, PathOf(key), reason);

    /// <summary>
    /// An explicit JSON null counts as absent, so defaults apply to it and Required calls it
    /// missing.
    /// </summary>
    public bool TryGet(string key, out JsonElement value)
    {
        _known.Add(key);
        if (_element.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null) return true;
        value = default;
        return false;
    }

    public JsonElement? Required(string key, JsonValueKind kind)
    {
        if (!TryGet(key, out var value))
        {
            Problem(key, "is missing");
            return null;
        }
        if (value.ValueKind != kind)
        {
            Problem(key, $"must be {AssetJson.Describe(kind)}, found {AssetJson.Describe(value.ValueKind)}");
            return null;
        }
        return value;
    }

    /// <summary>
    /// When not required, null means either absent, with no problem added, or of the wrong type,
    /// with one added.
    /// </summary>
    public string? String(string key, bool required)
    {
        if (!required && !TryGet(key, out _)) return null;
        var v = Required(key, JsonValueKind.String);
        return v?.GetString();
    }

    /// <summary>
    /// Null comes back only after a problem was added, so callers may unwrap the value once the
    /// count is unchanged. A null default makes the key mandatory. Ranges are left to the caller.
    /// </summary>
    public float? Number(string key, float? defaultValue)
    {
        if (!TryGet(key, out var value))
        {
            if (defaultValue.HasValue) return defaultValue;
            Problem(key, "is missing");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
        {
            Problem(key, "must be a number, found " + AssetJson.Describe(value.ValueKind));
            return null;
        }
        // The game keeps single precision: a value beyond it would become infinity.
        if (!float.IsFinite((float)d))
        {
            Problem(key, $"{value.GetRawText()} is too large a number");
            return null;
        }
        return (float)d;
    }

    public int? Integer(string key, int? defaultValue)
    {
        if (!TryGet(key, out var value))
        {
            if (defaultValue.HasValue) return defaultValue;
            Problem(key, "is missing");
            return null;
        }
        // Fractions such as 1.5 and values beyond 32 bits fail here too, and the message then
        // quotes the number itself.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
        {
            Problem(key, "must be a whole number, found " + (value.ValueKind == JsonValueKind.Number ? value.GetRawText() : AssetJson.Describe(value.ValueKind)));
            return null;
        }
        return i;
    }

    /// <summary>
    /// The default covers only an absent key; a wrong type gives null and a problem.
    /// </summary>
    public bool? Boolean(string key, bool defaultValue)
    {
        if (!TryGet(key, out var value)) return defaultValue;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Problem(key, "must be true or false, found " + AssetJson.Describe(value.ValueKind));
        return null;
    }

    /// <summary>Reports every key that was never asked for: most often a misspelling.</summary>
    public void ReportUnknownKeys()
    {
        foreach (var p in _element.EnumerateObject())
        {
            if (!_known.Contains(p.Name)) _problems.Add(_file, PathOf(p.Name), "is not a known key");
        }
    }

    /// <summary>
    /// Culture-independent: "-5" parses, while spaces and thousands separators are refused.
    /// </summary>
    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
