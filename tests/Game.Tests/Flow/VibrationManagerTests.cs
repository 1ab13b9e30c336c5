/*
 * Checks that VibrationManager takes its on/off state from the stored "Vibration" number, passes
 * it to the haptics service and sends a pattern only while on. Each test starts a FlowWorld
 * through Boot, calls the manager, then reads what the recording service in w.Haptics collected.
 */
using System.Linq;
using Engine;
using Services;
using Xunit;

namespace Game.Tests.Flow;

public class VibrationManagerTests
{
    /// <summary>
    /// The number is stored before the component is created, so the manager finds it when it
    /// starts. A null leaves the key unset.
    /// </summary>
    private static VibrationManager Boot(FlowWorld w, int? stored)
    {
        if (stored is { } v) PlayerPrefs.SetInt("Vibration", v);
        VibrationManager? manager = null;
        // The manager is created inside the boot callback, so the return below relies on w.Boot
        // having run it.
        w.Boot(_ => manager = new GameObject("Haptics").AddComponent<VibrationManager>());
        return manager!;
    }

    /// <summary>
    /// An unset key means on; of the stored numbers only 1 does, so 5 is off like 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void Stored_setting_decides_whether_haptics_play(int? stored, bool plays)
    {
        using var w = new FlowWorld();
        var manager = Boot(w, stored);
        Assert.Equal(plays, manager.IsEnabled);
        Assert.Equal(plays, w.Haptics.Enabled);
        manager.VibrateSelection();
        Assert.Equal(plays ? new[] { HapticPattern.Selection } : System.Array.Empty<HapticPattern>(), w.Haptics.Requests.Select(r => r.Pattern).ToArray());
    }

    [Fact]
    public void Switching_updates_the_plugin_switch_and_the_store()
    {
        using var w = new FlowWorld();
        var manager = Boot(w, 0);
        manager.SetVibration(true);
        manager.VibrateSelection();
        Assert.Equal(new[] { HapticPattern.Selection }, w.Haptics.Played);
        Assert.Equal(1, PlayerPrefs.GetInt("Vibration"));

        manager.SetVibration(false);
        manager.VibrateSuccess();
        manager.VibrateFailure();
        manager.VibrateWarning();
        manager.VibrateLight();
        manager.VibrateMedium();
        manager.VibrateHeavy();
        manager.VibrateDefault();
        manager.VibrateSelection();
        // The one request dates from before the switch-off; the eight calls since added none.
        Assert.Single(w.Haptics.Requests);
        Assert.False(w.Haptics.Enabled);
        Assert.Equal(0, PlayerPrefs.GetInt("Vibration"));

        manager.SetVibration(true);
        manager.VibrateSuccess();
        manager.VibrateFailure();
        manager.VibrateWarning();
        manager.VibrateLight();
        manager.VibrateMedium();
        manager.VibrateHeavy();
        manager.VibrateDefault();
        // Played accumulates over the whole test, so the first Selection leads the seven later
        // patterns.
        Assert.Equal(
            new[] { HapticPattern.Selection, HapticPattern.Success, HapticPattern.Failure, HapticPattern.Warning, HapticPattern.Light, HapticPattern.Medium, HapticPattern.Heavy, HapticPattern.Default },
            w.Haptics.Played);
    }
}
