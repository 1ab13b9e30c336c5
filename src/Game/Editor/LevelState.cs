namespace Game.Editor;

/// <summary>Everything a level file holds, as the editor changes it. <see cref="Clone"/> is one step of the history.</summary>
public sealed class LevelState
{
    public string Theme = "";
    /// <summary>Null: no tutorial popup.</summary>
    public string? Tutorial;
    public float Spacing = 1f;
    public float PlayerUnitSpacing = 1f;
    public float MoveSpeedY = 0.25f;
    public CellGrid Targets = new(3, 3);
    public CellGrid Shooters = new(4, 3);

    public CellGrid Grid(EditorGrid grid) => grid == EditorGrid.Targets ? Targets : Shooters;

    public LevelState Clone() => new()
    {
        Theme = Theme,
        Tutorial = Tutorial,
        Spacing = Spacing,
        PlayerUnitSpacing = PlayerUnitSpacing,
        MoveSpeedY = MoveSpeedY,
        Targets = Targets.Clone(),
        Shooters = Shooters.Clone(),
    };
}
