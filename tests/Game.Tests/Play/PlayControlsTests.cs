using System;
using System.Linq;
using Engine;
using Game.Features.AudioSystem._Src;
using Game.Play;
using Game.Scene;
using Game.Tests.Screens;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Keys, gamepad buttons and the resting pointer, fed through the host's input seam into the whole game.</summary>
public class PlayControlsTests
{
    /// <summary>Three columns of three colours, two rows deep; a block that stays out of reach for a while.</summary>
    private const string ThreeColumns = """
        { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.05,
          "targets": [ "0:1 0:2 0:3", "0:1 0:2 0:3" ], "shooters": [ "0:1 0:2 0:3", "0:3 0:1 0:2" ] }
        """;

    private sealed class Game : IDisposable
    {
        public required SceneRig Rig;
        public HeadlessHost Host => Rig.Host;
        public SceneContext Ctx => Rig.Ctx;
        public PlayControls Controls => Ctx.PlayControls!;
        public KeyInput Keys => Host.World.Input.Keys;
        public BoardDriver Driver => new(Host.World);

        public void Press(params InputKey[] keys)
        {
            foreach (var k in keys)
            {
                Keys.Enqueue(k);
                // Read in this step; the press it makes is routed in the next.
                Host.Step();
                Host.Step();
            }
        }

        public ShooterBehaviour? Front(int column) => ShooterManager.instance.ShooterGrid[0, column];

        public int Seated => ShooterManager.instance.Slots.Count(s => s != null);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>The whole game on one level, as the session boots it (Start and B reach settings through the session).</summary>
    private static Game Boot(string level = ThreeColumns)
    {
        using var dir = new TempDir();
        var rig = new SceneRig(singleLevel: dir.Write("level.json", level));
        LevelManager.instance.LoadLevel();
        rig.Host.Run(0.8f);
        return new Game { Rig = rig };
    }

    [Fact]
    public void Number_keys_press_the_front_shooter_of_their_column_and_nothing_for_a_column_that_is_not_there()
    {
        using var game = Boot();
        var second = game.Front(1)!;
        game.Press(InputKey.Digit9);
        Assert.Equal(0, game.Seated);
        game.Press(InputKey.Digit2);
        Assert.Same(second, ShooterManager.instance.Slots[0]);
        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        // The shooter behind moved up into column 2's front row and is what the key presses now.
        var next = game.Front(1)!;
        game.Press(InputKey.Digit2);
        Assert.Same(next, ShooterManager.instance.Slots[1]);
    }

    [Fact]
    public void Arrows_move_the_highlight_over_the_columns_and_Enter_or_Space_press_the_one_under_it()
    {
        using var game = Boot();
        var highlight = game.Controls.highlight!;
        game.Host.Step();
        Assert.True(highlight.activeSelf);
        game.Press(InputKey.Left); // already at the left edge
        Assert.Equal(0, game.Controls.HighlightColumn);
        game.Press(InputKey.Right, InputKey.Right, InputKey.Right);
        Assert.Equal(2, game.Controls.HighlightColumn);
        var cell = ShooterManager.instance.CellPositions[0, 2];
        Assert.Equal(cell.X, highlight.transform.position.X, 3);
        Assert.Equal(cell.Z, highlight.transform.position.Z, 3);

        var third = game.Front(2)!;
        game.Press(InputKey.Enter);
        Assert.Same(third, ShooterManager.instance.Slots[0]);
        var behind = game.Front(2)!;
        game.Press(InputKey.Space);
        Assert.Same(behind, ShooterManager.instance.Slots[1]);
        // Column 3 is now empty: the highlight goes to the nearest column that has a shooter.
        game.Host.Step();
        Assert.Equal(1, game.Controls.HighlightColumn);
        game.Press(InputKey.Right);
        Assert.Equal(1, game.Controls.HighlightColumn);
    }

