using System.Linq;
using System.Text.Json;
using Game.Assets;

namespace Game.Generation;

/// <summary>
/// How far the difficulty may climb from one level to the next, and the levels meant as a hard peak that may climb
/// further. Read from the levels' curve.json, so a designer marks a peak as data rather than loosening the check.
/// </summary>
public sealed record CurveRules(int Step, IReadOnlyList<string> Hard)
{
    public const string File = "levels/curve.json";

    /// <summary>Levels looked back over for the best score a jump is measured from.</summary>
    public const int Window = 5;

    /// <summary>The rules of an assets folder; a bad file is an <see cref="AssetException"/> naming the field.</summary>
    public static CurveRules Read(string assetsDirectory, IReadOnlyCollection<string>? levelFiles = null)
    {
        var problems = new ProblemList();
        using var doc = AssetJson.Parse(System.IO.Path.Combine(assetsDirectory, File), File, problems);
        problems.ThrowIfAny();
        var root = doc!.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Bad("$", "must be a JSON object with \"step\" and \"hard\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("step" or "hard")) throw Bad(p.Name, "is not a field here (the fields are: step, hard)");
        if (!root.TryGetProperty("step", out var s) || !s.TryGetInt32(out var step) || step < 0 || step > 100)
            throw Bad("step", "must be a whole number of score points from 0 to 100");
        var hard = new List<string>();
        if (root.TryGetProperty("hard", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw Bad("hard", "must be a list of level file names");
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var at = $"hard[{i++}]";
                if (e.ValueKind != JsonValueKind.String) throw Bad(at, "must be a level file name");
                var name = e.GetString()!;
                // A mark on a level that is not played would quietly excuse nothing; a renamed level must take its mark along.
                if (levelFiles != null && !levelFiles.Contains(name)) throw Bad(at, $"\"{name}\" is not in levels/levels.json");
                if (hard.Contains(name)) throw Bad(at, $"\"{name}\" is listed twice");
                hard.Add(name);
            }
        }
        return new CurveRules(step, hard);
    }

    private static AssetException Bad(string field, string reason) => new(new[] { new AssetProblem(File, field, reason) });

    /// <summary>
    /// Each level, outside the marked ones, scored more than <see cref="Step"/> above the best of the
    /// <see cref="Window"/> before it; in play order, as (file, score). Unscored levels (null) neither jump nor count.
    /// </summary>
    public IReadOnlyList<string> Jumps(IReadOnlyList<(string File, int? Score)> levels)
    {
        var jumps = new List<string>();
        for (var i = Window; i < levels.Count; i++)
        {
            if (levels[i].Score is not { } score || Hard.Contains(levels[i].File)) continue;
            var before = levels.Skip(i - Window).Take(Window).Where(l => l.Score != null).Select(l => l.Score!.Value).ToList();
            if (before.Count == 0) continue;
            var best = before.Max();
            if (score > best + Step)
                jumps.Add($"{levels[i].File} scores {score}, more than {Step} above {best}, the best of the {Window} before it (mark it in {File} if it is meant as a peak)");
        }
        return jumps;
    }

    /// <summary>Levels after a marked peak within which a rest must come: one scoring at least a step below the peak.</summary>
    public const int RestWithin = 2;

    /// <summary>Marked peaks not followed by a rest, so a hard stretch would run on; in play order, as (file, score).</summary>
    public IReadOnlyList<string> Unrested(IReadOnlyList<(string File, int? Score)> levels)
    {
        var found = new List<string>();
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].Score is not { } peak || !Hard.Contains(levels[i].File)) continue;
            var after = levels.Skip(i + 1).Take(RestWithin).ToList();
            if (after.Count > 0 && !after.Any(l => l.Score is { } s && s <= peak - Step))
                found.Add($"{levels[i].File} is marked as a peak ({peak}) but none of the {RestWithin} levels after it scores {peak - Step} or less");
        }
        return found;
    }
}
