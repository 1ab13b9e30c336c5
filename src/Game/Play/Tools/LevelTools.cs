using System.Globalization;
using System.IO;
using System.Linq;
using Game.Assets;
using Game.Play.Autoplay;
using Game.Play.Solver;

namespace Game.Play.Tools;

/// <summary>The designer's command-line tools: check the whole level list, start a new level file.</summary>
public static class LevelTools
{
    public const int Failed = 1;

    /// <summary>
    /// Prints one line per level and every loader problem; 0 only when every level loads and is won.
    /// With <paramref name="levelFile"/>, checks that one file (a designer's level in progress) instead of the list.
    /// </summary>
    /// <param name="reportFile">Also writes the difficulty table (Markdown) there; see <see cref="WriteReport"/>.</param>
    public static int Validate(string assetsDirectory, TextWriter output, SearchLimits? limits = null, string? levelFile = null, string? reportFile = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ValidationReport report;
        var delay = limits is { PressDelayFrames: > 0 } ? limits.PressDelayFrames * SearchLimits.StepSeconds : 0;
        if (delay > 0) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Lines for a player who presses {delay:0.###} s after each chance"));
        if (levelFile != null)
        {
            output.WriteLine($"Validating {levelFile} with the themes and templates in {assetsDirectory}");
            report = LevelValidator.ValidateFile(assetsDirectory, levelFile, limits);
            output.WriteLine(report.Levels[0].ToString());
        }
        else
        {
            output.WriteLine($"Validating the levels in {assetsDirectory}");
            report = LevelValidator.ValidateAll(assetsDirectory, limits, level =>
            {
                // One cause that stops every level is said once, below, not once per level.
                if (level.Blocked) return;
                output.WriteLine(level.ToString());
                output.Flush();
            });
            var blocked = report.Levels.Count(l => l.Blocked);
            if (blocked > 0) output.WriteLine($"{Count(blocked, "level")} not played: the themes, templates or sounds every level needs have problems (listed below)");
        }
        foreach (var p in report.Problems) output.WriteLine("problem: " + p);
        // The game refuses to start without its deployment settings, so a level check that passes must prove them too.
        var deploymentBroken = false;
        try
        {
            Services.DeploymentConfig.Load(assetsDirectory);
        }
        catch (InvalidDataException e)
        {
            output.WriteLine("problem: " + e.Message);
            deploymentBroken = true;
        }
        var won = report.Levels.Count(l => l.Won);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{won} of {report.Levels.Count} levels won, {Count(report.Problems.Count, "problem")}, {clock.Elapsed.TotalSeconds:0.0} s"));
        if (delay > 0)
        {
            var names = report.Levels.Where(l => l.Won).Select(l => Path.GetFileNameWithoutExtension(l.File)).ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"A player who presses {delay:0.###} s after each chance can win {names.Count} of {report.Levels.Count} levels: {(names.Count == 0 ? "none" : string.Join(", ", names))}"));
        }
        if (report.Levels.Count == 0) output.WriteLine("The level list names no level.");
        else if (levelFile == null && CarelessSummary(report) is { } summary) output.WriteLine(summary);
        if (reportFile != null)
        {
            var scores = Measure(assetsDirectory, report, levelFile, limits, output);
            try
            {
                WriteReport(report, reportFile, scores);
                output.WriteLine($"Wrote the difficulty table to {reportFile}");
                var plot = PlotFile(reportFile);
                GuardedFile.WriteAtomic(plot, Generation.CurvePlot.Draw(PlotPoints(assetsDirectory, report, scores, levelFile)));
                output.WriteLine($"Drew the difficulty curve in {plot}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"ChromaLane: --report: cannot write '{reportFile}': {e.Message}");
                return Failed;
            }
        }
        return report.AllWon && !deploymentBroken ? 0 : Failed;
    }

    /// <summary>
    /// The curve in two numbers: careless play should win the opening and lose much of the end. Only levels that
    /// loaded count (a broken level says nothing about difficulty); null when none did.
    /// </summary>
    public static string? CarelessSummary(ValidationReport report)
    {
        var played = report.Levels.Where(l => l.Loaded && l.Careless.Count > 0).ToList();
        if (played.Count == 0) return null;
        var opening = played.Take(5).Count(l => l.WonCarelessly);
        var last = played.Skip(Math.Max(0, played.Count - 15)).ToList();
        var skipped = report.Levels.Count - played.Count;
        return $"Careless players win {opening} of the first {Math.Min(5, played.Count)} levels " +
               $"and lose {last.Count(l => l.LostByEveryCarelessPlayer)} of the last {last.Count}" +
               (skipped > 0 ? $" (over the {played.Count} levels played; {skipped} did not load or were not played)." : ".");
    }

