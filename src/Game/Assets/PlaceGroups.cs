using System.Globalization;
using System.Linq;

namespace Game.Assets;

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
