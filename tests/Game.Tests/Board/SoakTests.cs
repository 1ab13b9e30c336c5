using System.Collections.Generic;
using System.Linq;
using Engine;
using Game.Features.AudioSystem._Src;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Board;

/// <summary>Many levels in one world: nothing the board creates piles up.</summary>
public sealed class SoakTests
{
    private const int Plays = 200;
    private const float AttemptSeconds = 150f;

    private readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Two_hundred_levels_in_one_world_keep_scene_objects_and_pools_bounded()
    {
        using var rig = new BoardRig(load: false);
        rig.Host.FixedDelta = 1f / 30f;
        var levels = rig.Board.Assets.Levels.Count;
        var pm = rig.Board.ParticleManager;
        var pool = BulletPool.instance;

        // Scene objects right after each load (destructions done), less the pooled ones, per level of the list.
        var boardAtLoad = new Dictionary<int, List<int>>();
        int completed = 0, failed = 0, restarted = 0, maxLive = 0, maxBullets = 0, maxBursts = 0, maxSources = 0;
        int Bursts() => pm.Pools.Values.Sum(p => p.Count);

        for (var play = 0; play < Plays; play++)
        {
            rig.Load();
            rig.Step();
            var index = System.Array.IndexOf(LevelManager.instance.levels, LevelManager.instance.LoadedLevel);
            var pooled = pool.transform.childCount + Bursts();
            (boardAtLoad.TryGetValue(index, out var list) ? list : boardAtLoad[index] = new List<int>()).Add(rig.World.LiveObjectCount - pooled);

            // Every fifth play is cut short mid-fight: the reload recalls bullets in flight and drops helmets.
            var end = Time.time + (play % 5 == 4 ? 3f : AttemptSeconds);
            while (GameManager.GameState is not (GameState.Complete or GameState.Fail) && Time.time < end)
            {
                var sm = ShooterManager.instance;
                if (rig.Driver.FreeSlots > 0 && rig.Driver.Choose() is { } next) rig.Driver.Press(next);
                else if (rig.Driver.FreeSlots == sm.Slots.Count && rig.Driver.Waiting().Count == 0) break; // out of shooters
                rig.Step();
                maxLive = System.Math.Max(maxLive, rig.World.LiveObjectCount);
            }
            if (GameManager.GameState == GameState.Complete) completed++;
            else if (GameManager.GameState == GameState.Fail) failed++;
            else restarted++;
            maxBullets = System.Math.Max(maxBullets, pool.transform.childCount);
            maxBursts = System.Math.Max(maxBursts, Bursts());
            maxSources = System.Math.Max(maxSources, AudioService.instance.SfxSources.Count);
            if (GameManager.GameState == GameState.Gameplay) GameManager.ChangeGameState!(GameState.Fail);
            // The simple policy loses the hard levels; move on through the list anyway so every level is soaked.
            if (GameManager.GameState != GameState.Complete)
            {
                GameManager.ChangeGameState!(GameState.Gameplay);
                GameManager.ChangeGameState!(GameState.Complete);
            }
        }

        _out.WriteLine($"{Plays} plays of {levels} levels: {completed} won, {failed} failed, {restarted} restarted; "
            + $"{Time.frameCount} frames, {Time.time:0} s of game time");
        _out.WriteLine($"peak live objects {maxLive}, bullets {maxBullets}, bursts {maxBursts}, sfx sources {maxSources}");

        Assert.True(completed >= Plays / 10, $"the policy should win a fair share, won {completed}");
        Assert.Equal(levels, boardAtLoad.Count); // every level of the list was played
        // Each level leaves exactly the same board behind every time it is loaded: nothing leaks from play.
        foreach (var (index, counts) in boardAtLoad)
            Assert.True(counts.Distinct().Count() == 1, $"level {index}: board objects at load {string.Join(", ", counts)}");
        // The pools grow to what one busy level needs and stay there.
        Assert.InRange(maxBullets, 1, 64);
        Assert.InRange(maxBursts, 1, 60);
        Assert.InRange(maxSources, 1, 24);
    }
}
