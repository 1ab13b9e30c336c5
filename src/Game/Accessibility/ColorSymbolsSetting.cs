using Game.Features.Extensions;

namespace Game.Accessibility;

/// <summary>The player's "Symbols" switch: shapes drawn on every coloured figure, stored under "ColorSymbols".</summary>
public static class ColorSymbolsSetting
{
    public const string Key = "ColorSymbols";

    /// <summary>Whether the running world shows its symbols now; off in each fresh world until loaded.</summary>
    public static bool Enabled
    {
        get => World.Current is { } w && RenderRegistry.Of(w).DecalsShown;
        private set => RenderRegistry.Of(World.Current ?? throw new InvalidOperationException("No world is running.")).DecalsShown = value;
    }

    /// <summary>Off when never set: desktops give no reliable signal that the player asked for accessibility aids.</summary>
    public static bool Load()
    {
        var on = PlayerPrefsX.GetBool(Key, false);
        Enabled = on;
        return on;
    }

    public static void Set(bool on)
    {
        Enabled = on;
        PlayerPrefsX.SetBool(Key, on);
    }
}