    /// <summary>
    /// The difficulty of every won level, in the report's order (null where a level was not won); each printed as it
    /// is measured. Only for the report: the late players and the probes cost several playthroughs a level.
    /// </summary>
    public static IReadOnlyList<Generation.DifficultyScore?> Measure(string assetsDirectory, ValidationReport report, string? levelFile = null,
        SearchLimits? limits = null, TextWriter? output = null)
    {
        var scores = new List<Generation.DifficultyScore?>();
        foreach (var l in report.Levels)
        {
            var file = levelFile != null ? Path.GetFullPath(levelFile) : Path.Combine(assetsDirectory, l.File);
            var score = Generation.DifficultyMeasure.Measure(assetsDirectory, file, l, limits);
            scores.Add(score);
            if (score != null && output != null)
            {
                var c = Generation.DifficultyMeasure.Cells(score);
                output.WriteLine($"{l.File}: difficulty {c[5]} (late players {c[0]} at 0.5 s, {c[1]} at 1.5 s; forced decisions {c[2]}; losing choices {c[3]}; slack {c[4]})");
                output.Flush();
            }
        }
        return scores;
    }

    /// <summary>
    /// Where the curve's picture goes: for a report inside an assets folder, the docs folder beside it when there is
    /// one (a checkout's assets/README.md draws docs/difficulty.png); else beside the report.
    /// </summary>
    public static string PlotFile(string reportFile)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(reportFile))!;
        var docs = Path.Combine(Path.GetDirectoryName(folder) ?? folder, "docs");
        var guide = File.Exists(Path.Combine(folder, GameAssets.LevelListFile));
        return Path.Combine(guide && Directory.Exists(docs) ? docs : folder, "difficulty.png");
    }

    /// <summary>Each level's score, careless players, theme and tutorial, for the picture.</summary>
    public static IReadOnlyList<Generation.PlotPoint> PlotPoints(string assetsDirectory, ValidationReport report, IReadOnlyList<Generation.DifficultyScore?> scores,
        string? levelFile = null)
    {
        GameAssets? assets = null;
        try
        {
            assets = GameAssets.Load(assetsDirectory, new NoFigures(), loadLevelList: false);
        }
        catch (AssetException)
        {
            // Without themes no level loads; the bars still show the scores.
        }
        // The marked peaks, when the set has curve rules that read; a single level file has none.
        IReadOnlyList<string> peaks = Array.Empty<string>();
        if (levelFile == null && File.Exists(Path.Combine(assetsDirectory, Generation.CurveRules.File)))
        {
            try
            {
                peaks = Generation.CurveRules.Read(assetsDirectory).Hard;
            }
            catch (AssetException)
            {
                // The curve test names the fault; the picture goes without the marks.
            }
        }
        var points = new List<Generation.PlotPoint>();
        for (var i = 0; i < report.Levels.Count; i++)
        {
            var l = report.Levels[i];
            var theme = "";
            var tutorial = false;
            try
            {
                var level = assets?.LoadLevelFile(levelFile != null ? Path.GetFullPath(levelFile) : Path.Combine(assetsDirectory, l.File), new NoFigures());
                theme = level?.LevelTheme?.Name ?? "";
                tutorial = level?.TutorialData != null;
            }
            catch (AssetException)
            {
                // A broken level is drawn as not won.
            }
            var score = i < scores.Count ? scores[i] : null;
            points.Add(new Generation.PlotPoint(score?.Score ?? 0, l.Won && score != null, l.Careless.Count(c => !c.Won), l.Careless.Count, theme, tutorial,
                peaks.Contains(Path.GetFileName(l.File))));
        }
        return points;
    }

    public const string TableStart = "<!-- difficulty table: written by --validate-levels --report; do not edit by hand -->";
    public const string TableEnd = "<!-- end of difficulty table -->";

    /// <summary>The difficulty table of a validation run, in Markdown, with the careless players' summary under it.</summary>
    public static string Table(ValidationReport report, IReadOnlyList<Generation.DifficultyScore?>? scores = null)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| level | speed | shooters | targets | presses | game s | careless first | careless random | late 0.5 s | late 1.5 s | forced | losing | slack | score |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var n = 0;
        foreach (var l in report.Levels)
        {
            n++;
            sb.AppendLine(Row(n, l, scores != null && n - 1 < scores.Count ? scores[n - 1] : null));
        }
        if (CarelessSummary(report) is { } summary) sb.AppendLine().AppendLine(summary);
        return sb.ToString();
    }

    /// <summary>The table's row for the <paramref name="n"/>-th level of the list (from 1).</summary>
    public static string Row(int n, LevelResult l, Generation.DifficultyScore? score)
    {
        if (!l.Loaded) return string.Create(CultureInfo.InvariantCulture, $"| {n} | broken | | | | | | | | | | | | |");
        var measured = " " + string.Join(" | ", Generation.DifficultyMeasure.Cells(score)) + " |";
        string Careless(CarelessPolicy p) => l.Careless.FirstOrDefault(c => c.Policy == p) is { } c ? (c.Won ? "wins" : "loses") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"| {n} | {l.Shape.Speed:0.##} | {l.Shape.Shooters} | {l.Shape.Targets} | {(l.Won ? l.Presses.Count.ToString(CultureInfo.InvariantCulture) : "not won")} | {(l.Won ? l.GameTime.ToString("0.0", CultureInfo.InvariantCulture) : "")} | {Careless(CarelessPolicy.First)} | {Careless(CarelessPolicy.Random)} |{measured}");
    }

    /// <summary>
    /// Writes the table to a file. A file that already holds the table's markers (a guide) keeps everything around
    /// them and gets the new table between them; any other file is replaced by the table alone.
    /// </summary>
    public static void WriteReport(ValidationReport report, string file, IReadOnlyList<Generation.DifficultyScore?>? scores = null)
    {
        var table = Table(report, scores);
        var text = TableStart + Environment.NewLine + table + TableEnd + Environment.NewLine;
        string? existing = null;
        try
        {
            existing = GuardedFile.ReadAllText(file, 16 << 20);
        }
        catch (FileNotFoundException)
        {
            // A new report.
        }
        if (existing != null)
        {
            var start = existing.IndexOf(TableStart, StringComparison.Ordinal);
            var end = existing.IndexOf(TableEnd, StringComparison.Ordinal);
            if (start >= 0 && end > start)
            {
                var after = end + TableEnd.Length;
                if (after < existing.Length && existing[after] == '\n') after++;
                text = existing[..start] + text + existing[after..];
            }
        }
        // Written beside and moved over, so an interrupted run never leaves half a guide.
        GuardedFile.WriteAtomic(file, new System.Text.UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>
    /// Writes the values a freshly created level starts with (3x3 empty targets, 4x3 empty shooters, spacings 1,
    /// speed 0.25) in the first theme. Never overwrites a file.
    /// </summary>
    public static int NewLevel(string assetsDirectory, string file, TextWriter output, TextWriter error)
    {
        var assets = GameAssets.Load(assetsDirectory, new NoFigures(), loadLevelList: false);
        if (assets.Themes.Count == 0)
        {
            error.WriteLine($"ChromaLane: --new-level: the themes folder '{Path.Combine(assetsDirectory, "themes")}' holds no theme, and a level needs one; nothing was written");
            return Failed;
        }
        var theme = assets.Themes.TryGetValue("candy", out var candy) ? candy : assets.Themes.OrderBy(t => t.Key, StringComparer.Ordinal).First().Value;
        var level = new LevelData { Name = Path.GetFileName(file) };
        level.SetLevelTheme(theme);
        var text = Guide(theme) + LevelFileWriter.Write(level);
        try
        {
            // CreateNew: an existing file is refused even if it appears between a check and the write.
            using var stream = GuardedFile.CreateNew(file);
            using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
            writer.Write(text);
        }
        catch (IOException) when (File.Exists(file))
        {
            error.WriteLine($"ChromaLane: --new-level: '{file}' already exists; it was left as it is");
            return Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ChromaLane: --new-level: cannot write '{file}': {e.Message}");
            return Failed;
        }
        output.WriteLine($"Wrote {file}: theme \"{theme.Name}\", an empty 3x3 target grid and an empty 4x3 shooter grid.");
        output.WriteLine("It loads once you fill in at least one target (and shooters with the ammunition to clear them).");
        output.WriteLine($"Try it with --level {file}; add it to levels/levels.json and run --validate-levels to prove it can be won.");
        return 0;
    }

    /// <summary>"1 problem", "2 problems".</summary>
    internal static string Count(int n, string noun) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? noun : noun + "s");

    /// <summary>A comment block on top of a new level: how its cells are written, with this theme's own kinds and colours.</summary>
    private static string Guide(LevelTheme theme)
    {
        static string Kinds(Dictionary<int, Template> kinds) =>
            string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value.Name}"));
        var colours = string.Join(", ", theme.ColorIDs.OrderBy(c => c.Key).Select(c => $"{c.Key} {(theme.ColorNames.TryGetValue(c.Value, out var name) ? name : "unnamed")}"));
        var sb = new System.Text.StringBuilder();
        sb.Append("// A level: both grids read as the screen shows them. \"targets\" is the block (its last row is the front,\n");
        sb.Append("// nearest the shooters), \"shooters\" the queue (its first row is the front row the player taps).\n");
        sb.Append("// Each row is a string of cells split by spaces:\n");
        sb.Append("//   kind:colour         a figure of that kind in that colour, e.g. 0:2\n");
        sb.Append("//   kind:first/second   a two-colour shooter, e.g. 1:2/3\n");
        sb.Append("//   .                   an empty cell\n");
        sb.Append(CultureInfo.InvariantCulture, $"// Theme \"{theme.Name}\": target kinds {Kinds(theme.Targets)}; shooter kinds {Kinds(theme.Shooters)};\n");
        sb.Append(CultureInfo.InvariantCulture, $"// colours {colours}.\n");
        sb.Append("// Every field and rule is in assets/README.md. Lines starting with // are ignored.\n");
        return sb.ToString();
    }

    /// <summary>Exit code of a bad recipe, as of any other bad input.</summary>
    public const int BadInput = 2;

    /// <summary>
    /// Drafts a level from a recipe at a seed, proves it and writes it to <paramref name="file"/> (never over an
    /// existing file, and only once proved). 0 written; 2 the recipe is bad; 1 nothing provable or not written.
    /// </summary>
    public static int Generate(string assetsDirectory, string file, string recipe, int seed, TextWriter output, TextWriter error)
    {
        if (File.Exists(file))
        {
            error.WriteLine($"ChromaLane: --generate: '{file}' already exists; it was left as it is");
            return Failed;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var draft = Generation.LevelGenerator.Draft(assetsDirectory, recipe, seed);
        if (!draft.Proved)
        {
            foreach (var p in draft.Problems) error.WriteLine((draft.BadRecipe ? "ChromaLane: --recipe: " : "ChromaLane: --generate: ") + p);
            return draft.BadRecipe ? BadInput : Failed;
        }
        try
        {
            using var stream = GuardedFile.CreateNew(file);
            using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
            writer.Write(draft.Text);
        }
        catch (IOException) when (File.Exists(file))
        {
            error.WriteLine($"ChromaLane: --generate: '{file}' already exists; it was left as it is");
            return Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ChromaLane: --generate: cannot write '{file}': {e.Message}");
            return Failed;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Wrote {file}: recipe {recipe}, seed {seed}, proved on draft {draft.Attempts} ({draft.Proof!.Presses.Count} presses, {draft.Proof.GameTime:0.0} s of game) in {clock.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    /// <summary>
    /// Checks a designer's level file before anything opens: the message names the file at fault, the level file
    /// itself or the assets folder it is played with. True when it loads.
    /// </summary>
    public static bool CheckLevelFile(string assetsDirectory, string levelFile, TextWriter error)
    {
        GameAssets assets;
        try
        {
            assets = GameAssets.Load(assetsDirectory, new NoFigures(), loadLevelList: false);
        }
        catch (AssetException e)
        {
            error.WriteLine($"ChromaLane: the assets in {assetsDirectory} have problems:");
            error.WriteLine(e.Message);
            return false;
        }
        try
        {
            assets.LoadLevelFile(levelFile, new NoFigures());
            return true;
        }
        catch (AssetException e)
        {
            error.WriteLine($"ChromaLane: --level: the level file {levelFile} has problems:");
            error.WriteLine(e.Message);
            return false;
        }
    }

    /// <summary>Themes only name their templates here; nothing is built.</summary>
    private sealed class NoFigures : ITemplateFactory
    {
        public Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
        public Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
    }
}
