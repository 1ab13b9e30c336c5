/// <summary>Keeps the level label reading "Level " and the 1-based level number.</summary>
public sealed class LevelTextUpdater : Behaviour
{
    public Text? _tmpText;

    protected override void OnEnable() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnGameStateChanged;

    private void OnGameStateChanged(GameState state)
    {
        // The index has already moved on by Complete; the label follows with the next load.
        if (state is GameState.Paused or GameState.Gameplay) UpdateText();
    }

    public void UpdateText()
    {
        if (_tmpText != null) _tmpText.text = "Level " + LevelManager.instance.LevelIndexString;
    }
}
