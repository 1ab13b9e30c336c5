using System.IO;
using System.Text.Json;

namespace Game.Assets;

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
        // The reader's own words for this are about its buffers, not the file.
        if (string.IsNullOrWhiteSpace(text.TrimStart('\uFEFF')))
        {
            problems.Add(file, "(file)", "the file is empty");
            return null;
        }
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
