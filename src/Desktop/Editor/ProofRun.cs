using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Game.Editor;

namespace Desktop.Editor;

/// <summary>
/// Proves the edited level with the validator of --validate-levels, in a process of its own: the game's scene lives
/// in process-wide statics, so a search cannot share this process with anything else that plays, and a process can
/// be stopped the moment the designer cancels or edits. Its output is what --validate-levels prints for the level,
/// and with --report the row (difficulty score included) the shipped table would give it.
/// </summary>
public sealed class ProofRun : IDisposable
{
    private const string ReportFile = "report.md";
    private readonly ChildRun _run;
    private readonly string _name;

    /// <summary>The level's revision when the proof started; a newer one makes it stale.</summary>
    public int Revision { get; }

    public ProofRun(string assets, string levelText, string levelName, int revision)
    {
        Revision = revision;
        _name = levelName;
        var file = "";
        _run = new ChildRun("proof", folder => new[] { "--validate-levels", "--level", file, "--assets", assets, "--report", Path.Combine(folder, ReportFile) },
            // The designer knows the level by its own name, not the copy's path.
            line => line.Replace(file, levelName, StringComparison.Ordinal),
            folder =>
            {
                file = Path.Combine(folder, levelName);
                GuardedFile.WriteAtomic(file, System.Text.Encoding.UTF8.GetBytes(levelText));
            });
    }

    public double Seconds => _run.Seconds;

    public bool Finished => _run.Finished;

    /// <summary>The result lines (what the level did, and why not); empty until the proof has finished.</summary>
    public IReadOnlyList<string> Answer()
    {
        if (!Finished) return Array.Empty<string>();
        // The level's own line and what is indented under it, and any problem; not the run's totals.
        return _run.Result().Lines.Where(l => l.StartsWith(_name + ":", StringComparison.Ordinal) || l.StartsWith("  ", StringComparison.Ordinal)
                                     || l.StartsWith("problem: ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>Once finished: the table's row for the level as headings and cells ("score" among them); null when none was written.</summary>
    public IReadOnlyList<(string Heading, string Cell)>? Row()
    {
        if (!Finished) return null;
        string text;
        try
        {
            text = GuardedFile.ReadAllText(Path.Combine(_run.Folder, ReportFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return ParseRow(text);
    }

    /// <summary>The first row of a written table, each cell under its heading (the level's number left out).</summary>
    public static IReadOnlyList<(string Heading, string Cell)>? ParseRow(string table)
    {
        string[]? headings = null;
        foreach (var line in table.Split('\n'))
        {
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length < 2) continue;
            if (cells[0] == "level") headings = cells;
            else if (headings != null && !cells[0].StartsWith("---", StringComparison.Ordinal))
                return headings.Skip(1).Zip(cells.Skip(1)).ToList();
        }
        return null;
    }

    /// <summary>The score cell of a row, when the level was measured.</summary>
    public static int? Score(IReadOnlyList<(string Heading, string Cell)>? row) =>
        row?.FirstOrDefault(c => c.Heading == "score").Cell is { } cell && int.TryParse(cell, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var s)
            ? s : null;

    /// <summary>The won line's measures ("presses 12 game 7.8 s"), for placing the level on the shipped curve.</summary>
    public static (int Presses, double Seconds)? Measures(IReadOnlyList<string> answer)
    {
        foreach (var line in answer)
        {
            var at = line.IndexOf(": won presses ", StringComparison.Ordinal);
            if (at < 0) continue;
            var parts = line[(at + ": won presses ".Length)..].Split(' ');
            if (parts.Length > 2 && int.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out var presses)
                && double.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
                return (presses, seconds);
        }
        return null;
    }

    /// <summary>The row the shipped difficulty table would give the level.</summary>
    public static string TableRow(IReadOnlyList<string> answer, LevelSummary summary, float speed)
    {
        var m = Measures(answer);
        var line = answer.FirstOrDefault(l => l.Contains(" presses ", StringComparison.Ordinal)) ?? "";
        string Careless(string who) => line.Contains($"careless {who} wins", StringComparison.Ordinal) ? "wins"
            : line.Contains($"careless {who} loses", StringComparison.Ordinal) ? "loses" : "";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"| speed {speed:0.##} | shooters {summary.TotalPlayerUnitCount} | targets {summary.TotalEnemyCount} | presses {(m == null ? "not won" : m.Value.Presses.ToString(System.Globalization.CultureInfo.InvariantCulture))} | game s {(m == null ? "" : m.Value.Seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))} | careless first {Careless("first")} | careless random {Careless("random")} |");
    }

    public void Dispose() => _run.Dispose();
}
