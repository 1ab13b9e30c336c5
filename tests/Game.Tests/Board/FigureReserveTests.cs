using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Game.Play.Replay;
using Xunit;

namespace Game.Tests.Board;

/// <summary>
/// Figures built ahead while the board is between levels: the load places them instead of building its own, and
/// the block, the drawing set and the game that follows are the same as without them.
/// </summary>
public sealed class FigureReserveTests
{
    private sealed record Run(int Reserved, int LeftAfterLoad, string Block, int Renderers, string[] Hashes);

    private static Run Play(string level, bool reserve)
    {
        using var rig = new SceneRig(singleLevel: System.IO.Path.Combine(RepoAssets.Directory, "levels", level), seed: 5);
        var figures = rig.Ctx.Board.FigureReserve;
        figures.enabled = reserve;
        // Between levels (before the first load): where the window builds ahead.
        rig.Host.Steps(40);
        var reserved = figures.Count;
        LevelManager.instance.LoadLevel();
        var left = figures.Count;
        var block = Describe(TargetSpawner.TargetsGrid);
        var renderers = RenderRegistry.Of(rig.World).Renderers.Count;

        rig.Session.StartAutoplay();
        var hashes = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            rig.Host.Run(5f);
            hashes.Add(BoardHash.Of(rig.World));
        }
        return new Run(reserved, left, block, renderers, hashes.ToArray());
    }

    // Each figure's cell, name, place, colour and health, and every part under it with its components' states.
    private static string Describe(TargetBehaviour?[,] grid)
    {
        var sb = new StringBuilder();
        for (var r = 0; r < grid.GetLength(0); r++)
            for (var c = 0; c < grid.GetLength(1); c++)
            {
                if (grid[r, c] is not { } t) continue;
                var p = t.transform.position;
                sb.Append(CultureInfo.InvariantCulture, $"{r},{c} {t.name} {p.X:0.000} {p.Y:0.000} {p.Z:0.000} {t.ColorID} {t.Color} {t.health}:");
                Parts(t.transform, sb);
                sb.Append('\n');
            }
        return sb.ToString();
    }

    private static void Parts(Transform t, StringBuilder sb)
    {
        sb.Append(' ').Append(t.gameObject.name).Append(t.gameObject.activeInHierarchy ? '+' : '-');
        foreach (var c in t.gameObject.Components)
            sb.Append(c.GetType().Name).Append(c is Behaviour b && !b.isActiveAndEnabled ? "(off)" : "").Append(',');
        foreach (var child in t.children) Parts(child, sb);
    }

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level35.json")]
    public void A_block_placed_from_built_ahead_figures_is_the_block_built_at_load(string level)
    {
        var built = Play(level, reserve: false);
        var placed = Play(level, reserve: true);

        Assert.Equal(0, built.Reserved);
        Assert.True(placed.Reserved > 0, "nothing was built ahead");
        // Every figure of the block came from the reserve.
        Assert.Equal(placed.Reserved - placed.Block.Split('\n').Length + 1, placed.LeftAfterLoad);
        Assert.Equal(built.Block, placed.Block);
        Assert.Equal(built.Renderers, placed.Renderers);
        Assert.Equal(built.Hashes, placed.Hashes);
    }
}
