/*
 * Plays haptic patterns through the current haptics service, but only while the player's stored
 * setting allows it. Awake publishes the instance and loads the setting, on by default, into both
 * IsEnabled and the service; SetVibration later changes both and saves the value. The Vibrate
 * methods all go through Play, which checks IsEnabled first.
 */
using Game.Features.Extensions;
using Services;

/// <summary>The single gate between the game and the haptics plugin; keeps the plugin's switch equal to the player's setting.</summary>
public sealed class VibrationManager : Behaviour
{
    public const string PrefsKey = "Vibration";

    public static VibrationManager instance = null!;

    /// <summary>
    /// Drops the static reference on a static reset, so the old instance does not outlive it.
    /// </summary>
    static VibrationManager() => World.RegisterStaticReset(() => instance = null!);

    public bool IsEnabled { get; private set; }

    /// <summary>
    /// Looked up on each use, so a change of GameServices.Current takes effect at the next call.
    /// </summary>
    private static IHapticsService Haptics => GameServices.Current.Haptics;

    protected override void Awake()
    {
        instance = this;
        IsEnabled = PlayerPrefsX.GetBool(PrefsKey, true);
        Haptics.Enabled = IsEnabled;
    }

    public void SetVibration(bool value)
    {
        IsEnabled = value;
        Haptics.Enabled = value;
        PlayerPrefsX.SetBool(PrefsKey, value);
    }

    public void VibrateSuccess() => Play(HapticPattern.Success);
    public void VibrateFailure() => Play(HapticPattern.Failure);
    public void VibrateWarning() => Play(HapticPattern.Warning);
    public void VibrateLight() => Play(HapticPattern.Light);
    public void VibrateMedium() => Play(HapticPattern.Medium);
    public void VibrateHeavy() => Play(HapticPattern.Heavy);
    public void VibrateDefault() => Play(HapticPattern.Default);
    public void VibrateSelection() => Play(HapticPattern.Selection);

    private bool IsVibrationOn() => IsEnabled;

    private void Play(HapticPattern pattern)
    {
        if (!IsVibrationOn()) return;
        Haptics.Play(pattern);
    }
}
