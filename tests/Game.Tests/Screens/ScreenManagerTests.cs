/*
 * Drives the UI manager through game-state requests and direct Open and Close calls, and watches
 * panels, the transition's "_Size", the click gate and the time scale. Two clocks matter: the
 * settings fade runs on real time, while the continue sequence runs on game time and stops when
 * settings set the time scale to 0. Host.Run keeps advancing frames in either case. Gates are
 * asserted before the host runs, fades after it.
 */
using System.Collections.Generic;
using Engine;
using Engine.Tweening;
using Xunit;

namespace Game.Tests.Screens;

public class ScreenManagerTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Alpha and both input flags must agree, so a panel that looks closed but still catches
    /// presses fails, as does one caught in mid-fade.
    /// </summary>
    private static void AssertShown(CanvasGroup g, bool shown)
    {
        Assert.Equal(shown ? 1f : 0f, g.alpha, Eps);
        Assert.Equal(shown, g.interactable);
        Assert.Equal(shown, g.blocksRaycasts);
    }

    public static IEnumerable<object[]> Broadcasts() => new[]
    {
        // states requested in order, CanClick after, complete shown, fail shown, "_Size" after
        new object[] { new[] { GameState.Paused }, true, false, false, 1.5f },
        new object[] { new[] { GameState.Gameplay }, true, false, false, 0f },
        new object[] { new[] { GameState.Gameplay, GameState.Complete }, false, true, false, 0f },
        new object[] { new[] { GameState.Gameplay, GameState.Fail }, false, false, true, 0f },
        // a new level after a result: both panels go again and the transition opens
        new object[] { new[] { GameState.Gameplay, GameState.Complete, GameState.Paused }, true, false, false, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Broadcasts))]
    public void Screens_follow_each_broadcast(GameState[] states, bool canClick, bool complete, bool fail, float size)
    {
        using var rig = new ScreensRig();
        ScreensRig.Request(states);
        // Checked before any frame runs, since the gate must change with the request itself, and
        // again after the animations to show that they leave it alone.
        Assert.Equal(canClick, ShooterBehaviour.CanClick);
        rig.Host.Run(0.6f);

        Assert.Equal(canClick, ShooterBehaviour.CanClick);
        AssertShown(rig.Ui.CompletePanel, complete);
        AssertShown(rig.Ui.FailPanel, fail);
        // 1.5 is the opened transition and 0 the closed one. Only the rows that request Paused end
        // at 1.5; the others never ask it to open.
        Assert.Equal(size, rig.Ui.TransitionMaterial.GetFloat("_Size"), Eps);
        Assert.Equal(1f, Time.timeScale);
    }

    // The glow and confetti that greet a result play for a second or more while the panel is up: drawn after the
    // panel's card they would cover its title and button; the confetti is drawn over the panel's dimming.
    [Theory]
    [InlineData(GameState.Complete)]
    [InlineData(GameState.Fail)]
    public void Result_effects_draw_under_the_result_panel(GameState result)
    {
        using var rig = new ScreensRig();
        ScreensRig.Request(GameState.Gameplay, result);
        rig.Host.Run(0.3f);
        var panel = (result == GameState.Complete ? rig.Ui.CompletePanel : rig.Ui.FailPanel).gameObject;
        var drawn = new List<UiElement>();
        // The list comes back in drawing order, so a higher index is drawn later and on top.
        UiLayout.Collect(rig.Host.World, drawn);
        // The walk starts at the transform itself, so the root counts as being within itself.
        static bool Within(Transform t, Transform root)
        {
            for (var p = t; p != null; p = p.parent) if (p == root) return true;
            return false;
        }
        // The name pattern covers both "Shadow" and "Card", and Within applies to either.
        // FindIndex gives the first match, or -1, which is asserted against below.
        var firstOfPanel = drawn.FindIndex(e => Within(e.gameObject.transform, panel.transform) && e.gameObject.name is "Shadow" or "Card");
        var dimming = drawn.FindIndex(e => e.gameObject.name == "Backdrop" && e.gameObject.transform.parent == panel.transform);
        var effects = drawn.FindAll(e => e.gameObject.GetComponent<ParticleSystem>() is { isPlaying: true });
        // An empty list would let the loop below pass without comparing anything.
        Assert.NotEmpty(effects);
        Assert.True(firstOfPanel >= 0, "the result panel is not drawn");
        foreach (var e in effects)
            Assert.True(drawn.IndexOf(e) < firstOfPanel, $"{e.gameObject.name} draws over the {panel.name}");
        // If there is no confetti, FindIndex gives -1, which cannot exceed the dimming's index, so
        // its absence fails too.
        if (result == GameState.Complete)
            Assert.True(drawn.FindIndex(e => e.gameObject.name == "Confetti") > dimming, "the confetti plays under the dimming");
    }

    [Fact]
    public void Result_fades_take_their_time()
    {
        using var rig = new ScreensRig();
        ScreensRig.Request(GameState.Gameplay, GameState.Complete);
        rig.Host.Run(0.1f);
        var mid = rig.Ui.CompletePanel.alpha;
        // Partly faded at 0.1 s, complete by 0.24 s: this catches both an instant switch and a
        // fade that drags on.
        Assert.InRange(mid, 0.05f, 0.95f);
        rig.Host.Run(0.14f);
        Assert.Equal(1f, rig.Ui.CompletePanel.alpha, Eps);
    }

    [Fact]
    public void Settings_freeze_game_time_while_their_own_fade_runs_on_real_time()
    {
        using var rig = new ScreensRig();
        ScreensRig.Request(GameState.Paused, GameState.Gameplay);
        // Something on game time, as a stall countdown is: it must stand still while the panel is open.
        var countdown = rig.Ctx.Canvas.gameObject.AddComponent<Image>();
        countdown.fillAmount = 1f;
        // Linear over 3 s, so after 1 s the fill is near 0.67. Were game time still running, the 5
        // s below would empty it.
        countdown.TweenFill(0f, 3f).SetEase(Ease.Linear);
        rig.Host.Run(1f);
        var before = countdown.fillAmount;

        rig.Screens.Open(rig.Ui.SettingsGroup);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(ShooterBehaviour.CanClick);
        rig.Host.Run(0.24f);
        // The panel is fully shown although the time scale is 0, so its fade cannot depend on game
        // time.
        AssertShown(rig.Ui.SettingsGroup, true);
        rig.Host.Run(5f);
        Assert.Equal(before, countdown.fillAmount, Eps);
        Assert.Equal(GameState.Gameplay, GameManager.GameState);

        // A result panel opening meanwhile leaves the pause alone.
        rig.Screens.Open(rig.Ui.CompletePanel);
        Assert.Equal(0f, Time.timeScale);
        // Closing the result panel must not lift the pause either; the settings panel still holds
        // it, and only its own Close below restores the time scale.
        rig.Screens.Close(rig.Ui.CompletePanel);

        rig.Screens.Close(rig.Ui.SettingsGroup);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ShooterBehaviour.CanClick);
        rig.Host.Run(0.24f);
        AssertShown(rig.Ui.SettingsGroup, false);
        Assert.True(countdown.fillAmount < before);
    }

    [Fact]
    public void Continue_closes_the_screen_then_asks_for_an_ad_before_loading_0_6_s_later()
    {
        using var rig = new ScreensRig();
        var calls = new List<(string What, float At)>();
        // Both delegates are replaced by recorders, so no ad or level load runs and the list keeps
        // their order and real time.
        rig.Screens.showInterstitial = _ => calls.Add(("ad", Time.unscaledTime));
        rig.Screens.loadLevel = _ => calls.Add(("load", Time.unscaledTime));
        ScreensRig.Request(GameState.Paused, GameState.Gameplay, GameState.Complete);
        rig.Host.Run(0.6f);

        var pressedAt = Time.unscaledTime;
        rig.Ctx.ContinueButton.Press();
        // The finished level's shooters stay out of reach until the next level's load opens the gate.
        Assert.False(ShooterBehaviour.CanClick);
        // Input is cut in the press itself, before the fade has had a frame, so a second press
        // cannot start the sequence again.
        Assert.False(rig.Ui.CompletePanel.interactable);
        Assert.False(rig.Ui.CompletePanel.blocksRaycasts);

        rig.Host.Run(0.55f);
        Assert.Empty(calls);
        // By 0.55 s the transition is nearly shut, yet nothing has been called: the load has to
        // happen behind a closed screen.
        Assert.InRange(rig.Ui.TransitionMaterial.GetFloat("_Size"), 0f, 0.2f);
        // Brings the total to 0.62 s, just past the 0.6 s delay.
        rig.Host.Run(0.07f);
        Assert.Equal(new[] { "ad", "load" }, calls.ConvertAll(c => c.What));
        Assert.All(calls, c => Assert.Equal(0.6f, c.At - pressedAt, 0.02f));
        Assert.Equal(0f, rig.Ui.TransitionMaterial.GetFloat("_Size"), Eps);
    }

    [Fact]
    public void Continue_sequence_waits_while_game_time_is_frozen()
    {
        using var rig = new ScreensRig();
        var calls = new List<string>();
        rig.Screens.showInterstitial = _ => calls.Add("ad");
        rig.Screens.loadLevel = _ => calls.Add("load");
        ScreensRig.Request(GameState.Gameplay, GameState.Fail);

        rig.Ctx.RetryButton.Press();
        rig.Host.Run(0.3f);
        rig.Screens.Open(rig.Ui.SettingsGroup);
        rig.Host.Run(3f);
        Assert.Empty(calls);

        rig.Screens.Close(rig.Ui.SettingsGroup);
        // 0.3 s before the pause and 0.35 s after it make 0.65 s, enough for the 0.6 s delay. The
        // 3 s in between must not count, and a delay restarted on closing would not be over yet.
        rig.Host.Run(0.35f);
        Assert.Equal(new[] { "ad", "load" }, calls);
    }
}
