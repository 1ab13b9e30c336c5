/*
 * Drives the complete game without a window and checks what play actions and the pointer do to the
 * board, the highlight, the panels and the cursor. Each test calls Boot for a running level, feeds
 * input through Press or by setting the pointer position, then reads the outcome from the controls
 * and the managers. Those managers, the game state, the time scale and the level-loaded event are
 * static, so a test has to dispose its game and undo its subscriptions before another one boots.
 * Press steps the host itself; after a direct pointer change the test must step or run the host
 * before it asserts.
 */
using System;
using System.Linq;
using Engine;
using Game.Features.AudioSystem._Src;
using Game.Play.Controls;
using Game.Play.Session;
using Game.Scene;
using Game.Tests.Screens;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Play actions (from keys or gamepad buttons) and the resting pointer, fed through the host's input seam into the whole game.</summary>
public class PlayControlsTests
{
    /// <summary>Three columns of three colours, two rows deep; a block that stays out of reach for a while.</summary>
    private const string ThreeColumns = """
        { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.05,
          "targets": [ "0:1 0:2 0:3", "0:1 0:2 0:3" ], "shooters": [ "0:1 0:2 0:3", "0:3 0:1 0:2" ] }
        """;

    /// <summary>
    /// Inside this test class the simple name Game means this wrapper, not the namespace. It owns
    /// the rig, and disposing it disposes the rig, which is why tests hold it with using.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public required SceneRig Rig;
        public HeadlessHost Host => Rig.Host;
        public SceneContext Ctx => Rig.Ctx;
        public PlayControls Controls => Ctx.PlayControls!;
        public InputRouter Input => Host.World.Input;
        public BoardDriver Driver => new(Host.World);

        /// <summary>
        /// Keys are handled one after another, not as a batch: each is queued and gets its two
        /// steps before the next is queued. Press(Next, Confirm) therefore moves the highlight
        /// first and then confirms at the new column. Steps go on while the time scale is 0, so
        /// this also works with a panel open.
        /// </summary>
        public void Press(params PlayAction[] keys)
        {
            foreach (var k in keys)
            {
                Input.Actions.Enqueue(k);
                // Read in this step; the press it makes is routed in the next.
                Host.Step();
                Host.Step();
            }
        }

        /// <summary>
        /// Row 0 is the front row and the column counts from 0, so Front(1) is what the Column2 key
        /// presses. An empty column gives null.
        /// </summary>
        public ShooterBehaviour? Front(int column) => ShooterManager.instance.ShooterGrid[0, column];

        /// <summary>
        /// Counts the filled slots at the moment it is read, so it must be read again after each
        /// press.
        /// </summary>
        public int Seated => ShooterManager.instance.Slots.Count(s => s != null);

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>The whole game on one level, as the session boots it (Start and B reach settings through the session).</summary>
    private static Game Boot(string level = ThreeColumns)
    {
        // The directory is disposed when Boot returns, so the level has to be loaded before then.
        using var dir = new TempDir();
        var rig = new SceneRig(singleLevel: dir.Write("level.json", level));
        LevelManager.instance.LoadLevel();
        // Gives the freshly loaded level time to settle before a test presses anything; the
        // restart test waits the same 0.8 seconds after its reload.
        rig.Host.Run(0.8f);
        return new Game { Rig = rig };
    }

    [Fact]
    public void Number_keys_press_the_front_shooter_of_their_column_and_nothing_for_a_column_that_is_not_there()
    {
        using var game = Boot();
        // Taken before the press, because afterwards the grid holds the shooter that moved up and
        // the comparison with the slot would be against the wrong one.
        var second = game.Front(1)!;
        game.Press(PlayAction.Column9);
        Assert.Equal(0, game.Seated);
        game.Press(PlayAction.Column2);
        Assert.Same(second, ShooterManager.instance.Slots[0]);
        Assert.Equal(GameState.Gameplay, GameManager.GameState);
        // The shooter behind moved up into column 2's front row and is what the key presses now.
        var next = game.Front(1)!;
        game.Press(PlayAction.Column2);
        Assert.Same(next, ShooterManager.instance.Slots[1]);
    }

    [Fact]
    public void Arrows_move_the_highlight_over_the_columns_and_Enter_or_Space_press_the_one_under_it()
    {
        using var game = Boot();
        var highlight = game.Controls.highlight!;
        game.Host.Step();
        Assert.True(highlight.activeSelf);
        game.Press(PlayAction.Previous); // already at the left edge
        Assert.Equal(0, game.Controls.HighlightColumn);
        // Starting from column 0, three moves give 1, 2 and again 2: the last one stops at the
        // right edge and does not wrap round.
        game.Press(PlayAction.Next, PlayAction.Next, PlayAction.Next);
        Assert.Equal(2, game.Controls.HighlightColumn);
        // Cells are indexed row first, then column. The positions are compared to three decimals
        // on X and Z only, so the highlight's height is left free.
        var cell = ShooterManager.instance.CellPositions[0, 2];
        Assert.Equal(cell.X, highlight.transform.position.X, 3);
        Assert.Equal(cell.Z, highlight.transform.position.Z, 3);

        var third = game.Front(2)!;
        game.Press(PlayAction.Confirm);
        Assert.Same(third, ShooterManager.instance.Slots[0]);
        var behind = game.Front(2)!;
        game.Press(PlayAction.Confirm);
        Assert.Same(behind, ShooterManager.instance.Slots[1]);
        // Column 3 is now empty: the highlight goes to the nearest column that has a shooter.
        game.Host.Step();
        // From column index 2 the candidates are 1, one step away, and 0, two steps away, so 1
        // wins. The Next that follows has no filled column to its right and leaves the highlight
        // there.
        Assert.Equal(1, game.Controls.HighlightColumn);
        game.Press(PlayAction.Next);
        Assert.Equal(1, game.Controls.HighlightColumn);
    }

