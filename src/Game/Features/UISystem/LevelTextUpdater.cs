// (Contract skeleton: the screens work completes it.)

public sealed class LevelTextUpdater : MonoBehaviour
{
    public Text? _tmpText;

    public void UpdateText()
    {
        if (_tmpText != null) _tmpText.text = "Level " + LevelManager.instance.LevelIndexString;
    }
}
