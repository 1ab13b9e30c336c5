/// <summary>A level: two grids of cells, a theme, spacings, the advance speed and an optional tutorial.</summary>
public sealed class LevelData
{
    public TutorialData? TutorialData;
    // Editor summaries; nothing in the game reads them (the loader fills them for tools).
    public string TotalAmmo = "";
    public string TotalEnemyHealth = "";
    public string TotalEnemyCount = "";
    public string TotalPlayerUnitCount = "";
    public Dictionary<Color32, int> TargetCount = new();
    public Dictionary<Color32, int> UnitCount = new();
    public (int x, int y) _gridSize = (3, 3);
    private LevelTheme? _levelTheme;
    public float _spacing = 1f;
    private float _playerUnitSpacing = 1f;
    private float _moveSpeedY = 0.25f;
    public TargetData?[,] _targetGrid = new TargetData?[3, 3];
    public TargetData?[,] _playerUnits = new TargetData?[4, 3];

    /// <summary>Name of the level file, for messages.</summary>
    public string Name = "LevelData";

    public LevelTheme? LevelTheme { get => _levelTheme; set => _levelTheme = value; }
    public void SetLevelTheme(LevelTheme levelTheme) => _levelTheme = levelTheme;

    public float Spacing => _spacing;
    public float PlayerUnitSpacing { get => _playerUnitSpacing; set => _playerUnitSpacing = value; }
    public float MoveSpeedY { get => _moveSpeedY; set => _moveSpeedY = value; }
    public TargetData?[,] TargetUnits => _targetGrid;
    public TargetData?[,] PlayerUnits => _playerUnits;
}
