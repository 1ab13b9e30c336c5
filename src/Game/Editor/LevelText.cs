using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Assets;

namespace Game.Editor;

/// <summary>
/// The level file's text: written in the documented key order with one line per grid row, so a file written by
/// hand in that shape saves back byte for byte; read leniently, so a broken file still opens.
/// </summary>
public static class LevelText
{
    public static string Format(LevelState level)
    {
        var sb = new StringBuilder(64 + 16 * (level.Targets.Rows * level.Targets.Columns + level.Shooters.Rows * level.Shooters.Columns));
        sb.Append("{\n");
        sb.Append("  \"theme\": ").Append(Quote(level.Theme)).Append(",\n");
        if (level.Tutorial != null) sb.Append("  \"tutorial\": ").Append(Quote(level.Tutorial)).Append(",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"spacing\": {level.Spacing},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"playerUnitSpacing\": {level.PlayerUnitSpacing},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"moveSpeedY\": {level.MoveSpeedY},\n");
        var row = new StringBuilder();
        AppendGrid(sb, row, "targets", level.Targets);
        sb.Append(",\n");
        AppendGrid(sb, row, "shooters", level.Shooters);
        sb.Append("\n}\n");
        return sb.ToString();
    }

    private static void AppendGrid(StringBuilder sb, StringBuilder row, string key, CellGrid grid)
    {
        sb.Append("  \"").Append(key).Append("\": [\n");
        for (var r = 0; r < grid.Rows; r++)
            sb.Append("    \"").Append(grid.FormatRow(r, row)).Append(r < grid.Rows - 1 ? "\",\n" : "\"\n");
        sb.Append("  ]");
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s, SettingsJson.Default.String);

    /// <summary>
    /// Reads the text into a level the editor can change, or null with the reason when it cannot: not JSON, not an
    /// object, a grid that is not rectangular, a cell that is not a cell. What the loader would say of the level
    /// (a missing theme, a speed out of range) is not this reader's business: such a level opens to be fixed.
    /// </summary>
    public static LevelState? Parse(string text, out string? why)
    {
        why = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, AssetJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            why = "it is not valid JSON: " + e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "it is not a JSON object"; return null; }
            var level = new LevelState();
            if (root.TryGetProperty("theme", out var theme) && theme.ValueKind == JsonValueKind.String) level.Theme = theme.GetString()!;
            if (root.TryGetProperty("tutorial", out var tutorial) && tutorial.ValueKind == JsonValueKind.String) level.Tutorial = tutorial.GetString();
            level.Spacing = Number(root, "spacing", 1f);
            level.PlayerUnitSpacing = Number(root, "playerUnitSpacing", 1f);
            level.MoveSpeedY = Number(root, "moveSpeedY", 0.25f);
            var targets = Grid(root, "targets", ref why);
            var shooters = Grid(root, "shooters", ref why);
            if (targets == null || shooters == null) return null;
            level.Targets = targets;
            level.Shooters = shooters;
            return level;
        }
    }

    private static float Number(JsonElement root, string key, float fallback) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    private static CellGrid? Grid(JsonElement root, string key, ref string? why)
    {
        if (!root.TryGetProperty(key, out var rows) || rows.ValueKind != JsonValueKind.Array)
        {
            why ??= $"\"{key}\" is not a list of rows";
            return null;
        }
        var list = new List<EditorCell?[]>();
        var r = 0;
        foreach (var row in rows.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String) { why ??= $"{key}[{r}] is not a row of cells"; return null; }
            var cells = row.GetString()!.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var parsed = new EditorCell?[cells.Length];
            for (var c = 0; c < cells.Length; c++)
            {
                if (!LevelReader.TryParseCell(cells[c], out var cell)) { why ??= $"{key}[{r}], column {c}: \"{cells[c]}\" is not a cell"; return null; }
                if (cell != null) parsed[c] = new EditorCell(cell.Id, cell.ColorIDs[0], cell.ColorIDs[1]);
            }
            if (list.Count > 0 && parsed.Length != list[0].Length)
            {
                why ??= $"{key}[{r}] has {parsed.Length} cells but {key}[0] has {list[0].Length}";
                return null;
            }
            list.Add(parsed);
            r++;
        }
        if (list.Count == 0 || list[0].Length == 0) { why ??= $"\"{key}\" has no cells"; return null; }
        return CellGrid.FromRows(list);
    }

    /// <summary>Whether the text holds a // or /* */ comment (which a written file cannot keep).</summary>
    public static bool HasComments(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
                if (reader.TokenType == JsonTokenType.Comment) return true;
        }
        catch (JsonException)
        {
            // A broken file: look for the marks themselves.
            return text.Contains("//", StringComparison.Ordinal) || text.Contains("/*", StringComparison.Ordinal);
        }
        return false;
    }
}
