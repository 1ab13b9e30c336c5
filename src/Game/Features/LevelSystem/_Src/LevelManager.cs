/// <summary>
/// Knows which level is played, builds it, drives the progress bar and keeps the player's progress. The list
/// plays in order and wraps; the stored index keeps counting so the level number shown keeps growing.
/// </summary>
public sealed class LevelManager : Behaviour
{
    static LevelManager() => World.RegisterStaticReset(() =>
    {
        instance = null!;
        LevelLoaded = null;
        levelIndex = 0;
    });

    public static LevelManager instance = null!;
    public static event Action<LevelData>? LevelLoaded;

    private static int levelIndex;
    private const string levelKey = "LevelIndex";

    // Editor-set by the scene builder.
    public bool HardLoad;
    public LevelData? levelData;
    public LevelData[] levels = Array.Empty<LevelData>();
    public ShooterManager? shooterManager;
    public TargetSpawner? targetSpawner;
    public LevelTextUpdater? levelTextUpdater;
    public Slider? enemySlider;
    /// <summary>A designer's level file, read again at every load; null when it is broken (the last good copy plays).</summary>
    public Func<LevelData?>? levelSource;

    private int maxEnemyCount;

    public LevelTheme? CurrentLevelTheme => levelData?.LevelTheme;
    public string LevelIndexString => ((long)levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static int LevelIndex => levelIndex;

    /// <summary>Number of targets of the loaded level.</summary>
    public int MaxEnemyCount => maxEnemyCount;

    /// <summary>The level the last load built.</summary>
    public LevelData? LoadedLevel { get; private set; }

    protected override void Awake()
    {
        instance = this;
        levelIndex = PlayerPrefs.GetInt(levelKey, 0);
        if (levelIndex < 0)
        {
            // No play can reach a negative index; a hand-edited or damaged file starts over rather than load nothing.
            Log.Warning($"[LevelManager] The stored level index {levelIndex} is negative; starting from the first level.");
            levelIndex = 0;
        }
        if (!Application.isEditor) HardLoad = false;
        BulletPool.instance.Initialize();
    }

    protected override void OnEnable() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnGameStateChanged;

    /// <summary>The level <see cref="LoadLevel()"/> would load now (without reading a designer's file again).</summary>
    public LevelData? UpcomingLevel =>
        HardLoad ? levelData : levels.Length == 0 ? null : levels[(int)((uint)levelIndex % (uint)levels.Length)];

    public void LoadLevel()
    {
        if (levelSource?.Invoke() is { } fresh)
        {
            levels = new[] { fresh };
            levelData = fresh;
        }
        var chosen = levels[(int)((uint)levelIndex % (uint)levels.Length)];
        if (HardLoad) chosen = levelData!;
        LoadLevel(chosen);
    }

    /// <summary>Starts taking the finished level's block away behind a covered screen (the next load ends it).</summary>
    public void ClearAhead() => targetSpawner?.ClearAhead();

    public void LoadLevel(LevelData data)
    {
        BulletPool.instance.Kill();
        shooterManager!.Initialize(data.PlayerUnits, data);
        targetSpawner!.Initialize(data);
        LoadedLevel = data;
        LevelLoaded?.Invoke(data);
        SetSlider(data);
        if (levelTextUpdater != null) levelTextUpdater.UpdateText();
        GameManager.ChangeGameState?.Invoke(GameState.Paused);
    }

    public void SetSlider(LevelData levelData1)
    {
        maxEnemyCount = 0;
        var grid = levelData1.TargetUnits;
        for (var r = 0; r < grid.GetLength(0); r++)
            for (var c = 0; c < grid.GetLength(1); c++)
            {
                var cell = grid[r, c];
                if (cell != null && cell.Id >= 0) maxEnemyCount++;
            }
        if (enemySlider == null) return;
        // A kill's move of the bar may still be running (a restart straight after a kill): it must not finish
        // over the fresh count.
        Tweens.Kill(enemySlider);
        enemySlider.maxValue = maxEnemyCount;
        enemySlider.value = 0f;
    }

    public void OnEnemyKilled(uint currentEnemyCount)
    {
        if (enemySlider == null) return;
        Tweens.Kill(enemySlider);
        var killed = (long)maxEnemyCount - currentEnemyCount;
        enemySlider.TweenValue(killed, 0.13f).SetEase(Ease.InOutSine).SetId(enemySlider);
    }

    public void OnGameStateChanged(GameState state)
    {
        if (state != GameState.Complete) return;
        // The count stops at the largest index rather than wrap to a negative one.
        if (levelIndex < int.MaxValue) levelIndex++;
        PlayerPrefs.SetInt(levelKey, levelIndex);
    }
}
