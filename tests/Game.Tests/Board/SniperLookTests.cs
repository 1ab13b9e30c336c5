using System.Linq;
using Engine;
using Xunit;

namespace Game.Tests.Board;

public class SniperLookTests
{
    private static bool HasRifle(ShooterBehaviour s) => s.transform.Child("Body")?.Child("Rifle") is { } r && r.gameObject.activeInHierarchy;

    [Fact]
    public void A_sniper_carries_its_rifle_in_the_queue_and_its_turret_wears_the_scope_only_while_it_sits_there()
    {
        // Level 14: a sniper at the right of the front row, more of them further back.
        using var rig = new BoardRig(load: false, beforeStart: _ => PlayerPrefs.SetInt("LevelIndex", 13));
        rig.Load();
        rig.Run(1f);
        // Level 14 opens with the snipers' card: answered, as a player does.
        if (rig.Driver.DismissPopup()) rig.Run(0.5f);
        var grid = ShooterManager.instance.ShooterGrid;
        var all = grid.Cast<ShooterBehaviour?>().Where(s => s != null).Select(s => s!).ToList();
        var snipers = all.Where(s => s._targetingStrategy is IgnoreSortingStrategy).ToList();
        Assert.True(snipers.Count >= 3);
        Assert.All(all, s => Assert.Equal(snipers.Contains(s), HasRifle(s)));

        var sniper = grid[0, 3]!;
        var plain = grid[0, 0]!;
        Assert.True(sniper.IsSniper);
        rig.Press(plain);
        rig.Press(sniper);
        rig.Run(0.5f);
        var slots = ShooterManager.instance.Slots;
        var turrets = ShooterManager.instance.Turrets;
        var sniperSlot = slots.ToList().IndexOf(sniper);
        var plainSlot = slots.ToList().IndexOf(plain);
        Assert.True(turrets[sniperSlot]!.ShowsScope);
        Assert.False(turrets[plainSlot]!.ShowsScope);
        Assert.True(HasRifle(sniper));

        // Its shots spent, the sniper leaves and the turret is plain again.
        Assert.True(rig.RunUntil(() => !slots.Contains(sniper), 20f));
        Assert.False(turrets[sniperSlot]!.ShowsScope);
    }
}
