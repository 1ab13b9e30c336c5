/*
 * Pairs a problem's text with the grid places it concerns, and works those places out from the
 * location text of a loader message. PlacesOf tries the form for a single place first, then the
 * form for a list of cells or rows, and returns an empty list for any other text.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Editor;

/// <summary>A place a problem points at: a cell, or a whole row when <see cref="Column"/> is -1.</summary>
public readonly record struct CellPlace(EditorGrid Grid, int Row, int Column);

/// <summary>A reason the level cannot load or cannot be won, with the cells it is about.</summary>
public sealed record EditorProblem(string Text, IReadOnlyList<CellPlace> Places)
{
    public override string ToString() => Text;

    private static readonly Regex Single = new(@"^(targets|shooters)\[(\d+)\](?:, column (\d+))?$", RegexOptions.CultureInvariant);
    private static readonly Regex Many = new(@"^(targets|shooters) (cells|rows) (.*)$", RegexOptions.CultureInvariant);
    /// <summary>
    /// Groups 1 to 4 hold a cell and the optional end of its run, groups 5 and 6 a row and its
    /// optional end.
    /// </summary>
    private static readonly Regex Place = new(@"\((\d+),(\d+)\)(?:…\((\d+),(\d+)\))?|(\d+)(?:…(\d+))?", RegexOptions.CultureInvariant);

    /// <summary>The cells a loader location names ("targets[3], column 2", "targets cells (0,1)…(0,7)", "shooters rows 2, 4…6").</summary>
    public static IReadOnlyList<CellPlace> PlacesOf(string location)
    {
        var result = new List<CellPlace>();
        if (Single.Match(location) is { Success: true } one)
        {
            // Without a column the place stands for the whole row, so "targets[3]" gives row 3 and
            // column -1.
            result.Add(new CellPlace(GridOf(one.Groups[1].Value), Int(one.Groups[2].Value), one.Groups[3].Success ? Int(one.Groups[3].Value) : -1));
            return result;
        }
        if (Many.Match(location) is not { Success: true } many) return result;
        var grid = GridOf(many.Groups[1].Value);
        var text = many.Groups[3].Value;
        // Cuts off whatever follows " and ", as a number in there would otherwise be taken for a
        // row.
        var more = text.IndexOf(" and ", StringComparison.Ordinal);
        if (more >= 0) text = text[..more];
        foreach (Match m in Place.Matches(text))
        {
            if (m.Groups[1].Success)
            {
                var (r, c) = (Int(m.Groups[1].Value), Int(m.Groups[2].Value));
                // A run stays in the row of its first cell; only the column of its end is used.
                // "(0,1)…(0,7)" gives seven places, columns 1 to 7 of row 0.
                var last = m.Groups[3].Success ? Int(m.Groups[4].Value) : c;
                for (var k = c; k <= last; k++) result.Add(new CellPlace(grid, r, k));
            }
            else
            {
                // "2, 4…6" matches twice and gives rows 2, 4, 5 and 6.
                var first = Int(m.Groups[5].Value);
                var last = m.Groups[6].Success ? Int(m.Groups[6].Value) : first;
                for (var k = first; k <= last; k++) result.Add(new CellPlace(grid, k, -1));
            }
        }
        return result;
    }

    private static EditorGrid GridOf(string name) => name == "targets" ? EditorGrid.Targets : EditorGrid.Shooters;

    /// <summary>
    /// Takes digits only, and throws when the number is too large for an int.
    /// </summary>
    private static int Int(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);
}