    [Fact]
    public void Gamepad_moves_and_presses_like_the_arrows_and_Start_and_B_open_and_close_settings()
    {
        using var game = Boot();
        var settings = game.Ctx.Settings;
        var middle = game.Front(1)!;
        game.Press(InputKey.PadRight, InputKey.PadA);
        Assert.Same(middle, ShooterManager.instance.Slots[0]);

        game.Press(InputKey.PadStart);
        Assert.True(settings.interactable);
        Assert.Equal(0f, Time.timeScale);
        // Under the panel the board takes no press.
        game.Press(InputKey.PadA, InputKey.Digit1);
        Assert.Equal(1, game.Seated);
        game.Press(InputKey.PadB);
        Assert.False(settings.interactable);
        game.Press(InputKey.PadB); // B with nothing open opens nothing
        Assert.False(settings.interactable);
        game.Press(InputKey.PadStart, InputKey.PadStart);
        Assert.False(settings.interactable);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void R_asks_first_and_only_yes_restarts_the_level()
    {
        using var game = Boot();
        game.Press(InputKey.Digit1);
        Assert.Equal(1, game.Seated);
        var loads = 0;
        void Loaded(LevelData _) => loads++;
        LevelManager.LevelLoaded += Loaded;
        try
        {
            game.Press(InputKey.R);
            Assert.True(game.Controls.RestartAsked);
            Assert.Equal(0f, Time.timeScale);
            // While it asks, the board keys wait.
            game.Press(InputKey.Digit2);
            Assert.Equal(1, game.Seated);
            game.Press(InputKey.N);
            Assert.False(game.Controls.RestartAsked);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(0, loads);

            game.Press(InputKey.R);
            game.Rig.Session.Escape(); // Escape answers no, too, and opens no settings
            Assert.False(game.Controls.RestartAsked);
            Assert.False(game.Ctx.Settings.interactable);
            Assert.Equal(0, loads);

            game.Press(InputKey.R, InputKey.Enter);
            Assert.Equal(1, loads);
            game.Host.Run(0.8f);
            Assert.Equal(0, game.Seated);
            Assert.Equal(GameState.Paused, GameManager.GameState);
            game.Press(InputKey.Digit1);
            Assert.Equal(1, game.Seated);
        }
        finally
        {
            LevelManager.LevelLoaded -= Loaded;
        }
    }

    [Fact]
    public void M_switches_sound_through_the_settings_switch()
    {
        using var game = Boot();
        var on = AudioService.instance.IsEnabled;
        game.Press(InputKey.M);
        Assert.Equal(!on, AudioService.instance.IsEnabled);
        // Said on the screen, since the panel's switch is out of sight; gone again a moment later.
        Assert.Equal(on ? "Sound off" : "Sound on", game.Controls.toastText!.text);
        Assert.Equal(1f, game.Controls.toast!.alpha);
        game.Host.Run(2f);
        Assert.Equal(0f, game.Controls.toast.alpha);
        game.Press(InputKey.M);
        Assert.Equal(on, AudioService.instance.IsEnabled);
        Assert.Equal(on ? "Sound on" : "Sound off", game.Controls.toastText.text);
    }

    [Fact]
    public void Enter_presses_the_tutorial_card_and_the_result_screen_button()
    {
        const string oneTapWithTutorial = """
            { "theme": "candy", "tutorial": "first-tap", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1" ], "shooters": [ "0:1 0:1" ] }
            """;
        using var game = Boot(oneTapWithTutorial);
        game.Host.Run(1.5f);
        Assert.True(ShooterBehaviour.ClickDisabledPopup);
        game.Press(InputKey.Enter);
        game.Host.Run(0.5f);
        Assert.False(ShooterBehaviour.ClickDisabledPopup);
        Assert.Equal(0, game.Seated);

        game.Press(InputKey.Enter);
        Assert.True(game.Host.RunUntil(() => GameManager.GameState == GameState.Complete, 30f));
        game.Host.Run(0.5f);
        var loads = 0;
        void Loaded(LevelData _) => loads++;
        LevelManager.LevelLoaded += Loaded;
        try
        {
            game.Press(InputKey.Space);
            Assert.True(game.Host.RunUntil(() => loads > 0, 3f));
        }
        finally
        {
            LevelManager.LevelLoaded -= Loaded;
        }
    }

    [Fact]
    public void The_pointer_over_a_shooter_lifts_it_moves_the_highlight_and_shows_whether_a_press_would_count()
    {
        using var game = Boot();
        var driver = game.Driver;
        var third = game.Front(2)!;
        game.Keys.PointerPosition = driver.ScreenPoint(third);
        game.Host.Run(0.3f);
        Assert.Equal(CursorShape.Hand, game.Keys.Cursor);
        Assert.Equal(2, game.Controls.HighlightColumn);
        Assert.True(third.animator!.GetFloat("Lift") > 0.1f);

        // A still pointer leaves the keys their say.
        game.Press(InputKey.Left);
        Assert.Equal(1, game.Controls.HighlightColumn);

        // Behind the front row a press would be refused.
        var back = ShooterManager.instance.ShooterGrid[1, 0]!;
        game.Keys.PointerPosition = driver.ScreenPoint(back);
        game.Host.Step();
        Assert.Equal(CursorShape.NotAllowed, game.Keys.Cursor);
        Assert.Equal(0f, third.animator.GetFloat("Lift"));

        var gear = ScreensRig.Find(game.Ctx.CanvasRoot.transform, "SettingsButton").GetComponent<RectTransform>()!;
        game.Keys.PointerPosition = gear.GetScreenRect().center;
        game.Host.Step();
        Assert.Equal(CursorShape.Hand, game.Keys.Cursor);

        game.Keys.PointerPosition = new System.Numerics.Vector2(5, 5);
        game.Host.Step();
        Assert.Equal(CursorShape.Default, game.Keys.Cursor);
    }
}
