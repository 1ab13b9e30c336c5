using System.IO;
using System.Linq;
using System.Text.Json;
using Game.Assets;
using Game.Play.Autoplay;

namespace Game.Play.Solver;

/// <summary>
/// Checks a whole assets folder: every problem of every file, then every level of the list played to a win by
/// <see cref="PressSearch"/>. Each level file is loaded on its own, so one broken file does not hide the others.
/// </summary>
public static class LevelValidator
{
    /// <summary>Every level played in the real scene, headless.</summary>
    public static ValidationReport ValidateAll(string assetsDirectory, SearchLimits? limits = null, Action<LevelResult>? progress = null,
        bool careless = true) =>
        ValidateAll(assetsDirectory, (file, seed) => new SceneLevelPlay(assetsDirectory, file, seed: seed), limits, progress, careless);

    /// <param name="startLevel">Starts a fresh run of one level file (a full path); every draw plays the same.</param>
    public static ValidationReport ValidateAll(string assetsDirectory, Func<string, ILevelPlay> startLevel, SearchLimits? limits = null,
        Action<LevelResult>? progress = null, bool careless = true) =>
        ValidateAll(assetsDirectory, (file, _) => startLevel(file), limits, progress, careless);

    /// <param name="startLevel">Starts a fresh run of one level file (a full path) at a draw (the world's seed).</param>
    /// <param name="careless">Also plays each level with every <see cref="CarelessPolicy"/>, to measure the curve.</param>
    public static ValidationReport ValidateAll(string assetsDirectory, Func<string, int, ILevelPlay> startLevel, SearchLimits? limits = null,
        Action<LevelResult>? progress = null, bool careless = true)
    {
        var problems = new List<AssetProblem>();
        var factory = new InertTemplates();
        GameAssets? shared = null;
        try
        {
            GameAssets.Load(assetsDirectory, factory);
        }
        catch (AssetException e)
        {
            problems.AddRange(e.Problems);
        }
        try
        {
            shared = GameAssets.Load(assetsDirectory, factory, loadLevelList: false);
        }
        catch (AssetException)
        {
            // Already listed by the full load; without themes and templates no level can be played.
        }

        var results = new List<LevelResult>();
        foreach (var file in ReadLevelList(assetsDirectory))
        {
            var result = Validate(shared, Path.Combine(assetsDirectory, "levels", file), "levels/" + file, factory, problems, startLevel, limits, careless);
            results.Add(result);
            progress?.Invoke(result);
        }
        return new ValidationReport(problems, results);
    }

    /// <summary>One level file, anywhere on disk, checked against the themes and templates of an assets folder.</summary>
    public static ValidationReport ValidateFile(string assetsDirectory, string levelFile, SearchLimits? limits = null, bool careless = true)
    {
        var problems = new List<AssetProblem>();
        var factory = new InertTemplates();
        GameAssets? shared = null;
        try
        {
            shared = GameAssets.Load(assetsDirectory, factory, loadLevelList: false);
        }
        catch (AssetException e)
        {
            problems.AddRange(e.Problems);
        }
        var full = Path.GetFullPath(levelFile);
        var result = Validate(shared, full, levelFile, factory, problems, (file, seed) => new SceneLevelPlay(assetsDirectory, file, seed: seed), limits, careless);
        return new ValidationReport(problems, new[] { result });
    }

