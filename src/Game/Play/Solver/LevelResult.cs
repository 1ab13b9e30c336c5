using System.Globalization;
using System.Linq;
using Game.Play.Autoplay;

namespace Game.Play.Solver;

/// <summary>One level of the list: whether the search won it, with what, and how long it took.</summary>
public sealed record LevelResult(string File, bool Loaded, bool Won, IReadOnlyList<Press> Presses, double GameTime, int Runs, TimeSpan SolverTime,
    string? Error = null)
{
    /// <summary>How the careless players fared, in <see cref="CarelessPolicy"/> order; empty when they did not play.</summary>
    public IReadOnlyList<CarelessResult> Careless { get; init; } = Array.Empty<CarelessResult>();

    /// <summary>True when some careless player won: the level asks for no thought.</summary>
    public bool WonCarelessly => Careless.Any(c => c.Won);

    public bool LostByEveryCarelessPlayer => Careless.Count > 0 && !WonCarelessly;

    /// <summary>Why the level is not won: what rules it out before playing, or what stopped the best line found.</summary>
    public IReadOnlyList<string> Why { get; init; } = Array.Empty<string>();

    /// <summary>What the designer may have slipped on, though it does not stop a win.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();

    /// <summary>Which limit ended an unsuccessful search (empty when it was won or never ran).</summary>
    public string Stop { get; init; } = "";

    /// <summary>True when the level could not even be tried: what every level needs (themes, templates, sounds) has problems.</summary>
    public bool Blocked { get; init; }

    /// <summary>True when the level was ruled out without playing it.</summary>
    public bool RuledOut { get; init; }

    /// <summary>The world's seed (the draw) the line in <see cref="LevelResult.Presses"/> was played at.</summary>
    public int Seed { get; init; } = SceneLevelPlay.DefaultSeed;

    /// <summary>For a level whose outcome hangs on a random draw: the draws played, those won and the seeds of those lost; 0 otherwise.</summary>
    public int DrawsPlayed { get; init; }
    public int DrawsWon { get; init; }
    public IReadOnlyList<int> LostDraws { get; init; } = Array.Empty<int>();

    /// <summary>The level as loaded: advance speed, shooters and targets (0 when it did not load).</summary>
    public (float Speed, int Shooters, int Targets) Shape { get; init; }

    private string Draws => DrawsPlayed == 0 ? ""
        : $" on {DrawsWon} of {DrawsPlayed} draws" + (LostDraws.Count > 0 ? $" (lost at seeds {string.Join(", ", LostDraws)})" : "")
          + (Won && Seed != SceneLevelPlay.DefaultSeed ? $", line at seed {Seed}" : "");

    public override string ToString() => Outcome() + string.Concat(Warnings.Select(w => Environment.NewLine + "  warning: " + w));

    private string Outcome()
    {
        if (Blocked) return $"{File}: not played (the assets every level needs have problems)";
        if (!Loaded) return $"{File}: broken";
        if (Error != null) return $"{File}: NOT WON, the game failed while playing it: {Error}";
        if (RuledOut) return $"{File}: NOT WON before playing" + string.Concat(Why.Select(w => Environment.NewLine + "  why: " + w));
        var line = string.Create(CultureInfo.InvariantCulture,
                       $"{File}: {(Won ? "won" : "NOT WON")}{Draws} presses {Presses.Count} game {GameTime:0.0} s solver {SolverTime.TotalSeconds:0.00} s ({Runs} runs)")
                   + string.Concat(Careless.Select(c => $", careless {c.Policy.ToString().ToLowerInvariant()} {(c.Won ? "wins" : "loses")}"));
        if (Won) return line;
        var nl = Environment.NewLine;
        return line
               + string.Concat(Why.Where(w => w.Length > 0).Select(w => nl + "  why: " + w))
               + (Stop.Length > 0 ? nl + "  search: " + Stop : "")
               + nl + "  best line (frame:column): " + (Presses.Count == 0 ? "no press" : string.Join(" ", Presses.Select(p => $"{p.Frame}:{p.Column}")));
    }
}
