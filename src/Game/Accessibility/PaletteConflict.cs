using System.Globalization;

namespace Game.Accessibility;

/// <summary>Two palette colours that one kind of vision cannot tell apart.</summary>
public sealed record PaletteConflict(int FirstId, int SecondId, VisionDeficiency Deficiency, double DeltaE, double Threshold)
{
    public override string ToString()
    {
        // Round the shown difference down so it never reads as equal to the threshold it missed.
        var shown = Math.Floor(DeltaE * 10) / 10;
        return string.Create(CultureInfo.InvariantCulture,
            $"colours {FirstId} and {SecondId} cannot be told apart under {ColorVision.Describe(Deficiency)} (ΔE {shown:0.0} < {Threshold:0.##})");
    }
}
