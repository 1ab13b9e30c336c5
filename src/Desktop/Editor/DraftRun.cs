using System;
using System.IO;
using System.Linq;

namespace Desktop.Editor;

/// <summary>
/// Drafts a level with --generate from a recipe at a seed, in a child of its own (the generator plays the game to
/// prove its draft), into a scratch file that the editor reads once it is proved. The recipe is the designer's: a
/// shipped one with the size, colours and difficulty asked for, written beside the draft under the recipe's name.
/// </summary>
public sealed class DraftRun : IDisposable
{
    private const string FileName = "draft.json";
    private readonly ChildRun _run;

    public string Recipe { get; }
    public int Seed { get; }
    /// <summary>The level's revision when the draft started; an edit since cancels it.</summary>
    public int Revision { get; }

    public DraftRun(string assets, string recipe, string recipeText, int seed, int revision)
    {
        (Recipe, Seed, Revision) = (recipe, seed, revision);
        _run = new ChildRun("draft", folder => new[]
        {
            "--generate", Path.Combine(folder, FileName), "--recipe", Path.Combine(folder, recipe + ".json"),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--assets", assets,
        }, prepare: folder => Engine.GuardedFile.WriteAtomic(Path.Combine(folder, recipe + ".json"), System.Text.Encoding.UTF8.GetBytes(recipeText)));
    }

    public double Seconds => _run.Seconds;

    public bool Finished => _run.Finished;

    /// <summary>Once finished: the drafted level's text, or why there is none (the generator's own words).</summary>
    public (string? Text, string Why) Answer()
    {
        var (code, lines) = _run.Result();
        var file = Path.Combine(_run.Folder, FileName);
        if (code == 0 && File.Exists(file)) return (Engine.GuardedFile.ReadAllText(file), "");
        // Its messages start with the program's name and the option, which say nothing to a designer in the editor.
        var why = string.Join("; ", lines.Where(l => l.Length > 0).Select(l =>
        {
            foreach (var prefix in new[] { "ChromaLane: --generate: ", "ChromaLane: --recipe: ", "ChromaLane: " })
                if (l.StartsWith(prefix, StringComparison.Ordinal)) return l[prefix.Length..];
            return l;
        }));
        return (null, why.Length > 0 ? why : $"the generator stopped without a draft (exit {code})");
    }

    public void Dispose() => _run.Dispose();
}
