using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Game.Play.Solver;
using Xunit;

namespace Game.Tests.Content;

/// <summary>
/// A one-lane, one-slot toy board: targets queue up by colour, a seated shooter kills the front target of its colour
/// in one shot and leaves; one that cannot shoot for a while goes back to the front of its column. Small enough to
/// reason about by hand, and it obeys the contract the search relies on (same presses, same game).
/// </summary>
internal sealed class ToyBoard : ILevelPlay
{
    private readonly List<int> _targets;
    private readonly List<List<int>> _columns;
    private readonly int _deadline;
    private (int Colour, int Column)? _seated;
    private int _idle;
    private int _frame;

    public ToyBoard(int[] targets, int[][] columns, int deadline = 200)
    {
        _targets = targets.ToList();
        _columns = columns.Select(c => c.ToList()).ToList();
        _deadline = deadline;
    }

    public PlayOutcome Outcome => _targets.Count == 0 ? PlayOutcome.Won : _frame >= _deadline ? PlayOutcome.Lost : PlayOutcome.Playing;
    public double GameTime => _frame / 30.0;
    public bool HasFreeSlot => _seated == null;
    public bool SeatedCanFire => _seated is { } s && _targets.Count > 0 && _targets[0] == s.Colour;

    public IReadOnlyList<FrontShooter> FrontShooters()
    {
        var front = new List<FrontShooter>();
        for (var c = 0; c < _columns.Count; c++)
        {
            var col = _columns[c];
            if (col.Count == 0) continue;
            var hitNow = _targets.Count > 0 && _targets[0] == col[0];
            var behind = col.Count > 1 && _targets.Count > 0 && _targets[0] == col[1];
            front.Add(new FrontShooter(c, hitNow, behind, _targets.Contains(col[0])));
        }
        return front;
    }

    public void Press(int column)
    {
        if (_seated != null || _columns[column].Count == 0) return;
        _seated = (_columns[column][0], column);
        _columns[column].RemoveAt(0);
        _idle = 0;
    }

    public void Step()
    {
        if (Outcome != PlayOutcome.Playing) return;
        _frame++;
        if (_seated is not { } s) return;
        if (_targets[0] == s.Colour) { _targets.RemoveAt(0); _seated = null; return; }
        if (++_idle > 20) { _columns[s.Column].Insert(0, s.Colour); _seated = null; }
    }

    public void Dispose() { }
}

/// <summary>A toy board whose end hangs on the draw: every line meets a send-back, and only even seeds win.</summary>
internal sealed class DrawBoard : ILevelPlay
{
    private readonly ToyBoard _toy = new(new[] { 1 }, new[] { new[] { 1 } });
    private readonly bool _wins;
    private int _frame;

    public DrawBoard(int seed) => _wins = seed % 2 == 0;

    public PlayOutcome Outcome => _frame < 3 ? PlayOutcome.Playing : _wins ? _toy.Outcome : PlayOutcome.Lost;
    public double GameTime => _toy.GameTime;
    public bool HasFreeSlot => _toy.HasFreeSlot;
    public bool SeatedCanFire => _toy.SeatedCanFire;
    public IReadOnlyList<FrontShooter> FrontShooters() => _toy.FrontShooters();
    public void Press(int column) => _toy.Press(column);
    public int SendBacks => _frame > 0 ? 1 : 0;

    public void Step()
    {
        _frame++;
        _toy.Step();
    }

    public void Dispose() { }
}

