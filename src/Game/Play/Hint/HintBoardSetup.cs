namespace Game.Play.Hint;

/// <summary>
/// What a <see cref="HintBoard"/> starts from: the board read off the scene, cell by cell. Grids are row-major
/// [row, column] as in the game (the target block's front row is its last row, the shooter grid's is row 0);
/// colours are indices into a table of the board's own making; times are in game seconds.
/// </summary>
public sealed class HintBoardSetup
{
    public int TargetRows { get; init; }
    public int TargetColumns { get; init; }
    /// <summary>Per cell: the target's colour, or -1 where the cell is empty.</summary>
    public int[] CellColour { get; init; } = Array.Empty<int>();
    public int[] CellHealth { get; init; } = Array.Empty<int>();
    /// <summary>Per cell: game seconds until the bullet that kills it lands, or -1 when none is in flight.</summary>
    public float[] CellLandsIn { get; init; } = Array.Empty<float>();
    /// <summary>Per cell: x² + y² of its world position (its distance from the origin, less the lane's axis).</summary>
    public float[] CellCrossDistance2 { get; init; } = Array.Empty<float>();
    /// <summary>World z of the block (its back row stands <c>rows - 1</c> further).</summary>
    public float BlockZ { get; init; }
    /// <summary>World units along z per game second (negative: toward the bank).</summary>
    public float Speed { get; init; }
    public bool Running { get; init; }
    /// <summary>The advance's frame counter (its fast-forward check runs on every 30th) and the game's time scale.</summary>
    public uint AdvanceFrame { get; init; }
    public float TimeScale { get; init; } = 1f;
    /// <summary>The stall check's frame counter (it looks on every 30th frame).</summary>
    public uint StallCheckFrame { get; init; }
    /// <summary>Game seconds until the no-match countdown running now sends a shooter back, or -1 when none runs.</summary>
    public float CountdownLeft { get; init; } = -1f;
    /// <summary>The block's z at which its front row (local z 0) counts as at the bank.</summary>
    public float BankLine { get; init; }
    public int TargetsLeft { get; init; }
    public int ColourCount { get; init; }

    /// <summary>Every shooter of the board, waiting or seated; grids and slots index into it.</summary>
    public HintShooter[] Shooters { get; init; } = Array.Empty<HintShooter>();
    public int ShooterRows { get; init; }
    public int ShooterColumns { get; init; }
    public int[] ShooterGrid { get; init; } = Array.Empty<int>();

    /// <summary>Per turret slot: the seated shooter or -1, and (for a seated one) its shots left and timer.</summary>
    public int[] SlotShooter { get; init; } = Array.Empty<int>();
    public int[] SlotAmmo0 { get; init; } = Array.Empty<int>();
    public int[] SlotAmmo1 { get; init; } = Array.Empty<int>();
    public float[] SlotSinceShot { get; init; } = Array.Empty<float>();
    /// <summary>Game seconds until a spent shooter's slot is free again, or -1 while it still has shots.</summary>
    public float[] SlotFreeIn { get; init; } = Array.Empty<float>();
}
