using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;

namespace Game.Assets
{
    /// <summary>Problems found so far, each with its file (relative to the assets folder), place and reason.</summary>
    public sealed class ProblemList
    {
        private readonly List<AssetProblem> _items = new();

        public IReadOnlyList<AssetProblem> Items => _items;
        public int Count => _items.Count;

        public void Add(string file, string location, string reason) => _items.Add(new AssetProblem(file, location, reason));

        public void ThrowIfAny()
        {
            if (_items.Count > 0) throw new AssetException(_items.ToArray());
        }
    }

    /// <summary>Reading hand-edited JSON: comments and trailing commas allowed, every mistake reported with its JSON path.</summary>
    public static class AssetJson
    {
        public static readonly JsonDocumentOptions DocumentOptions = new()
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };

        private static readonly JsonSerializerOptions SerializerOptions = new()
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            IncludeFields = true,
            UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = SettingsJson.Default,
        };

        /// <summary>Parses a file; on failure adds the problem (with its place as an editor shows it) and returns null.</summary>
        public static JsonDocument? Parse(string fullPath, string file, ProblemList problems)
        {
            var text = AssetFiles.ReadText(fullPath, file, problems, AssetLimits.MaxJsonBytes);
            return text == null ? null : ParseText(text, file, problems);
        }

        /// <summary>Parses text already read; duplicate keys are problems, since only one of them would count.</summary>
        public static JsonDocument? ParseText(string text, string file, ProblemList problems)
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(text, DocumentOptions);
            }
            catch (JsonException e)
            {
                var (line, column, near) = Position(text, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
                problems.Add(file, $"line {line}, column {column}", $"is not valid JSON: {CleanMessage(e.Message)} (at \"{near}\")");
                return null;
            }
            // Reported, and the rest of the file still read, so every problem shows at once; the load fails all the same.
            ReportDuplicateKeys(doc.RootElement, file, "$", problems);
            return doc;
        }

        /// <summary>
        /// The reader counts lines from 0 and bytes within the line; an editor counts both from 1 and counts characters.
        /// Also returns the text of that line from the position on (trimmed), so the designer sees what was refused.
        /// </summary>
        internal static (long Line, long Column, string Near) Position(string text, long zeroLine, long bytePosition)
        {
            var lines = text.Split('\n');
            var lineText = zeroLine < lines.Length ? lines[zeroLine].TrimEnd('\r') : "";
            var bytes = System.Text.Encoding.UTF8.GetBytes(lineText);
            var upTo = (int)Math.Clamp(bytePosition, 0, bytes.Length);
            var column = System.Text.Encoding.UTF8.GetCharCount(bytes, 0, upTo);
            var near = lineText[column..].Trim();
            if (near.Length == 0) near = lineText.Trim();
            if (near.Length > 40) near = near[..40] + "…";
            return (zeroLine + 1, column + 1, near);
        }

        /// <summary>The reader's own message without its zero-based position (the caller gives the editor's one).</summary>
        private static string CleanMessage(string message)
        {
            var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
            if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
            var clean = (cut >= 0 ? message[..cut] : message).Trim();
            return clean.EndsWith('.') ? clean[..^1] : clean;
        }

        private static void ReportDuplicateKeys(JsonElement element, string file, string path, ProblemList problems)
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in element.EnumerateObject())
                {
                    var child = path == "$" ? p.Name : path + "." + p.Name;
                    if (!seen.Add(p.Name)) problems.Add(file, child, "is given twice; keep one");
                    ReportDuplicateKeys(p.Value, file, child, problems);
                }
            }
            else if (element.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var e in element.EnumerateArray()) ReportDuplicateKeys(e, file, $"{path}[{i++}]", problems);
            }
        }

        /// <summary>
        /// Reads a small settings file (deployment values, remote defaults) into a record with public fields or properties
        /// of the same names. Unknown names are refused so a misspelt key is not silently ignored. The record needs a
        /// [JsonSerializable] line on <see cref="SettingsJson"/>: its reader is generated at build time.
        /// </summary>
        public static T ReadFile<T>(string assetsDirectory, string relativePath) where T : class
        {
            var fullPath = Path.Combine(assetsDirectory, relativePath);
            var problems = new ProblemList();
            var text = AssetFiles.ReadText(fullPath, relativePath, problems, AssetLimits.MaxJsonBytes);
            problems.ThrowIfAny();
            try
            {
                return JsonSerializer.Deserialize(text!, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)SerializerOptions.GetTypeInfo(typeof(T)))
                    ?? throw new AssetException(new[] { new AssetProblem(relativePath, "$", "must be a JSON object, not null") });
            }
            catch (JsonException e)
            {
                throw new AssetException(new[] { new AssetProblem(relativePath, e.Path ?? "$", e.Message) });
            }
        }

        public static string Describe(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }

    /// <summary>Reads the members of one JSON object, reporting wrong types, missing keys and unknown keys.</summary>
    public sealed class ObjectReader
    {
        private readonly JsonElement _element;
        private readonly string _file;
        private readonly string _path;
        private readonly ProblemList _problems;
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

        public string PathOf(string key) => _path == "$" ? key : _path + "." + key;

        public void Problem(string key, string reason) => _problems.Add(_file, PathOf(key), reason);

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

        public string? String(string key, bool required)
        {
            if (!required && !TryGet(key, out _)) return null;
            var v = Required(key, JsonValueKind.String);
            return v?.GetString();
        }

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
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
            {
                Problem(key, "must be a whole number, found " + (value.ValueKind == JsonValueKind.Number ? value.GetRawText() : AssetJson.Describe(value.ValueKind)));
                return null;
            }
            return i;
        }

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

        public static bool TryParseInt(string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}

