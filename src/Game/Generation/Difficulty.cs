using System.Globalization;
using System.Linq;
using Game.Assets;
using Game.Play.Solver;

namespace Game.Generation;

/// <summary>
/// What a level asks of a player, measured by playing it: the careless players, players who press late, the
/// search's decisions along its winning line, and the slack the win leaves.
/// </summary>
/// <param name="CarelessLost">Careless players (of <paramref name="CarelessPlayed"/>) that lose.</param>
/// <param name="WonLate">For each of <see cref="DifficultyMeasure.PressDelays"/>: whether a player pressing that late can win.</param>
/// <param name="Forced">Decisions of the winning line (of <paramref name="Decisions"/> probed) where every other choice loses.</param>
/// <param name="LosingChoices">Other choices (of <paramref name="Choices"/> tried at those decisions) after which the search's own play loses.</param>
/// <param name="TimeLeft">The share of the lane's time left at the win: 1 - win time / the time the back row takes to reach the bank.</param>
/// <param name="SpareShots">Shots the shooters carry beyond what the targets take (of <paramref name="Shots"/> the targets take).</param>
public sealed record DifficultyScore(int CarelessLost, int CarelessPlayed, IReadOnlyList<bool> WonLate, int Forced, int Decisions,
    int LosingChoices, int Choices, double TimeLeft, int SpareShots, int Shots)
{
    /// <summary>
    /// 0 (no thought needed) to 100: careless players losing 25; a player at 0.5 s losing 15, at 1.5 s 10; the share of
    /// losing choices 20 and of forced decisions 10; the lane's time used at the win 15; no spare shots 5 (falling to 0
    /// at a tenth spare).
    /// </summary>
    public int Score
    {
        get
        {
            double Share(int part, int whole) => whole == 0 ? 0 : (double)part / whole;
            var late = (WonLate.Count > 0 && !WonLate[0] ? 15 : 0) + (WonLate.Count > 1 && !WonLate[1] ? 10 : 0);
            var spare = Shots == 0 ? 0 : 5 * (1 - Math.Min(1, SpareShots / (0.1 * Shots)));
            var score = 25 * Share(CarelessLost, CarelessPlayed) + late + 20 * Share(LosingChoices, Choices) + 10 * Share(Forced, Decisions)
                        + 15 * (1 - Math.Clamp(TimeLeft, 0, 1)) + spare;
            return (int)Math.Round(score, MidpointRounding.AwayFromZero);
        }
    }
}

/// <summary>Measures <see cref="DifficultyScore"/> for a level the validator has won.</summary>
public static class DifficultyMeasure
{
    /// <summary>Seconds from each chance to the press of the two late players.</summary>
    public static readonly IReadOnlyList<double> PressDelays = new[] { 0.5, 1.5 };

    /// <summary>Decisions of the winning line probed, spread evenly along it (each probe is a playthrough per other choice).</summary>
    public const int MaxProbedDecisions = 16;

    /// <summary>Playthroughs a late player's search may take: enough for the lines a person finds, capped so a hopeless one ends soon.</summary>
    public const int LateRuns = 60;

