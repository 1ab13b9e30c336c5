namespace Game.Play.Autoplay;

/// <summary>A player who does not look at the block: how far the level gets without thinking.</summary>
public enum CarelessPolicy
{
    /// <summary>Always the first front-row shooter, into any free slot.</summary>
    First,

    /// <summary>A front-row shooter picked at random (seeded), into any free slot.</summary>
    Random,
}