namespace Game.Assets
{
    /// <summary>
    /// The places of a grid that share a reason, so one mistake repeated along a row is one line:
    /// "targets cells (0,1)…(0,7)" (row, column), or "targets rows 2, 4…6" for whole rows.
    /// </summary>
    internal sealed class PlaceGroups
    {
        private const int MaxRuns = 8;
        private readonly string _grid;
        private readonly List<(string Reason, List<(int Row, int Column)> Places)> _groups = new();

        public PlaceGroups(string grid) => _grid = grid;

        /// <param name="column">-1 for the whole row.</param>
        public void Add(string reason, int row, int column)
        {
            var group = _groups.Find(g => g.Reason == reason);
            if (group.Places == null) _groups.Add(group = (reason, new List<(int, int)>()));
            group.Places.Add((row, column));
        }

        public void Report(string file, ProblemList problems)
        {
            foreach (var (reason, places) in _groups) problems.Add(file, Describe(places), reason);
            _groups.Clear();
        }

        private string Describe(List<(int Row, int Column)> places)
        {
            if (places.Count == 1)
                return places[0].Column < 0 ? $"{_grid}[{places[0].Row}]" : $"{_grid}[{places[0].Row}], column {places[0].Column}";
            var wholeRows = places[0].Column < 0;
            // Runs of neighbours: consecutive columns within a row, or consecutive rows.
            var runs = new List<((int Row, int Column) First, (int Row, int Column) Last)>();
            foreach (var p in places.OrderBy(p => p.Row).ThenBy(p => p.Column))
            {
                if (runs.Count > 0)
                {
                    var last = runs[^1].Last;
                    var next = wholeRows ? p.Row == last.Row + 1 : p.Row == last.Row && p.Column == last.Column + 1;
                    if (next) { runs[^1] = (runs[^1].First, p); continue; }
                }
                runs.Add((p, p));
            }
            string One((int Row, int Column) p) => wholeRows ? p.Row.ToString(CultureInfo.InvariantCulture) : $"({p.Row},{p.Column})";
            var shown = runs.Take(MaxRuns).Select(r => r.First == r.Last ? One(r.First) : One(r.First) + "…" + One(r.Last));
            var text = string.Join(", ", shown);
            if (runs.Count > MaxRuns) text += $" and {runs.Skip(MaxRuns).Sum(r => wholeRows ? r.Last.Row - r.First.Row + 1 : r.Last.Column - r.First.Column + 1)} more";
            return $"{_grid} {(wholeRows ? "rows" : "cells")} {text}";
        }
    }
}