public class PressSearchTests
{
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(30, true, 30)]
    [InlineData(150, false, 150)]
    public void A_player_who_presses_late_gets_only_the_lines_they_can_play(int delayFrames, bool won, int firstPressFrame)
    {
        // Two targets, each needing its own press, and 200 frames: a press 150 frames after each chance comes too late.
        var limits = new SearchLimits { MaxRuns = 20, PressDelayFrames = delayFrames };
        var result = new PressSearch(() => new ToyBoard(new[] { 1, 2 }, new[] { new[] { 2 }, new[] { 1 } }), limits).Solve();
        Assert.Equal(won, result.Won);
        Assert.Equal(firstPressFrame, result.Presses[0].Frame);
        if (result.Presses.Count > 1) Assert.True(result.Presses[1].Frame - result.Presses[0].Frame >= Math.Max(delayFrames, 1));
    }

    [Fact]
    public void A_level_that_hangs_on_the_draw_is_played_over_several_and_says_on_how_many_it_is_won()
    {
        using var assets = new TestAssets(("draw.json", TestAssets.Level(new[] { "0:1" }, new[] { "0:1" })));
        var report = LevelValidator.ValidateAll(assets.Path, (_, seed) => new DrawBoard(seed), new SearchLimits { MaxRuns = 3 }, careless: false);
        var level = Assert.Single(report.Levels);
        // Seeds 7 to 11: the even ones, 8 and 10, win; the line shown is one that won, at its seed.
        Assert.True(level.Won);
        Assert.Equal((2, 5), (level.DrawsWon, level.DrawsPlayed));
        Assert.Equal(new[] { 7, 9, 11 }, level.LostDraws);
        Assert.Equal(8, level.Seed);
        Assert.StartsWith("levels/draw.json: won on 2 of 5 draws (lost at seeds 7, 9, 11), line at seed 8 presses 1", level.ToString());
    }

    [Fact]
    public void A_tiny_level_is_won_by_the_first_playthrough()
    {
        var result = new PressSearch(() => new ToyBoard(new[] { 1, 2 }, new[] { new[] { 2 }, new[] { 1 } })).Solve();
        Assert.True(result.Won);
        Assert.Equal(1, result.Runs);
        Assert.Equal(new[] { 1, 0 }, result.Presses.Select(p => p.Column)); // the colour the front needs, first
        Assert.True(result.Presses[1].Frame > result.Presses[0].Frame);
    }

    [Fact]
    public void A_trap_the_default_order_falls_into_is_found_by_deviating()
    {
        // Both columns can hit the first target; taking it from column 0 leaves column 1's useless 1 in front of its 2.
        var result = new PressSearch(() => new ToyBoard(new[] { 1, 2 }, new[] { new[] { 1, 3 }, new[] { 1, 2 } }, deadline: 150)).Solve();
        Assert.True(result.Won);
        Assert.True(result.Runs > 1);
        Assert.Equal(new[] { 1, 1 }, result.Presses.Select(p => p.Column));
    }

    [Fact]
    public void An_impossible_level_reports_no_win_within_the_limits()
    {
        var limits = new SearchLimits { MaxRuns = 50 };
        var result = new PressSearch(() => new ToyBoard(new[] { 1, 2 }, new[] { new[] { 1 }, new[] { 1 } }, deadline: 120), limits).Solve();
        Assert.False(result.Won);
        Assert.InRange(result.Runs, 1, 50);
    }

    [Fact]
    public void Validation_lists_every_broken_file_and_plays_the_rest()
    {
        using var copy = RepoAssets.Copy();
        foreach (var name in new[] { "level03.json", "level07.json" })
        {
            var path = Path.Combine(copy.Path, "levels", name);
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"theme\": \"candy\"", "\"theme\": \"nowhere\""));
        }
        var played = new List<string>();
        var report = LevelValidator.ValidateAll(copy.Path, file =>
        {
            played.Add(Path.GetFileName(file));
            if (file.EndsWith("level05.json")) throw new InvalidOperationException("boom");
            return new ToyBoard(new[] { 1 }, new[] { new[] { 1 } });
        }, new SearchLimits { MaxRuns = 3 });

        Assert.False(report.AllWon);
        Assert.Contains(report.Problems, p => p.File == "levels/level03.json");
        Assert.Contains(report.Problems, p => p.File == "levels/level07.json");
        Assert.Equal(new[] { "levels/level03.json", "levels/level07.json" }, report.Levels.Where(l => !l.Loaded).Select(l => l.File));
        Assert.DoesNotContain("level03.json", played);
        Assert.All(report.Levels.Where(l => l.Loaded && l.Error == null), l => Assert.True(l.Won));
        // A level that throws fails on its own; the levels after it are still played.
        Assert.Equal("levels/level05.json: NOT WON, the game failed while playing it: InvalidOperationException: boom", report.Levels[4].ToString());
        Assert.Contains("level35.json", played);
        Assert.Contains("levels/level07.json: broken", report.Levels.Select(l => l.ToString()));
    }
}
