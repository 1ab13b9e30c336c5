/*
 * Turns flat string-keyed maps into one-line JSON text and back, for values that must fit on a
 * single replay line. The typed pairs only supply the step that writes or checks one value; the
 * generic Write and Read hold the shared loop.
 */
using System.IO;
using System.Text;
using System.Text.Json;

namespace Game.Play.Replay;

/// <summary>One-level JSON objects of the replay file (stored values, remote values), written and read without reflection.</summary>
internal static class FlatJson
{
    public static string Write<T>(IEnumerable<KeyValuePair<string, T>> values, Action<Utf8JsonWriter, T> value)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read because disposing the writer flushes it;
        // reading earlier could miss the closing brace.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                w.WritePropertyName(k);
                value(w, v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The object's members; throws <see cref="JsonException"/> for anything but an object of such values.</summary>
    public static SortedDictionary<string, T> Read<T>(string text, Func<JsonElement, T> value)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
        var result = new SortedDictionary<string, T>(StringComparer.Ordinal);
        // A repeated name keeps its last value. The callback must return plain data, since the
        // elements die with the document.
        foreach (var p in doc.RootElement.EnumerateObject()) result[p.Name] = value(p.Value);
        return result;
    }

    public static string Ints(IEnumerable<KeyValuePair<string, int>> values) => Write(values, static (w, v) => w.WriteNumberValue(v));

    public static string Texts(IEnumerable<KeyValuePair<string, string>> values) => Write(values, static (w, v) => w.WriteStringValue(v));

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws another exception type on non-numbers.
    /// 1.5 or 3000000000 fails as a JsonException.
    /// </summary>
    public static SortedDictionary<string, int> ReadInts(string text) =>
        Read(text, static e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new JsonException("a value is not a whole number"));

    public static SortedDictionary<string, string> ReadTexts(string text) =>
        Read(text, static e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new JsonException("a value is not a text"));
}