    [Fact]
    public void Gamepad_moves_and_presses_like_the_arrows_and_Start_and_B_open_and_close_settings()
    {
        using var game = Boot();
        var settings = game.Ctx.Settings;
        var middle = game.Front(1)!;
        game.Press(PlayAction.Next, PlayAction.Confirm);
        Assert.Same(middle, ShooterManager.instance.Slots[0]);

        game.Press(PlayAction.Settings);
        Assert.True(settings.interactable);
        Assert.Equal(0f, Time.timeScale);
        // Under the panel the board takes no press.
        game.Press(PlayAction.Confirm, PlayAction.Column1);
        // The one seated shooter is the middle one from before the panel opened; neither Confirm
        // nor Column1 added a second.
        Assert.Equal(1, game.Seated);
        game.Press(PlayAction.Back);
        Assert.False(settings.interactable);
        game.Press(PlayAction.Back); // B with nothing open opens nothing
        Assert.False(settings.interactable);
        // The same action opens the panel and then closes it, and closing brings the time scale
        // back to 1.
        game.Press(PlayAction.Settings, PlayAction.Settings);
        Assert.False(settings.interactable);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void R_asks_first_and_only_yes_restarts_the_level()
    {
        using var game = Boot();
        game.Press(PlayAction.Column1);
        Assert.Equal(1, game.Seated);
        // Subscribed only after Boot, so the first load is not counted and any count above zero
        // comes from a restart. The event is static, so the handler must come off in the finally
        // block even when an assertion fails.
        var loads = 0;
        void Loaded(LevelData _) => loads++;
        LevelManager.LevelLoaded += Loaded;
        try
        {
            game.Press(PlayAction.Restart);
            Assert.True(game.Controls.RestartAsked);
            Assert.Equal(0f, Time.timeScale);
            // While it asks, the board keys wait.
            game.Press(PlayAction.Column2);
            Assert.Equal(1, game.Seated);
            game.Press(PlayAction.No);
            Assert.False(game.Controls.RestartAsked);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(0, loads);

            game.Press(PlayAction.Restart);
            // Called on the session directly, with no host step after it: the question has to be
            // gone as soon as the call returns.
            game.Rig.Session.Escape(); // Escape answers no, too, and opens no settings
            Assert.False(game.Controls.RestartAsked);
            Assert.False(game.Ctx.Settings.interactable);
            Assert.Equal(0, loads);

            // Confirm stands for yes while the question is up, so it reloads the level and presses
            // no shooter.
            game.Press(PlayAction.Restart, PlayAction.Confirm);
            Assert.Equal(1, loads);
            game.Host.Run(0.8f);
            Assert.Equal(0, game.Seated);
            // A reloaded level waits in Paused with empty slots, and the next column key seats a
            // shooter as it did after the first boot.
            Assert.Equal(GameState.Paused, GameManager.GameState);
            game.Press(PlayAction.Column1);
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
        // The starting value is read, not assumed, and each expectation is relative to it. The
        // second switch at the end puts the setting back as it was found.
        var on = AudioService.instance.IsEnabled;
        game.Press(PlayAction.Sound);
        Assert.Equal(!on, AudioService.instance.IsEnabled);
        // Said on the screen, since the panel's switch is out of sight; gone again a moment later.
        Assert.Equal(on ? "Sound off" : "Sound on", game.Controls.toastText!.text);
        Assert.Equal(1f, game.Controls.toast!.alpha);
        game.Host.Run(2f);
        Assert.Equal(0f, game.Controls.toast.alpha);
        game.Press(PlayAction.Sound);
        Assert.Equal(on, AudioService.instance.IsEnabled);
        Assert.Equal(on ? "Sound on" : "Sound off", game.Controls.toastText.text);
    }

    [Fact]
    public void Enter_presses_the_tutorial_card_and_the_result_screen_button()
    {
        // One target and a single row of two shooters of its colour, so one press is enough to
        // finish the level.
        const string oneTapWithTutorial = """
            { "theme": "candy", "tutorial": "first-tap", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
              "targets": [ "0:1" ], "shooters": [ "0:1 0:1" ] }
            """;
        using var game = Boot(oneTapWithTutorial);
        game.Host.Run(1.5f);
        Assert.True(ShooterBehaviour.ClickDisabledPopup);
        game.Press(PlayAction.Confirm);
        game.Host.Run(0.5f);
        Assert.False(ShooterBehaviour.ClickDisabledPopup);
        // The Confirm that closed the card must not also reach the board, or a shooter would
        // already be seated here.
        Assert.Equal(0, game.Seated);

        game.Press(PlayAction.Confirm);
        Assert.True(game.Host.RunUntil(() => GameManager.GameState == GameState.Complete, 30f));
        game.Host.Run(0.5f);
        // Counting starts once the level is complete, so the load waited for below can only follow
        // from the press on the result screen.
        var loads = 0;
        void Loaded(LevelData _) => loads++;
        LevelManager.LevelLoaded += Loaded;
        try
        {
            game.Press(PlayAction.Confirm);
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
        // The position stays set until it is changed, so the pointer is still resting on this
        // shooter during the key press further down.
        game.Input.PointerPosition = driver.ScreenPoint(third);
        game.Host.Run(0.3f);
        Assert.Equal(CursorShape.Hand, game.Input.Cursor);
        Assert.Equal(2, game.Controls.HighlightColumn);
        Assert.True(third.animator!.GetFloat("Lift") > 0.1f);

        // A still pointer leaves the keys their say.
        game.Press(PlayAction.Previous);
        // The highlight went from 2 to 1 although the pointer still rests over column 2. If a
        // resting pointer claimed the highlight in each step, this would read 2 again.
        Assert.Equal(1, game.Controls.HighlightColumn);

        // Behind the front row a press would be refused.
        var back = ShooterManager.instance.ShooterGrid[1, 0]!;
        game.Input.PointerPosition = driver.ScreenPoint(back);
        game.Host.Step();
        Assert.Equal(CursorShape.NotAllowed, game.Input.Cursor);
        Assert.Equal(0f, third.animator.GetFloat("Lift"));

        var gear = ScreensRig.Find(game.Ctx.CanvasRoot.transform, "SettingsButton").GetComponent<RectTransform>()!;
        game.Input.PointerPosition = gear.GetScreenRect().center;
        game.Host.Step();
        Assert.Equal(CursorShape.Hand, game.Input.Cursor);

        // A spot near the screen's corner, over neither a shooter nor a button, so the cursor
        // falls back to its default.
        game.Input.PointerPosition = new System.Numerics.Vector2(5, 5);
        game.Host.Step();
        Assert.Equal(CursorShape.Default, game.Input.Cursor);
    }

    [Fact]
    public void The_Keys_button_in_settings_lists_every_key_on_its_card_and_Back_or_Enter_close_it()
    {
        using var game = Boot();
        var controls = game.Controls;
        game.Press(PlayAction.Settings);
        game.Host.Run(0.4f);
        // The button is found by its label among the card's direct children. Single throws when
        // none or several match, so changing the label or nesting the button deeper breaks this
        // lookup.
        var keysButton = game.Ctx.SettingsCard.children
            .Single(c => c.GetComponent<Button>() != null && c.GetComponentInChildren<Text>()?.text == "Keys").gameObject;
        ScreensRig.ClickOn(game.Host, keysButton);
        game.Host.Run(0.4f);
        Assert.True(controls.KeysShown);

        // Every entry shows, whole, on the card: a longer list must grow the card, not run off it.
        var card = controls.keysCard!.transform.children.Single(c => c.GetComponent<Image>() is { cornerRadius: > 0 });
        var cardRect = card.GetComponent<RectTransform>()!.GetScreenRect();
        // Filled by the call below with the texts under the card. Each key and each description
        // must then match exactly one of them, so two entries with the same wording would fail as
        // surely as a missing one.
        var texts = new System.Collections.Generic.List<Text>();
        card.gameObject.GetComponentsInChildren(texts);
        foreach (var (key, does) in PlayControlsScenePart.KeyList)
            foreach (var line in new[] { key, does })
            {
                var text = Assert.Single(texts, t => t.text == line);
                var r = text.GetComponent<RectTransform>()!.GetScreenRect();
                Assert.True(cardRect.Contains(r.min) && cardRect.Contains(r.max), $"'{line}' runs off the keys card");
            }
        // It sits above the settings panel and takes the press.
        Assert.True(UiLayout.Raycast(game.Host.World, cardRect.center, out var hit));
        // The hit may be any child of the card, so the test climbs to the nearest CanvasGroup and
        // checks that it belongs to the keys card and not to the settings panel beneath.
        Assert.Same(controls.keysCard.gameObject, hit.gameObject.GetComponentInParent<CanvasGroup>()!.gameObject);

        game.Press(PlayAction.Back);
        Assert.False(controls.KeysShown);
        Assert.True(game.Ctx.Screens.SettingsOpen); // B closed the list only
        ScreensRig.ClickOn(game.Host, keysButton);
        Assert.True(controls.KeysShown);
        // With the list open, Confirm closes it and goes no further: the settings panel underneath
        // has to stay open, just as it does after Back.
        game.Press(PlayAction.Confirm);
        Assert.False(controls.KeysShown);
        Assert.True(game.Ctx.Screens.SettingsOpen);
    }
}
