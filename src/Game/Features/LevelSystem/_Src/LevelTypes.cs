// Level data: cells, levels, themes, tutorials. Plain classes loaded from assets/ by the asset loader.
// (Contract: owned by the game-flow work, which completes it.)

/// <summary>One grid cell: a kind identifier and the colours it carries.</summary>
public sealed class TargetData
{
    public int Id = -1;
    public int[] ColorIDs = new int[2];

    public TargetData() { }

    /// <summary>Copy constructor: the copy shares the source's colour array.</summary>
    public TargetData(TargetData source)
    {
        Id = source.Id;
        ColorIDs = source.ColorIDs;
    }
}

public sealed class TutorialData
{
    public string Header = "";
    public Sprite? Sprite;
    public string Description = "";
}

public sealed class LevelTheme
{
    /// <summary>Palette in authored order (order matters to GetNextId).</summary>
    public Dictionary<int, Color32> ColorIDs = new();
    public Dictionary<Color32, string> ColorNames = new();
    public Dictionary<int, Template> Shooters = new();
    public Dictionary<int, Template> Targets = new();

    /// <summary>Name of the theme file, for messages.</summary>
    public string Name = "LevelTheme";
}

public sealed class LevelData
{
    public TutorialData? TutorialData;
    public string TotalAmmo = "";
    public string TotalEnemyHealth = "";
    public string TotalEnemyCount = "";
    public string TotalPlayerUnitCount = "";
    public Dictionary<Color32, int> TargetCount = new();
    public Dictionary<Color32, int> UnitCount = new();
    public (int x, int y) _gridSize = (3, 3);
    public LevelTheme? LevelTheme;
    public float _spacing = 1f;
    public float PlayerUnitSpacing = 1f;
    public float MoveSpeedY = 0.25f;
    public TargetData?[,] _targetGrid = new TargetData?[3, 3];
    public TargetData?[,] _playerUnits = new TargetData?[4, 3];

    /// <summary>Name of the level file, for messages.</summary>
    public string Name = "LevelData";

    public float Spacing => _spacing;
    public TargetData?[,] TargetUnits => _targetGrid;
    public TargetData?[,] PlayerUnits => _playerUnits;
}
