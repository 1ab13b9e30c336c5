/*
 * Combines asset problems and level results into one pass verdict.
 */
using System.Linq;
using Game.Assets;

namespace Game.Play.Solver;

public sealed record ValidationReport(IReadOnlyList<AssetProblem> Problems, IReadOnlyList<LevelResult> Levels)
{
    /// <summary>
    /// All is true for an empty list, so Levels.Count makes zero levels fail.
    /// </summary>
    public bool AllWon => Problems.Count == 0 && Levels.Count > 0 && Levels.All(l => l.Loaded && l.Won);
}
