using System;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Play.Hint;
using Game.Play.Session;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The hint's card in words sits clear of the block and the turrets, sized to what it says.</summary>
public class HintCardTests
{
    private static (SceneRig Rig, HintGiver Hint) Boot(TempDir dir, string level, int levelRows)
    {
        var rig = new SceneRig(singleLevel: dir.Write("level.json", level));
        LevelManager.instance.LoadLevel();
        var driver = new BoardDriver(rig.World);
        rig.Host.RunUntil(() => rig.Ctx.Screens.ScreenClear, 10f);
        if (driver.DismissPopup()) rig.Host.Step();
        rig.Host.Run(0.3f);
        Assert.Equal(levelRows, TargetSpawner.TargetsGrid.GetLength(0));
        return (rig, rig.Ctx.PlayControls!.hint!);
    }

    private static HintAnswer Ask(SceneRig rig, HintGiver hint)
    {
        rig.World.Input.Actions.Enqueue(PlayAction.Hint);
        rig.Host.Step();
        // The search runs on another thread: the board is held still while it thinks, then shown its answer.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (hint.Answer == null && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            hint.Search?.Wait(TimeSpan.FromSeconds(1));
            rig.Host.Step();
        }
        rig.Host.Step();
        return hint.Answer ?? throw new InvalidOperationException("the hint took no answer");
    }

    /// <summary>Screen boxes of every live target and turret head, as drawn (a figure is about 0.9 across).</summary>
    private static Rect[] Figures(World w)
    {
        var cam = Camera.main!;
        Rect Box(Vector3 centre, float radius)
        {
            var c = cam.WorldToScreenPoint(centre, w.ScreenWidth, w.ScreenHeight);
            var edge = cam.WorldToScreenPoint(centre + new Vector3(radius, 0, 0), w.ScreenWidth, w.ScreenHeight);
            var r = MathF.Abs(edge.X - c.X) * 1.1f;
            return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
        var targets = TargetSpawner.TargetsGrid.Cast<TargetBehaviour?>().Where(t => t != null && t.IsAlive)
            .Select(t => Box(t!.transform.position + new Vector3(0, 0.4f, 0), 0.45f));
        var turrets = ShooterManager.instance.Turrets.Select(t => Box(t!.rotatePart!.position, 0.45f));
        return targets.Concat(turrets).ToArray();
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    // One shooter seated with a long way to go: "wait", with the block far up the lane.
    [InlineData("wait")]
    // A block at the bank's door that cannot be stopped: "no winning line", with its Restart button.
    [InlineData("no win")]
    public void The_card_hides_no_target_or_turret_and_is_sized_to_its_words(string say)
    {
        using var dir = new TempDir();
        var rows = say == "wait" ? 1 : 8;
        var level = say == "wait"
            ? TestAssets.Level(new[] { "0:1 0:1" }, new[] { "0:1 0:3" }, speed: 0.05f)
            : TestAssets.Level(Enumerable.Repeat("0:1 0:1 0:1 0:1 0:1 0:1", 8).ToArray(),
                new[] { "0:1 0:3 0:3 0:3" }.Concat(Enumerable.Repeat("0:1 . . .", 11)).ToArray(), speed: 2.0f);
        var (rig, hint) = Boot(dir, level, rows);
        using var _ = rig;
        var board = new BoardDriver(rig.World);
        board.Press(ShooterManager.instance.ShooterGrid[0, say == "wait" ? 0 : 1]!);
        rig.Host.Step();
        rig.Host.Run(say == "wait" ? 0.5f : 1.5f);
        var answer = Ask(rig, hint);
        Assert.Equal(say == "wait" ? HintAnswerKind.Wait : HintAnswerKind.NoWin, answer.Kind);
        Assert.True(hint.card!.alpha > 0.99f);

        var card = hint.card.GetComponent<RectTransform>()!.GetScreenRect();
        var text = hint.message!.GetComponent<RectTransform>()!.GetScreenRect();
        var scale = rig.World.ScreenHeight / 1920f;
        foreach (var figure in Figures(rig.World))
            Assert.False(Overlap(card, figure), $"the card at {card} covers a figure at {figure}");
        // The words fill the card: no more than a line's padding round them, plus the button when it shows.
        var button = say == "no win" ? 112f * scale : 0f;
        Assert.InRange(card.height - button, text.height, text.height + 60f * scale);
        Assert.True(card.yMin <= text.yMin && text.yMax <= card.yMax - button + 1f);
        Assert.InRange(card.width, 0.4f * rig.World.ScreenWidth, 0.95f * rig.World.ScreenWidth);
        if (say == "no win")
        {
            var restart = hint.restartButton!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(restart.yMin >= text.yMax - 1f && restart.yMax <= card.yMax + 1f, $"the Restart button at {restart} is not under the words in {card}");
        }
    }
}
