using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Game.Assets;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Content;

/// <summary>What the shipped level set promises: the mechanics it teaches, in an order that climbs.</summary>
public class ShippedContentTests
{
    private static readonly GameAssets Assets = GameAssets.Load(RepoAssets.Directory, new CountingTemplateFactory());

    private const float Range = 22.45f;

    private static TargetTemplateData TargetOf(LevelData level, TargetData cell) =>
        Assets.Templates.Targets[level.LevelTheme!.Targets[cell.Id].Name];

    /// <summary>
    /// Gives null for an empty cell and for an id the theme does not list, where TargetOf expects a
    /// valid target id.
    /// </summary>
    private static ShooterTemplateData? ShooterOf(LevelData level, TargetData? cell) =>
        cell != null && level.LevelTheme!.Shooters.TryGetValue(cell.Id, out var t) ? Assets.Templates.Shooters[t.Name] : null;

    private static IEnumerable<(int Row, int Col, TargetData Cell)> Targets(LevelData level)
    {
        var g = level.TargetUnits;
        for (var r = 0; r < g.GetLength(0); r++)
            for (var c = 0; c < g.GetLength(1); c++)
                if (g[r, c] is { Id: >= 0 } cell) yield return (r, c, cell);
    }

    /// <summary>
    /// Only cells that resolve to a template are returned, so callers may use ShooterOf's result
    /// without a null check.
    /// </summary>
    private static IEnumerable<TargetData> Shooters(LevelData level) => level.PlayerUnits.Cast<TargetData?>().Where(c => ShooterOf(level, c) != null)!;

    /// <summary>First level (1-based) with the feature, or 0 when none has it.</summary>
    private static int FirstLevelWith(Func<LevelData, bool> feature)
    {
        for (var i = 0; i < Assets.Levels.Count; i++)
            if (feature(Assets.Levels[i])) return i + 1;
        // Zero makes a missing mechanic fail the later "greater than" comparison, since real
        // levels count from 1.
        return 0;
    }

    private static bool HasOutOfRangeRowAtStart(LevelData level)
    {
        var rows = level.TargetUnits.GetLength(0);
        var cols = level.TargetUnits.GetLength(1);
        return Targets(level).Any(t =>
        {
            // Centres the columns on zero: three columns at spacing 1 give -1, 0 and 1.
            var x = level.Spacing * t.Col - level.Spacing * (cols - 1) * 0.5f;
            // The last row sits at 0 and row 0 is farthest away. In a single column, 23 rows put
            // row 0 at 22, a distance of about 22.01 and in range; with 24 rows it is about 23.01
            // and out of range.
            float z = rows - 1 - t.Row;
            return MathF.Sqrt(x * x + 0.25f + z * z) > Range;
        });
    }

    /// <summary>An empty row with targets both in front of it and behind it.</summary>
    private static bool HasGapRow(LevelData level)
    {
        var filled = Enumerable.Range(0, level.TargetUnits.GetLength(0)).Select(r => Targets(level).Any(t => t.Row == r)).ToList();
        var (first, last) = (filled.IndexOf(true), filled.LastIndexOf(true));
        return first >= 0 && filled.Skip(first).Take(last - first).Contains(false);
    }

    /// <summary>An empty place inside the block: a cell with no target between its first and last filled rows.</summary>
    private static bool HasHole(LevelData level)
    {
        var rows = Targets(level).Select(t => t.Row).ToList();
        if (rows.Count == 0) return false;
        return rows.Count < (rows.Max() - rows.Min() + 1) * level.TargetUnits.GetLength(1);
    }

    [Fact]
    public void The_set_introduces_each_mechanic_in_a_climbing_order()
    {
        Assert.True(Assets.Levels.Count >= 30, $"only {Assets.Levels.Count} levels");

        var first = Assets.Levels[0];
        Assert.Single(Targets(first).Select(t => t.Cell.ColorIDs[0]).Distinct());
        Assert.Equal(1, first.TargetUnits.GetLength(1));
        Assert.Equal("first-tap", first.TutorialData?.Name);

        var twoColours = FirstLevelWith(l => Shooters(l).Any(s => s.Id == 1 && s.ColorIDs[0] != s.ColorIDs[1]));
        var health2 = FirstLevelWith(l => Targets(l).Any(t => TargetOf(l, t.Cell) is { Health: 2, Helmet: false }));
        var health3 = FirstLevelWith(l => Targets(l).Any(t => TargetOf(l, t.Cell).Health == 3));
        var helmet = FirstLevelWith(l => Targets(l).Any(t => TargetOf(l, t.Cell).Helmet));
        var sniper = FirstLevelWith(l => Shooters(l).Any(s => ShooterOf(l, s)!.Strategy == TargetingKind.IgnoreSorting));
        var tall = FirstLevelWith(HasOutOfRangeRowAtStart);
        var wide = FirstLevelWith(l => l.TargetUnits.GetLength(1) >= 8);
        var multi = FirstLevelWith(l => Targets(l).Select(t => t.Cell.ColorIDs[0]).Distinct().Count() >= 2);
        var gap = FirstLevelWith(HasGapRow);
        // The first gaps come as a tall block's empty stretch, which its own card explains; the gaps card is for the
        // first empty place a player meets within reach, in a block that starts whole on the lane.
        var gapCard = FirstLevelWith(l => HasHole(l) && !HasOutOfRangeRowAtStart(l));

        // Each mechanic exists, and none arrives before the player has learnt to tap and match two colours, nor after
        // the taught part of the set (1-45): the later levels only mix what has been met.
        Assert.All(new[] { twoColours, health2, health3, helmet, sniper, tall, wide, gap }, n => Assert.True(n > multi && n <= 45, $"level {n} vs {multi}"));
        // Each is introduced by its own card on the first level that has it.
        foreach (var (level, card) in new[] { (twoColours, "two-colours"), (health2, "tough"), (health3, "heavy"), (helmet, "helmet"), (sniper, "sniper"), (tall, "tall-block"), (gapCard, "gaps") })
            Assert.True(Assets.Levels[level - 1].TutorialData?.Name == card, $"level {level} shows \"{Assets.Levels[level - 1].TutorialData?.Name}\", not \"{card}\"");

        // The lane speeds up over the set, never down by much.
        var speeds = Assets.Levels.Select(l => l.MoveSpeedY).ToArray();
        Assert.True(speeds[^1] > speeds[0]);
        for (var i = 1; i < speeds.Length; i++) Assert.True(speeds[i] >= speeds[i - 1] - 0.1f, $"level {i + 1} slows down");
    }

