namespace Game.Features.Extensions;

/// <summary>Booleans in the integer store: 1 is true, anything else false, an absent key the caller's default.</summary>
public static class PlayerPrefsX
{
    public static bool GetBool(string name, bool defaultValue) => PlayerPrefs.GetInt(name, defaultValue ? 1 : 0) == 1;

    public static bool GetBool(string name) => GetBool(name, false);

    /// <summary>Stores the switch; false when the folder refused the write (the value is then kept in memory only).</summary>
    public static bool SetBool(string name, bool value)
    {
        PlayerPrefs.SetInt(name, value ? 1 : 0);
        // A refused write never throws into play: the store says it is behind the file instead.
        return World.Current is not { } world || !world.Prefs.Unsaved;
    }
}
