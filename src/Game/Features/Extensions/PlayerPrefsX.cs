namespace Game.Features.Extensions;

/// <summary>Booleans in the integer store: 1 is true, anything else false, an absent key the caller's default.</summary>
public static class PlayerPrefsX
{
    public static bool GetBool(string name, bool defaultValue) => PlayerPrefs.GetInt(name, defaultValue ? 1 : 0) == 1;

    public static bool GetBool(string name) => GetBool(name, false);

    public static bool SetBool(string name, bool value)
    {
        try
        {
            PlayerPrefs.SetInt(name, value ? 1 : 0);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
