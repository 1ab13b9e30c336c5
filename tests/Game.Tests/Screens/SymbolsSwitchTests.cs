/*
 * Covers the colour symbols setting from two sides. The switch on the settings panel must turn it
 * on, store 1 in PlayerPrefs and give one haptic. The static ColorSymbolsSetting must find the
 * stored value again in a later world, which takes no screens, only two hosts in turn on one data
 * directory.
 */
using Engine;
using Xunit;

namespace Game.Tests.Screens;

public class SymbolsSwitchTests
{
    [Fact]
    public void Symbols_switch_is_off_by_default_and_turns_the_symbols_on_with_a_haptic()
    {
        using var rig = new ScreensRig();
        // The panel sets up its switches in its first frame.
        rig.Host.Step();
        var symbols = rig.Ui.SettingsPanel._symbolsSettingsButton!;
        Assert.False(symbols._toggle!.isOn);
        Assert.False(Game.Accessibility.ColorSymbolsSetting.Enabled);
        // Drops anything played during start-up, so that Single counts the flip alone.
        rig.Haptics.Played.Clear();

        symbols._toggle.isOn = true;

        Assert.True(Game.Accessibility.ColorSymbolsSetting.Enabled);
        Assert.Equal(1, PlayerPrefs.GetInt(Game.Accessibility.ColorSymbolsSetting.Key, 0));
        Assert.Single(rig.Haptics.Played);
    }

    [Fact]
    public void Symbols_setting_survives_a_fresh_world()
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chroma-symbols-" + System.Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed before the next one starts, so the value can reach it only
            // through the directory.
            using (new HeadlessHost(new WorldOptions { DataDirectory = dir }))
                Game.Accessibility.ColorSymbolsSetting.Set(true);
            using (new HeadlessHost(new WorldOptions { DataDirectory = dir }))
            {
                Assert.False(Game.Accessibility.ColorSymbolsSetting.Enabled); // a fresh world starts with the switch unread
                Assert.True(Game.Accessibility.ColorSymbolsSetting.Load());
                Assert.True(Game.Accessibility.ColorSymbolsSetting.Enabled);
            }
        }
        finally
        {
            if (System.IO.Directory.Exists(dir)) System.IO.Directory.Delete(dir, true);
        }
    }
}
