// (Contract skeleton: the game-flow work completes it.)

/// <summary>The single gate between the game and the haptics plugin.</summary>
public sealed class VibrationManager : MonoBehaviour
{
    public static VibrationManager instance = null!;

    public bool IsEnabled { get; private set; }

    public void SetVibration(bool value) => IsEnabled = value;
    public void VibrateSuccess() { }
    public void VibrateFailure() { }
    public void VibrateWarning() { }
    public void VibrateLight() { }
    public void VibrateMedium() { }
    public void VibrateHeavy() { }
    public void VibrateDefault() { }
    public void VibrateSelection() { }
}
