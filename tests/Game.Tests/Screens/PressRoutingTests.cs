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
        var splash = (CanvasGroup)rig.Ctx.Named["SplashScreen"];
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
}
