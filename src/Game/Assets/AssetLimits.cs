namespace Game.Assets;

/// <summary>
/// The largest values the lane and the window can show, and the largest files worth reading. A level beyond them
/// would not fit on screen, would take minutes to play through, or would only be a typing mistake.
/// </summary>
public static class AssetLimits
{
    public const int MaxTargetRows = 200;
    public const int MaxTargetColumns = 12;
    public const int MaxTargets = 1500;
    public const int MaxShooterRows = 24;
    public const int MaxShooterColumns = 10;
    /// <summary>Widest block, centre of the first column to centre of the last, in world units.</summary>
    public const float MaxBlockWidth = 12f;
    /// <summary>Widest shooter bank, centre to centre, in world units.</summary>
    public const float MaxBankWidth = 13.5f;
    public const float MaxSpacing = 3f;
    public const float MaxSpeed = 5f;
    public const float MaxFireRate = 10f;
    public const int MaxAmmo = 100;
    public const int MaxHealth = 100;
    public const int MaxJsonBytes = 1 << 20;
    public const int MaxPictureBytes = 16 << 20;
    public const int MaxSoundBytes = 16 << 20;
}
