/*
 * Sends clicks through the host's pointer routing at the screen centre of UI objects, so whatever
 * lies on top can take them, which a direct Press would not show. Both tests let the transition
 * open for 0.6 s, clear the splash by hand and open settings by its button. The first goes on to
 * flip the sound switch and close the panel. The second presses the privacy button with a replaced
 * UrlOpener and reads the notice on the panel.
 */
using Engine;
using Xunit;

namespace Game.Tests.Screens;

public class PressRoutingTests
{
    [Fact]
    public void Real_presses_open_settings_flip_a_switch_and_close_it_while_the_splash_has_gone()
    {
        using var rig = new ScreensRig();
        var root = rig.Ctx.CanvasRoot.transform;
        var splash = rig.Ctx.Splash;
        // Paused is the state that opens the transition; Gameplay follows at once, and the opening
        // still runs to its end.
        ScreensRig.Request(GameState.Paused, GameState.Gameplay);
        rig.Host.Run(0.6f); // the iris opens

        // The splash starts up and takes every press.
        ScreensRig.ClickOn(rig.Host, ScreensRig.Find(root, "SettingsButton"));
        Assert.False(rig.Ui.SettingsGroup.interactable);

        splash.alpha = 0f;
        splash.interactable = false;
        splash.blocksRaycasts = false;
        ScreensRig.ClickOn(rig.Host, ScreensRig.Find(root, "SettingsButton"));
        Assert.True(rig.Ui.SettingsGroup.interactable);
        // Opening settings stops game time, so a panel fade tied to it would never finish.
        Assert.Equal(0f, Time.timeScale);
        rig.Host.Run(0.25f); // the panel fades in on real time

        var sound = rig.Ui.SettingsPanel._audioSettingsButton!;
        var wasOn = sound._toggle!.isOn;
        ScreensRig.ClickOn(rig.Host, sound.gameObject);
        Assert.Equal(!wasOn, sound._toggle.isOn);

        ScreensRig.ClickOn(rig.Host, ScreensRig.Find(root, "CloseButton"));
        Assert.False(rig.Ui.SettingsGroup.blocksRaycasts);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ShooterBehaviour.CanClick);
    }

    [Theory]
    [InlineData("no opener installed")]
    [InlineData("opener gives up later")]
    public void The_privacy_policy_address_shows_on_the_panel_when_no_browser_opens(string desktop)
    {
        using var rig = new ScreensRig();
        var root = rig.Ctx.CanvasRoot.transform;
        var splash = rig.Ctx.Splash;
        splash.alpha = 0f;
        splash.interactable = false;
        splash.blocksRaycasts = false;
        ScreensRig.Request(GameState.Paused);
        rig.Host.Run(0.6f); // the iris opens
        // The test holds the opener's answer: the task stays pending until SetResult, so the
        // notice can be read both before and after the verdict.
        var verdict = new System.Threading.Tasks.TaskCompletionSource<bool>();
        // Two ways to fail: the call itself throws, or its task ends in false later. Both must
        // lead to the same final notice.
        rig.Host.World.App.UrlOpener = _ => desktop == "no opener installed"
            ? throw new System.ComponentModel.Win32Exception("No such file or directory")
            : verdict.Task;
        const string link = "https://example.org/chroma/privacy";
        rig.Ui.SettingsPanel._privacyPolicyLink = link;
        var notice = rig.Ui.SettingsPanel._privacyNotice!;

        ScreensRig.ClickOn(rig.Host, ScreensRig.Find(root, "SettingsButton"));
        rig.Host.Run(0.5f);
        Assert.Equal("", notice.text);
        ScreensRig.ClickOn(rig.Host, ScreensRig.Find(root, "PrivacyPolicyButton"));

        if (desktop == "opener gives up later")
        {
            Assert.Equal(SettingsPanel.OpeningNotice + "\n" + link, notice.text);
            // The verdict comes from another thread; the panel hears of it on the main thread, in a frame.
            var answering = new System.Threading.Thread(() => verdict.SetResult(false));
            answering.Start();
            answering.Join();
            // Join shows only that SetResult has returned. The answer may reach the main thread's
            // queue a moment later, so poll PendingCount, for 10 s at the longest.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (rig.Host.World.MainThread.PendingCount == 0 && waited.Elapsed.TotalSeconds < 10) System.Threading.Thread.Sleep(1);
            // The answer is queued but no frame has run, so the text must still be the old one;
            // the Step below lets it change.
            Assert.Equal(SettingsPanel.OpeningNotice + "\n" + link, notice.text);
            rig.Host.Step();
        }
        Assert.Equal(SettingsPanel.NotOpenedNotice + "\n" + link, notice.text);
        // The notice lies inside the panel, where it can be read.
        var card = notice.transform.parent!.GetComponent<RectTransform>()!.GetScreenRect();
        var box = notice.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(card.Contains(box.min) && card.Contains(box.max), $"{box} outside {card}");
    }
}
