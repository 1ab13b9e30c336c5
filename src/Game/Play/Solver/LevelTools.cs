using System.Globalization;
using System.IO;
using System.Linq;
using Game.Assets;

namespace Game.Play.Solver;

/// <summary>The designer's command-line tools: check the whole level list, start a new level file.</summary>
public static class LevelTools
{
    public const int Failed = 1;

    /// <summary>
    /// Prints one line per level and every loader problem; 0 only when every level loads and is won.
    /// With <paramref name="levelFile"/>, checks that one file (a designer's level in progress) instead of the list.
    /// </summary>
    public static int Validate(string assetsDirectory, TextWriter output, SearchLimits? limits = null, string? levelFile = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ValidationReport report;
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
                output.WriteLine(level.ToString());
                output.Flush();
            });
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
            $"{won} of {report.Levels.Count} levels won, {report.Problems.Count} problems, {clock.Elapsed.TotalSeconds:0.0} s"));
        if (report.Levels.Count == 0) output.WriteLine("The level list names no level.");
        else if (levelFile == null)
        {
            // The curve in two numbers: careless play should win the opening and lose much of the end.
            var opening = report.Levels.Take(5).Count(l => l.WonCarelessly);
            var last = report.Levels.Skip(Math.Max(0, report.Levels.Count - 15)).ToList();
            output.WriteLine($"Careless players win {opening} of the first {Math.Min(5, report.Levels.Count)} levels " +
                             $"and lose {last.Count(l => l.LostByEveryCarelessPlayer)} of the last {last.Count}.");
        }
        return report.AllWon && !deploymentBroken ? 0 : Failed;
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
        var text = LevelFileWriter.Write(level);
        try
        {
            // CreateNew: an existing file is refused even if it appears between a check and the write.
            using var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
            using var writer = new StreamWriter(stream);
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

    /// <summary>Themes only name their templates here; nothing is built.</summary>
    private sealed class NoFigures : ITemplateFactory
    {
        public Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
        public Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
    }
}
