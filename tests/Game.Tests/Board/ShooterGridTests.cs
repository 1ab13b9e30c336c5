/*
 * Plays moves on the shooter queue and checks the grid, the slots and the transforms after them. A
 * test writes a small level with `TestAssets`, loads it in a `BoardRig`, takes references to
 * shooters by row and column, then presses them or calls `ShooterManager` directly. Grid and slot
 * changes are asserted straight after the call, while positions need `Step` or `Run` first because
 * jumps, hops and shakes play out over game time. The state under test sits behind the static
 * `ShooterManager.instance` and `GameManager.GameState`, so the rig must exist before either is
 * read. The `using` order disposes the rig before the asset files it was loaded from.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Board;

/// <summary>The queue's moves: seating, closing up a column, refusals and sending shooters back.</summary>
public sealed class ShooterGridTests
{
    // Column 0 holds A B C D, column 1 holds E . G ., column 2 is empty.
    private static readonly string[] Queue = { "0:1 0:1 .", "0:2 . .", "0:3 0:3 .", "0:4 . ." };

    /// <summary>
    /// The targets have colour 5 and the queue only colours 1 to 4, so seated shooters find nothing
    /// to hit and keep their slots for as long as a test runs.
    /// </summary>
    private static TestAssets Assets() => new(("q.json", TestAssets.Level(new[] { "0:5 0:5" }, Queue)));

    private static string?[] Column(int c)
    {
        // Row 0 is the front. A name keeps the row and column the shooter was loaded at, so
        // "Shooter-2:0" read at index 1 means it has moved up one row; an empty cell reads as
        // null.
        var g = ShooterManager.instance.ShooterGrid;
        return Enumerable.Range(0, g.GetLength(0)).Select(r => g[r, c]?.name).ToArray();
    }

    [Fact]
    public void Seating_a_front_shooter_closes_up_its_column_gaps_included()
    {
        using var assets = Assets();
        using var rig = new BoardRig(assets.Path);
        // References are taken before the presses, since the same row and column give another
        // shooter once the column has moved up.
        var a = rig.Shooter(0, 0);
        var e = rig.Shooter(0, 1);
        Assert.Equal(new[] { "Shooter-0:0", "Shooter-1:0", "Shooter-2:0", "Shooter-3:0" }, Column(0));

        rig.Press(a);
        Assert.Same(a, ShooterManager.instance.Slots[0]);
        Assert.Equal(new[] { "Shooter-1:0", "Shooter-2:0", "Shooter-3:0", null }, Column(0));
        Assert.Equal(GameState.Gameplay, GameManager.GameState);

        rig.Press(e);
        // The column moves up by exactly one row and its gaps move with it: [E, empty, G, empty]
        // becomes [empty, G, empty, empty], so G stops at row 1 and is not pulled to the front.
        Assert.Equal(new[] { null, "Shooter-2:1", null, null }, Column(1));
        Assert.Same(e, ShooterManager.instance.Slots[1]);

        // The gap reached the front: the shooter behind it cannot be seated.
        var g = rig.Shooter(1, 1);
        rig.Press(g);
        Assert.Equal(new[] { null, "Shooter-2:1", null, null }, Column(1));
        Assert.Null(ShooterManager.instance.Slots[2]);
    }

    [Fact]
    public void A_press_behind_the_front_row_is_refused_until_the_shooter_in_front_leaves()
    {
        using var assets = Assets();
        using var rig = new BoardRig(assets.Path);
        var a = rig.Shooter(0, 0);
        var b = rig.Shooter(1, 0);
        rig.Press(b);
        Assert.All(ShooterManager.instance.Slots, Assert.Null);
        Assert.Same(b, rig.Shooter(1, 0));
        // A refused press still gives the haptic and starts the level.
        Assert.Equal(GameState.Gameplay, GameManager.GameState);

        rig.Press(a);
        // B reached row 0 in the grid during A's press, so it can be pressed at once without
        // waiting for its move on screen.
        rig.Press(b);
        Assert.Same(b, ShooterManager.instance.Slots[1]);
    }

    [Fact]
    public void A_refused_press_never_leaves_a_shooter_off_its_seat_or_cell()
    {
        using var assets = Assets();
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        var a = rig.Shooter(0, 0);
        var b = rig.Shooter(1, 0);
        // Once A leaves, B belongs in the front cell, so this is where B must rest at the end, not
        // where it stands now.
        var cellOfB = sm.CellPositions[0, 0];

        // Pressed again in the last 0.1 s of its 0.2 s jump to the seat: the seated shooter is refused.
        rig.Press(a);
        rig.Step(8);
        rig.Press(a);
        // C, now behind B, pressed again and again while its earlier shakes still run.
        var c = rig.Shooter(1, 0);
        var cellOfC = sm.CellPositions[1, 0];
        rig.Step(20);
        rig.Press(c);
        rig.Step(2);
        rig.Press(c);
        rig.Step(2);
        rig.Press(c);
        // Long enough for the jump, the moves up and the shakes to end; the checks below compare
        // exact positions, so any leftover offset fails them.
        rig.Run(1f);

        Assert.Same(a, sm.Slots[0]);
        Assert.Equal(sm._positions[0]!.position, a.transform.position);
        Assert.Equal(cellOfB, b.transform.position);
        Assert.Equal(cellOfC, c.transform.position);
    }

    [Fact]
    public void A_refused_press_on_a_jumping_shooter_shakes_it_once_it_lands_about_where_it_landed()
    {
        using var assets = Assets();
        using var rig = new BoardRig(assets.Path);
        var a = rig.Shooter(0, 0);
        rig.Press(a);
        rig.Step(3);
        rig.Press(a); // seated already, still in the air: refused
        var seat = ShooterManager.instance._positions[0]!.position;
        // Distance from the seat after each step, starting with the fourth step since the first
        // press.
        var offSeat = new List<float>();
        for (var t = 0f; t < 0.5f; t += Time.deltaTime)
        {
            rig.Step();
            offSeat.Add(Vector3.Distance(seat, a.transform.position));
        }
        // In the air until the 0.2 s jump ends, then a visible shake about the seat, then still on it.
        var landed = offSeat.FindIndex(d => d < 1e-4f);
        // `FindIndex` gives -1 if the shooter never reaches the seat, so the lower bound catches
        // that as well as a landing that comes too early.
        Assert.InRange(landed, 1, 14);
        Assert.Contains(offSeat.Skip(landed), d => d > 0.03f);
        Assert.All(offSeat.Skip(offSeat.Count - 5), d => Assert.True(d < 1e-4f));
        // A shake centred on the point in the air where the second press came would show up here
        // as a large offset.
        Assert.All(offSeat.Skip(landed), d => Assert.True(d < 0.2f, $"{d} off the seat"));
    }

    [Fact]
    public void A_shooter_sent_back_hops_high_for_0_45_s_so_the_player_sees_where_it_went()
    {
        using var assets = Assets();
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        var a = rig.Shooter(0, 0);
        rig.Press(a);
        // Lets the 0.2 s jump to the seat finish, so the hop back starts from rest.
        rig.Run(0.5f);
        sm.RemoveRandom();
        // The column is drawn at random, so it is found by looking for the shooter in the front
        // row; `Single` throws unless exactly one column holds it there.
        var column = Enumerable.Range(0, sm.ShooterGrid.GetLength(1)).Single(c => sm.ShooterGrid[0, c] == a);
        var cell = sm.CellPositions[0, column];
        var start = Time.time;
        var top = 0f;
        var landedAt = -1f;
        while (Time.time - start < 0.8f)
        {
            rig.Step();
            // Height is measured from the cell it lands in, not from the seat it leaves.
            top = Math.Max(top, a.transform.position.Y - cell.Y);
            // Only the first arrival is kept. Without one, `landedAt` stays -1 and fails the range
            // check below.
            if (landedAt < 0 && Vector3.Distance(a.transform.position, cell) < 1e-4f) landedAt = Time.time - start;
        }
        Assert.InRange(top, 1.2f, 1.6f);
        Assert.InRange(landedAt, 0.44f, 0.47f);
    }

    [Fact]
    public void A_front_shooter_takes_the_first_free_slot_and_a_full_bank_ignores_presses()
    {
        using var assets = Assets();
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        // Sized by the bank, so column 0 must hold at least as many shooters as there are slots:
        // each press brings the next one to row 0 for the following pass.
        var seated = new ShooterBehaviour[sm.Slots.Count];
        for (var i = 0; i < seated.Length; i++)
        {
            seated[i] = rig.Shooter(0, 0);
            rig.Press(seated[i]);
            Assert.Same(seated[i], sm.Slots[i]);
        }
        var waiting = rig.Shooter(0, 1);
        rig.Press(waiting);
        Assert.Same(waiting, rig.Shooter(0, 1));

        // Frees a slot in the middle of the bank. The next shooter must take index 1, which shows
        // that slots are searched from the start and that the later ones do not close up.
        sm.RemoveShooter(seated[1]);
        Assert.Null(sm.Slots[1]);
        rig.Press(waiting);
        Assert.Same(waiting, sm.Slots[1]);
    }

    [Fact]
    public void Sending_back_pushes_the_column_down_and_frees_the_slot()
    {
        using var assets = new TestAssets(("q.json", TestAssets.Level(new[] { "0:5" }, new[] { "0:1 0:1", "0:2 0:2", ". 0:3", ". 0:4" })));
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        var x = rig.Shooter(0, 0);
        rig.Press(x);
        // A value other than zero, so that the reset on being sent back can be seen.
        x.ShooterData.TimeSinceLastShot = 2f;
        // Column 0 now holds [B, empty, empty, empty]; column 1 is full to its last row.
        sm.AddAndShiftToUnits(x, 0, 0);
        Assert.Equal(new[] { "Shooter-0:0", "Shooter-1:0", null, null }, Column(0));
        Assert.All(sm.Slots, Assert.Null);
        // Sending a shooter back also clears its shot timer.
        Assert.Equal(0f, x.ShooterData.TimeSinceLastShot);

        // The random draw never picks a column full to its last row.
        for (var i = 0; i < 10; i++) Assert.Equal(0, sm.GetEmptyOrRandomColumn());
    }

    [Fact]
    public void A_shooter_pushed_back_while_its_own_hop_back_runs_lands_in_its_new_cell()
    {
        using var assets = new TestAssets(("q.json", TestAssets.Level(new[] { "0:5" }, new[] { "0:1 0:2", ". ." })));
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        var a = rig.Shooter(0, 0);
        var b = rig.Shooter(0, 1);
        rig.Press(a);
        rig.Press(b);
        rig.Run(0.5f);

        sm.AddAndShiftToUnits(a, 0, 0);
        // Three steps into a 0.45 s hop, so A is still in the air when B takes its cell and pushes
        // it to row 1.
        rig.Step(3);
        sm.AddAndShiftToUnits(b, 0, 0);
        rig.Run(1f);

        Assert.Equal(new[] { "Shooter-0:1", "Shooter-0:0" }, Column(0));
        Assert.Equal(sm.CellPositions[0, 0], b.transform.position);
        // A must end in row 1, although its hop began towards row 0.
        Assert.Equal(sm.CellPositions[1, 0], a.transform.position);
    }

    [Fact]
    public void Send_back_into_a_column_whose_last_row_is_taken_stops_at_the_first_gap()
    {
        using var assets = new TestAssets(("q.json", TestAssets.Level(new[] { "0:5" }, new[] { "0:1 0:1", "0:2 .", "0:3 0:3" })));
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        var x = rig.Shooter(0, 1);
        rig.Press(x); // column 1 becomes [empty, C, empty]
        var y = rig.Shooter(0, 0);
        rig.Press(y); // column 0 becomes [B, C', empty]
        // Three names are left waiting: two in column 0 and one in column 1. Adding X and Y later
        // gives the full set, so a shooter lost in a push would show.
        var waitingBefore = rig.Driver.Waiting().Select(s => s.name).ToHashSet();

        // Column 0's last row is empty: ordinary push-back. Then column 0 is full to its end: the next push stops at a gap.
        sm.AddAndShiftToUnits(y, 0, 0);
        Assert.Equal(new[] { "Shooter-0:0", "Shooter-1:0", "Shooter-2:0" }, Column(0));
        sm.AddAndShiftToUnits(x, 0, 1);
        // The last row was empty, so the whole column moved back by one, gap included: [empty,
        // Shooter-2:1, empty] became [X, empty, Shooter-2:1].
        Assert.Equal(new[] { "Shooter-0:1", null, "Shooter-2:1" }, Column(1));
        waitingBefore.Add(x.name);
        waitingBefore.Add(y.name);
        Assert.Equal(waitingBefore, rig.Driver.Waiting().Select(s => s.name).ToHashSet());

        // A full column that still has a gap further back keeps every shooter too.
        rig.Press(rig.Shooter(0, 1));
        // Y is back in the queue, so the only seated shooter is the one just pressed.
        var seated = sm.Slots.First(s => s != null)!;
        sm.AddAndShiftToUnits(seated, 0, 1);
        Assert.Equal(3 + 2, rig.Driver.Waiting().Count);
    }

    [Fact]
    public void Column_choice_and_random_send_back()
    {
        using var assets = new TestAssets(("q.json", TestAssets.Level(new[] { "0:5" }, new[] { "0:1 . 0:1", "0:2 . 0:2" })));
        using var rig = new BoardRig(assets.Path);
        var sm = ShooterManager.instance;
        // Column 1 has no shooters, and an empty column is taken before any random draw, which
        // makes the result certain.
        Assert.Equal(1, sm.GetEmptyOrRandomColumn());

        // No slot occupied: nothing happens.
        sm.RemoveRandom();
        Assert.Equal(4, rig.Driver.Waiting().Count);

        var a = rig.Shooter(0, 0);
        rig.Press(a);
        sm.RemoveRandom();
        // One seated shooter and one empty column leave nothing to chance, so the exact cell can
        // be asserted.
        Assert.Same(a, sm.ShooterGrid[0, 1]);
        Assert.All(sm.Slots, Assert.Null);

        // Outside the grid: logged, nothing changes.
        rig.Press(rig.Shooter(0, 1));
        // Row 9 of a two-row grid. The shooter must still have its slot afterwards, so a refused
        // target may not free the seat.
        sm.AddAndShiftToUnits(a, 9, 0);
        Assert.True(rig.Log.Contains(LogLevel.Error, "Invalid target position!"));
        Assert.Same(a, sm.Slots[0]);
    }

    [Fact]
    public void Cells_name_and_colour_the_shooters()
    {
        using var assets = new TestAssets(("q.json", TestAssets.Level(new[] { "0:5" }, new[] { "1:2/3 0:2/3" })));
        using var rig = new BoardRig(assets.Path);
        var theme = rig.Board.Assets.Themes["candy"];
        var two = rig.Shooter(0, 0);
        var one = rig.Shooter(0, 1);
        Assert.Equal(new[] { theme.GetColorWithID(2), theme.GetColorWithID(3) }, two.Color);
        // Written "0:2/3", but kind 0 has a single colour: the second one is dropped, the first
        // fills both entries, and there is no second ammunition. Kind 1 above uses both.
        Assert.Equal(new[] { theme.GetColorWithID(2), theme.GetColorWithID(2) }, one.Color);
        Assert.Equal(4, two.secondColorAmmo);
        Assert.Equal(0, one.secondColorAmmo);
        Assert.Equal("Shooter-0:1", one.name);
        Assert.Equal(two.GetAmmo(), two.GetAmmo());
        // Two calls give equal values in separate objects, so ammunition must be compared by value
        // and not by reference.
        Assert.NotSame(two.GetAmmo(), two.GetAmmo());
    }
}
