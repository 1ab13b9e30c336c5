using Xunit;

namespace Game.Tests.Screens;

public class SettingsPanelTests
{
    [Theory]
    [InlineData(true, false, 1, true)] // switching off: felt once, by the switch, before the change
    [InlineData(false, true, 1, true)] // switching on: felt once, after the change
    public void Vibration_switch_is_felt_once_with_the_setting_on(bool from, bool to, int haptics, bool settingAtHaptic)
    {
        using var rig = new ScreensRig();
        VibrationManager.instance.SetVibration(from);
        rig.Host.Step(); // first frame: the panel listens to its switches and sets them from the settings
        Assert.Equal(from, rig.Ui.SettingsPanel._vibrationSettingsButton!._toggle!.isOn);
        rig.Haptics.Clear();

        rig.Ui.SettingsPanel._vibrationSettingsButton._toggle.isOn = to;

        Assert.Equal(to, VibrationManager.instance.IsEnabled);
        Assert.Equal(haptics, rig.Haptics.Played.Count);
        // The service's switch follows the game's setting, so what it saw at each request is the setting then.
        Assert.All(rig.Haptics.Requests, r => Assert.Equal(settingAtHaptic, r.Enabled));
    }

    [Fact]
    public void Switches_start_from_the_stored_settings_and_sound_follows_its_switch()
    {
        using var rig = new ScreensRig();
        rig.Host.Step(); // first frame: the panel initialises its switches
        var sound = rig.Ui.SettingsPanel._audioSettingsButton!;
        Assert.Equal(Game.Features.AudioSystem._Src.AudioService.instance.IsEnabled, sound._toggle!.isOn);

        sound._toggle.isOn = !sound._toggle.isOn;
        Assert.Equal(sound._toggle.isOn, Game.Features.AudioSystem._Src.AudioService.instance.IsEnabled);
    }

    [Fact]
    public void Privacy_entries_open_the_address_and_the_consent_flow()
    {
        using var rig = new ScreensRig();
        string? opened = null;
        rig.Host.World.App.UrlOpener = url =>
        {
            opened = url;
            return System.Threading.Tasks.Task.FromResult(true);
        };
        rig.Ui.SettingsPanel._privacyPolicyLink = "https://example.org/privacy";

        ScreensRig.FindButton(rig.Ui.SettingsGroup, "PrivacyPolicyButton").Press();
        ScreensRig.FindButton(rig.Ui.SettingsGroup, "PrivacyChoicesButton").Press();

        Assert.Equal("https://example.org/privacy", opened);
        Assert.Equal(1, ((InertService)(object)rig.Ads).ConsentFlows);
    }
}
