using System.Linq;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>Small rules of the board that nothing else holds in place.</summary>
public class PinnedRulesTests
{
    [Fact]
    public void A_target_removed_twice_counts_once_and_the_level_is_completed_once()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var completes = 0;
        void Count(GameState s) { if (s == GameState.Complete) completes++; }
        GameManager.GameStateChanged += Count;
        try
        {
            var targets = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Where(t => t != null).Select(t => t!).ToList();
            Assert.Equal(2, targets.Count);
            TargetSpawner.RemoveEnemy(targets[0]);
            TargetSpawner.RemoveEnemy(targets[0]);
            Assert.Equal(1u, TargetSpawner.currentEnemyCount);
            TargetSpawner.RemoveEnemy(targets[1]);
            TargetSpawner.RemoveEnemy(targets[1]);
            Assert.Equal(0u, TargetSpawner.currentEnemyCount);
            rig.Step(3);
            Assert.Equal(1, completes);
        }
        finally
        {
            GameManager.GameStateChanged -= Count;
        }
    }

    [Fact]
    public void The_progress_bar_eases_to_each_kill_in_0_13_s_and_two_quick_kills_end_on_the_second()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" })));
        using var rig = new BoardRig(assets.Path);
        var bar = LevelManager.instance.enemySlider!;
        var targets = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Where(t => t != null).Select(t => t!).ToList();
        TargetSpawner.RemoveEnemy(targets[0]);
        // InOutSine: half way at half time, there at 0.13 s.
        var start = Time.time;
        while (Time.time - start < 0.065f - 1e-4f) rig.Step();
        Assert.InRange(bar.value, 0.35f, 0.65f);
        while (Time.time - start < 0.13f + 1e-4f) rig.Step();
        Assert.Equal(1f, bar.value, 1e-3f);

        // A second kill while the first still moves the bar: it eases on from where it is to 3, not back to 2.
        TargetSpawner.RemoveEnemy(targets[1]);
        rig.Step(2);
        TargetSpawner.RemoveEnemy(targets[2]);
        var second = Time.time;
        var last = bar.value;
        while (Time.time - second < 0.13f + 1e-4f)
        {
            rig.Step();
            Assert.True(bar.value >= last - 1e-4f, "the bar went back");
            last = bar.value;
        }
        Assert.Equal(3f, bar.value, 1e-3f);
    }

    [Fact]
    public void A_bullet_waits_a_tenth_of_a_second_at_the_muzzle_then_grows_to_0_6_while_it_flies()
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" }, speed: 0.01f)));
        using var rig = new BoardRig(assets.Path);
        rig.Press(rig.Shooter(0, 0));
        Bullet? Flying() => rig.World.Objects.Select(o => o.GetComponent<Bullet>()).FirstOrDefault(b => b != null && b.gameObject.activeInHierarchy && b.transform.localScale.X < 1e-4f);
        Assert.True(rig.RunUntil(() => Flying() != null, 3f), "no shot was fired");
        var bullet = Flying()!;
        var from = bullet.transform.position;
        var fired = bullet.LandsAt - Bullet.FlightSeconds;
        Assert.InRange(Time.time - fired, -1e-4, 0.02);
        rig.Run(0.05f);
        Assert.Equal(0f, bullet.transform.localScale.X);
        Assert.True(System.Numerics.Vector3.Distance(from, bullet.transform.position) < 1e-3f, "it left before its wait");
        while (Time.time - fired < 0.2f + 1e-4f) rig.Step();
        Assert.Equal(0.6f, bullet.transform.localScale.X, 0.02f);
        // Then it lands and goes back to the pool, 0.3 s after it was fired.
        Assert.True(bullet.gameObject.activeInHierarchy);
        while (Time.time - fired < 0.3f + 0.02f) rig.Step();
        Assert.False(bullet.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(GameState.Complete)]
    [InlineData(GameState.Fail)]
    public void The_firing_loop_stands_still_once_the_level_is_over(GameState end)
    {
        using var assets = new TestAssets(("a.json", TestAssets.Level(new[] { "0:1 0:1 0:1 0:1" }, new[] { "0:1" }, speed: 0.01f)));
        using var rig = new BoardRig(assets.Path);
        rig.Press(rig.Shooter(0, 0));
        rig.Run(0.4f);
        var ammo = ShooterManager.instance.Slots[0]!.GetAmmo().Sum();
        GameManager.ChangeGameState?.Invoke(end);
        rig.Step();
        var after = ShooterManager.instance.Slots[0]?.GetAmmo().Sum();
        // A bullet already on its way may still land; no new one leaves.
        rig.Run(0.6f);
        var left = TargetSpawner.currentEnemyCount;
        rig.Run(2f);
        Assert.Equal(left, TargetSpawner.currentEnemyCount);
        Assert.Equal(after, ShooterManager.instance.Slots[0]?.GetAmmo().Sum());
        Assert.True(ammo > 0);
    }
}
