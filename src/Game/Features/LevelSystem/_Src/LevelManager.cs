// (Contract skeleton: the board work completes it.)

public sealed class LevelManager : MonoBehaviour
{
    public static LevelManager instance = null!;
    public static event Action<LevelData>? LevelLoaded;

    private static int levelIndex = 0;
    public static int LevelIndex => levelIndex;
    public string LevelIndexString => (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void LoadLevel() => LevelLoaded?.Invoke(new LevelData());
}