    /// <summary>Cells that differ between two grids of one shape, as a share of the cells; 1 when the shapes differ.</summary>
    private static double Difference(TargetData?[,] a, TargetData?[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1)) return 1;
        var differ = 0;
        for (var r = 0; r < a.GetLength(0); r++)
            for (var c = 0; c < a.GetLength(1); c++)
                if (LevelFileWriter.FormatCell(a[r, c]) != LevelFileWriter.FormatCell(b[r, c])) differ++;
        return (double)differ / a.Length;
    }

    [Fact]
    public void No_level_is_a_near_copy_of_the_one_before_it()
    {
        // A tenth of the cells changed, in both grids, is the least that makes a new puzzle rather than the last one again.
        var copies = new List<string>();
        for (var i = 1; i < Assets.Levels.Count; i++)
        {
            var (a, b) = (Assets.Levels[i - 1], Assets.Levels[i]);
            if (Difference(a.TargetUnits, b.TargetUnits) < 0.1 && Difference(a.PlayerUnits, b.PlayerUnits) < 0.1)
                copies.Add($"level {i + 1} is a near-copy of level {i}");
        }
        Assert.Empty(copies);

        var same = TestAssets.Level(new[] { "0:1 0:1", "0:2 0:2" }, new[] { "0:1 0:2" });
        using var pair = new TestAssets(("a.json", same), ("b.json", same.Replace("0.25", "0.3")));
        var twins = GameAssets.Load(pair.Path, new CountingTemplateFactory()).Levels;
        Assert.True(Difference(twins[0].TargetUnits, twins[1].TargetUnits) < 0.1, "the check misses a copy at another speed");
    }

    [Fact]
    public void Themes_keep_few_colours_and_share_the_template_kinds()
    {
        Assert.True(Assets.Themes.Count >= 3);
        foreach (var (name, theme) in Assets.Themes)
        {
            Assert.InRange(theme.ColorIDs.Count, 2, 6);
            Assert.Equal(Assets.Themes["candy"].Shooters.Keys.Order(), theme.Shooters.Keys.Order());
            Assert.Equal(Assets.Themes["candy"].Targets.Keys.Order(), theme.Targets.Keys.Order());
            Assert.DoesNotContain(theme.ColorIDs.Values, c => c.r == 255 && c.g == 255 && c.b == 255); // white marks an empty turret
        }
        Assert.Contains(Assets.Templates.Shooters.Values, s => s.Strategy == TargetingKind.IgnoreSorting);
    }

    [Fact]
    public void From_the_taught_part_on_the_lane_changes_theme_every_few_levels_and_shows_every_theme()
    {
        var themes = Assets.Levels.Select(l => l.LevelTheme!.Name).ToList();
        var runs = new List<string>();
        for (var i = 45; i + 3 < themes.Count; i++)
            if (themes.Skip(i).Take(4).Distinct().Count() == 1) runs.Add($"levels {i + 1}-{i + 4} are all {themes[i]}");
        Assert.Empty(runs);
        Assert.Equal(Assets.Themes.Keys.Order(), themes.Skip(45).Distinct().Order());
    }

    [Fact]
    public void Tutorial_pictures_are_png_images()
    {
        foreach (var tutorial in Assets.Tutorials.Values)
        {
            Assert.NotNull(tutorial.Sprite);
            var bytes = File.ReadAllBytes(tutorial.Sprite!.path!);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // The symbols picture takes the same place on the card.
            Assert.NotNull(tutorial.SymbolsSprite);
            Assert.Equal((tutorial.Sprite.width, tutorial.Sprite.height), (tutorial.SymbolsSprite!.width, tutorial.SymbolsSprite.height));
        }
    }

    [Fact]
    public void Sounds_are_short_unclipped_and_repeated_ones_vary()
    {
        foreach (var entry in Assets.Sfx.AudioClips)
        {
            foreach (var clip in entry.AudioClip)
            {
                Assert.True(clip.length < 1f, $"{clip.name} lasts {clip.length} s");
                var peak = clip.samples.Max(MathF.Abs);
                // The lower bound catches a clip that is practically silent, the upper one a clip
                // that reaches full scale.
                Assert.InRange(peak, 0.05f, 0.99f);
                Assert.True(MathF.Abs(clip.samples[^1]) < 0.01f, $"{clip.name} ends with a click");
            }
        }
        foreach (var id in new[] { 0, 1 })
        {
            var entry = Assets.Sfx.AudioClips.First(e => e.Id == id);
            Assert.True(entry.AudioClip.Length >= 2, $"id {id} has one variant");
            Assert.True(entry.Pitch.Y - entry.Pitch.X >= 0.05f, $"id {id} has no pitch spread");
        }
    }
}
