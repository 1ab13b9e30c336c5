using System.Globalization;
using System.IO;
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

        /// <summary>Parses a file; on failure adds the problem (with its line) and returns null.</summary>
        public static JsonDocument? Parse(string fullPath, string file, ProblemList problems)
        {
            string text;
            try
            {
                text = OutsideFile.ReadAllText(fullPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(file, "(file)", "cannot be read: " + e.Message);
                return null;
            }
            try
            {
                return JsonDocument.Parse(text, DocumentOptions);
            }
            catch (JsonException e)
            {
                var line = (e.LineNumber ?? 0) + 1;
                var column = (e.BytePositionInLine ?? 0) + 1;
                problems.Add(file, $"line {line}, column {column}", "is not valid JSON: " + e.Message);
                return null;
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
            string text;
            try
            {
                text = OutsideFile.ReadAllText(fullPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new AssetException(new[] { new AssetProblem(relativePath, "(file)", "cannot be read: " + e.Message) });
            }
            try
            {
                return JsonSerializer.Deserialize(text, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)SerializerOptions.GetTypeInfo(typeof(T)))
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
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                Problem(key, "must be a number, found " + AssetJson.Describe(value.ValueKind));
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
