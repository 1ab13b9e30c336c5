/*
 * Turns a level into JSON text whose grid rows are strings of space-separated cells, the notation
 * LevelReader.TryParseCell accepts. Write puts the settings first and then both grids through
 * AppendGrid, which takes its rows from FormatGrid and so from FormatCell. Nothing is kept between
 * calls and no file is touched: the caller gets the text.
 */
using System.Globalization;
using System.Text;

namespace Game.Assets;

/// <summary>Writes a level back in the hand-edited format (for tools that generate or tidy levels).</summary>
public static class LevelFileWriter
{
    /// <summary>
    /// ColorIDs must hold two entries. Kind 3 with colours 5 and 5 gives "3:5", with 5 and 7
    /// "3:5/7".
    /// </summary>
    public static string FormatCell(TargetData? cell)
    {
        if (cell == null) return ".";
        var c = cell.ColorIDs;
        var kind = cell.Id.ToString(CultureInfo.InvariantCulture);
        return c[0] == c[1]
            ? string.Create(CultureInfo.InvariantCulture, $"{kind}:{c[0]}")
            : string.Create(CultureInfo.InvariantCulture, $"{kind}:{c[0]}/{c[1]}");
    }

    public static string[] FormatGrid(TargetData?[,] grid)
    {
        var rows = new string[grid.GetLength(0)];
        var cells = new string[grid.GetLength(1)];
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < cells.Length; c++) cells[c] = FormatCell(grid[r, c]);
            rows[r] = string.Join(' ', cells);
        }
        return rows;
    }

    public static string Write(LevelData level)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"theme\": ").Append(Quote(level.LevelTheme?.Name ?? "")).Append(",\n");
        if (level.TutorialData != null) sb.Append("  \"tutorial\": ").Append(Quote(level.TutorialData.Name)).Append(",\n");
        // Invariant culture keeps the decimal point; a comma, as in "1,5", would break the JSON.
        sb.Append(CultureInfo.InvariantCulture, $"  \"spacing\": {level.Spacing},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"playerUnitSpacing\": {level.PlayerUnitSpacing},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"moveSpeedY\": {level.MoveSpeedY},\n");
        AppendGrid(sb, "targets", level.TargetUnits);
        // AppendGrid ends at the bracket, so the separator between the grids is added here.
        sb.Append(",\n");
        AppendGrid(sb, "shooters", level.PlayerUnits);
        sb.Append("\n}\n");
        return sb.ToString();
    }

    private static void AppendGrid(StringBuilder sb, string key, TargetData?[,] grid)
    {
        sb.Append("  ").Append(Quote(key)).Append(": [\n");
        var rows = FormatGrid(grid);
        for (var i = 0; i < rows.Length; i++)
            sb.Append("    ").Append(Quote(rows[i])).Append(i < rows.Length - 1 ? ",\n" : "\n");
        sb.Append("  ]");
    }

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s, SettingsJson.Default.String);
}