    private static LevelResult Validate(GameAssets? shared, string full, string name, ITemplateFactory factory, List<AssetProblem> problems,
        Func<string, int, ILevelPlay> startLevel, SearchLimits? limits, bool careless)
    {
        if (shared == null) return new LevelResult(name, false, false, Array.Empty<Press>(), 0, 0, TimeSpan.Zero) { Blocked = true };
        if (Load(shared, full, factory, problems) is not { } level)
            return new LevelResult(name, false, false, Array.Empty<Press>(), 0, 0, TimeSpan.Zero);
        var shape = (level.MoveSpeedY, level.PlayerUnits.Cast<TargetData?>().Count(c => c is { Id: >= 0 }), level.TargetUnits.Cast<TargetData?>().Count(c => c is { Id: >= 0 }));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var facts = LevelChecks.Check(level, shared.Templates);
        return Played() with { Warnings = facts.Warnings };

        LevelResult Played()
        {
            if (facts.Unwinnable.Count > 0)
                return new LevelResult(name, true, false, Array.Empty<Press>(), 0, 0, clock.Elapsed) { Why = facts.Unwinnable, RuledOut = true, Shape = shape };
            var levelLimits = (limits ?? new SearchLimits()).ForLevel(facts.BackRowArrival);
            try
            {
                var seed = SceneLevelPlay.DefaultSeed;
                var search = new PressSearch(() => startLevel(full, seed), levelLimits).Solve();
                var result = new LevelResult(name, true, search.Won, search.Presses, search.GameTime, search.Runs, search.SolverTime)
                {
                    Why = search.Won ? Array.Empty<string>() : new[] { search.End },
                    Stop = search.Stop,
                    Shape = shape,
                    Seed = seed,
                };
                if (search.DrawSeen && levelLimits.Draws > 1) result = OverDraws(result, search, full, startLevel, levelLimits);
                if (careless)
                    result = result with
                    {
                        Careless = Enum.GetValues<CarelessPolicy>().Select(p => CarelessPlay.Play(() => startLevel(full, seed), p, levelLimits)).ToList(),
                    };
                return result;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A level that breaks the game is a failed level, not a reason to stop checking the others.
                return new LevelResult(name, true, false, Array.Empty<Press>(), 0, 0, clock.Elapsed, e.GetType().Name + ": " + e.Message) { Shape = shape };
            }
        }
    }

    /// <summary>
    /// A level whose lines met the countdown's random send-back is searched again at further draws: one draw's
    /// verdict says nothing of the others. It counts as won when some draw is, and says on how many.
    /// </summary>
    private static LevelResult OverDraws(LevelResult first, SearchResult firstSearch, string full, Func<string, int, ILevelPlay> startLevel, SearchLimits limits)
    {
        var lost = new List<int>();
        var won = firstSearch.Won ? 1 : 0;
        if (!firstSearch.Won) lost.Add(first.Seed);
        var result = first;
        var runs = first.Runs;
        var time = first.SolverTime;
        for (var i = 1; i < limits.Draws; i++)
        {
            var seed = first.Seed + i;
            var search = new PressSearch(() => startLevel(full, seed), limits).Solve();
            runs += search.Runs;
            time += search.SolverTime;
            if (!search.Won)
            {
                lost.Add(seed);
                continue;
            }
            won++;
            // The line shown is one that wins, at the draw it won at.
            if (!result.Won)
                result = result with { Won = true, Presses = search.Presses, GameTime = search.GameTime, Seed = seed, Why = Array.Empty<string>(), Stop = "" };
        }
        return result with { Runs = runs, SolverTime = time, DrawsWon = won, DrawsPlayed = limits.Draws, LostDraws = lost };
    }

    /// <summary>Loads one level file on its own; its problems join the list unless the full load already named them.</summary>
    private static LevelData? Load(GameAssets shared, string path, ITemplateFactory factory, List<AssetProblem> problems)
    {
        try
        {
            return shared.LoadLevelFile(path, factory);
        }
        catch (AssetException e)
        {
            foreach (var p in e.Problems)
                if (!problems.Contains(p)) problems.Add(p);
            return null;
        }
    }

    /// <summary>The file names of the level list, read leniently: its own problems come from the loader.</summary>
    private static List<string> ReadLevelList(string assetsDirectory)
    {
        var names = new List<string>();
        try
        {
            using var doc = AssetJson.Parse(Path.Combine(assetsDirectory, GameAssets.LevelListFile), GameAssets.LevelListFile, new ProblemList());
            if (doc == null) return names;
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("levels", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var e in list.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name
                        && !Path.IsPathRooted(name) && !name.Split('/', '\\').Contains(".."))
                        names.Add(name);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // Reported by the loader.
        }
        return names;
    }

    /// <summary>Validation builds no figures: templates that are never instantiated.</summary>
    private sealed class InertTemplates : ITemplateFactory
    {
        public Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
        public Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
    }
}
