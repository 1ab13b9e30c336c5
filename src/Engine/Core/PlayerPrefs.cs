namespace Engine;

/// <summary>The running world's stored values.</summary>
public static class PlayerPrefs
{
    private static PrefsStore S => World.CurrentOrThrow.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>Writes already go through at once; this writes again what a refused write left in memory.</summary>
    public static void Save() => S.Save();
}