    /// <summary>Null for a level that did not load or was not won: there is no line to measure.</summary>
    public static DifficultyScore? Measure(string assetsDirectory, string levelFile, LevelResult result, SearchLimits? limits = null)
    {
        if (!result.Loaded || !result.Won) return null;
        GameAssets assets;
        LevelData level;
        try
        {
            assets = GameAssets.Load(assetsDirectory, new InertFigures(), loadLevelList: false);
            level = assets.LoadLevelFile(levelFile, new InertFigures());
        }
        catch (AssetException)
        {
            return null;
        }
        var facts = LevelChecks.Check(level, assets.Templates);
        var (shots, spare) = Shots(level, assets.Templates);
        var baseLimits = (limits ?? new SearchLimits()).ForLevel(facts.BackRowArrival) with { PressDelayFrames = 0 };
        var seed = result.Seed;
        ILevelPlay Start() => new SceneLevelPlay(assetsDirectory, levelFile, seed: seed);

        var search = new PressSearch(Start, baseLimits);
        var line = search.Solve();
        int forced = 0, decisions = 0, losing = 0, choices = 0;
        if (line.Won)
        {
            var open = Enumerable.Range(0, line.ChoiceCounts.Count).Where(i => line.ChoiceCounts[i] > 1).ToList();
            var probed = open.Count <= MaxProbedDecisions ? open
                : Enumerable.Range(0, MaxProbedDecisions).Select(k => open[k * open.Count / MaxProbedDecisions]).ToList();
            foreach (var i in probed)
            {
                var taken = i < line.Choices.Count ? line.Choices[i] : 0;
                var prefix = Enumerable.Range(0, i).Select(j => j < line.Choices.Count ? line.Choices[j] : 0).ToList();
                var lost = 0;
                for (var alt = 0; alt < line.ChoiceCounts[i]; alt++)
                {
                    if (alt == taken) continue;
                    choices++;
                    if (!search.Wins(prefix.Append(alt).ToList())) lost++;
                }
                losing += lost;
                decisions++;
                if (lost == line.ChoiceCounts[i] - 1) forced++;
            }
        }
        var late = PressDelays.Select(d => new PressSearch(Start, baseLimits.WithPressDelay(d) with { MaxRuns = Math.Min(baseLimits.MaxRuns, LateRuns) }).Solve().Won).ToList();
        var timeLeft = facts.BackRowArrival <= 0 ? 0 : 1 - result.GameTime / facts.BackRowArrival;
        return new DifficultyScore(result.Careless.Count(c => !c.Won), result.Careless.Count, late, forced, decisions, losing, choices,
            Math.Clamp(timeLeft, 0, 1), spare, shots);
    }

    /// <summary>The shots the targets take, and those the shooters carry beyond them (per colour, never below zero).</summary>
    private static (int Shots, int Spare) Shots(LevelData level, TemplateCatalog templates)
    {
        var theme = level.LevelTheme!;
        var need = new Dictionary<int, int>();
        foreach (var cell in level.TargetUnits)
            if (cell is { Id: >= 0 } && theme.Targets.TryGetValue(cell.Id, out var t) && templates.Targets.TryGetValue(t.Name, out var data))
                need[cell.ColorIDs[0]] = need.GetValueOrDefault(cell.ColorIDs[0]) + data.Health;
        var have = new Dictionary<int, int>();
        foreach (var cell in level.PlayerUnits)
        {
            if (cell == null || !theme.Shooters.TryGetValue(cell.Id, out var t) || !templates.Shooters.TryGetValue(t.Name, out var data)) continue;
            have[cell.ColorIDs[0]] = have.GetValueOrDefault(cell.ColorIDs[0]) + data.Ammo;
            if (cell.Id == LevelChecks.TwoColourKind && cell.ColorIDs[1] != cell.ColorIDs[0])
                have[cell.ColorIDs[1]] = have.GetValueOrDefault(cell.ColorIDs[1]) + LevelChecks.SecondColourAmmo;
        }
        return (need.Values.Sum(), need.Sum(kv => Math.Max(0, have.GetValueOrDefault(kv.Key) - kv.Value)));
    }

    /// <summary>The table's cells for a score: late players, forced decisions, losing choices, slack, score.</summary>
    public static string[] Cells(DifficultyScore? s)
    {
        if (s == null) return new[] { "", "", "", "", "", "" };
        string Late(int i) => i < s.WonLate.Count ? (s.WonLate[i] ? "wins" : "loses") : "";
        return new[]
        {
            Late(0), Late(1),
            string.Create(CultureInfo.InvariantCulture, $"{s.Forced}/{s.Decisions}"),
            string.Create(CultureInfo.InvariantCulture, $"{s.LosingChoices}/{s.Choices}"),
            string.Create(CultureInfo.InvariantCulture, $"{Math.Round(100 * s.TimeLeft):0}% +{s.SpareShots}"),
            s.Score.ToString(CultureInfo.InvariantCulture),
        };
    }

    private sealed class InertFigures : ITemplateFactory
    {
        public Engine.Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
        public Engine.Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
    }
}
