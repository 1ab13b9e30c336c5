using Game.Features.Extensions;

namespace Game.Accessibility;

/// <summary>The player's "Symbols" switch: shapes drawn on every coloured figure, stored under "ColorSymbols".</summary>
public static class ColorSymbolsSetting
{
    public const string Key = "ColorSymbols";

    /// <summary>Off when never set: desktops give no reliable signal that the player asked for accessibility aids.</summary>
    public static bool Load()
    {
        var on = PlayerPrefsX.GetBool(Key, false);
        SymbolDecal.Enabled = on;
        return on;
    }

    public static void Set(bool on)
    {
        SymbolDecal.Enabled = on;
        PlayerPrefsX.SetBool(Key, on);
    }
}
