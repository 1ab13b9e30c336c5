using System.Globalization;
using System.IO;
using System.Linq;
using Game.Play.Tools;

namespace Game.Editor;

/// <summary>One row of the shipped difficulty table; <paramref name="Score"/> is null in a table without its score column.</summary>
public sealed record CurvePoint(int Level, int Presses, double GameSeconds, int? Score = null);

/// <summary>
/// The shipped set's difficulty, read from the table the validator writes into assets/README.md, and where a level's
/// measures would place it among the shipped levels.
/// </summary>
public sealed class ShippedCurve
{
    public IReadOnlyList<CurvePoint> Points { get; }

    private ShippedCurve(IReadOnlyList<CurvePoint> points) => Points = points;

    public static ShippedCurve Read(string assetsDirectory)
    {
        var points = new List<CurvePoint>();
        var guide = Path.Combine(assetsDirectory, "README.md");
        string text;
        try
        {
            text = Engine.GuardedFile.ReadAllText(guide);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ShippedCurve(points);
        }
        var start = text.IndexOf(LevelTools.TableStart, StringComparison.Ordinal);
        var end = text.IndexOf(LevelTools.TableEnd, StringComparison.Ordinal);
        if (start < 0 || end < start) return new ShippedCurve(points);
        // The score is found by its heading: older tables end at the careless players.
        var scoreAt = -1;
        foreach (var line in text[start..end].Split('\n'))
        {
            var cells = line.Split('|');
            if (cells.Length < 8) continue;
            if (cells[1].Trim() == "level") scoreAt = Array.FindIndex(cells, c => c.Trim() == "score");
            if (int.TryParse(cells[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                && int.TryParse(cells[5].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var presses)
                && double.TryParse(cells[6].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            {
                int? score = scoreAt > 0 && scoreAt < cells.Length && int.TryParse(cells[scoreAt].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : null;
                points.Add(new CurvePoint(level, presses, seconds, score));
            }
        }
        return new ShippedCurve(points);
    }

    /// <summary>"between level 12 (27) and level 17 (30)" for a measure of each shipped level, or where it falls off either end.</summary>
    public string Place(string what, double value, Func<CurvePoint, double> measure, string format) => Place(what, value, measure, format, Points);

    private static string Place(string what, double value, Func<CurvePoint, double> measure, string format, IReadOnlyList<CurvePoint> points)
    {
        if (points.Count == 0) return $"{what}: no shipped table to compare with";
        var sorted = points.OrderBy(measure).ThenBy(p => p.Level).ToList();
        string Show(CurvePoint p) => $"level {p.Level} ({measure(p).ToString(format, CultureInfo.InvariantCulture)})";
        var shown = value.ToString(format, CultureInfo.InvariantCulture);
        if (value < measure(sorted[0])) return $"{what} {shown}: below every shipped level, the lowest is {Show(sorted[0])}";
        if (value > measure(sorted[^1])) return $"{what} {shown}: above every shipped level, the highest is {Show(sorted[^1])}";
        // Levels that measure the same as it are named together: "between" two of them would say nothing.
        var same = sorted.Where(p => measure(p) == value).Select(p => $"level {p.Level}").ToList();
        if (same.Count > 0) return $"{what} {shown}: as {(same.Count == 1 ? same[0] : string.Join(", ", same.Take(same.Count - 1)) + " and " + same[^1])}";
        var below = sorted.Last(p => measure(p) <= value);
        var above = sorted.First(p => measure(p) >= value);
        return below == above ? $"{what} {shown}: as level {below.Level}" : $"{what} {shown}: between {Show(below)} and {Show(above)}";
    }

    /// <summary>Where a won proof places the level: by its difficulty score first (when measured), then its presses and its game time.</summary>
    public IReadOnlyList<string> Place(int presses, double gameSeconds, int? score = null)
    {
        var places = new List<string>();
        if (score is { } s) places.Add(Place("score", s, p => p.Score!.Value, "0", Points.Where(p => p.Score != null).ToList()));
        places.Add(Place("presses", presses, p => p.Presses, "0"));
        places.Add(Place("game s", gameSeconds, p => p.GameSeconds, "0.0"));
        return places;
    }
}
