/// <summary>Decides which targets a shooter may try, and in which order. Colour choice is the shooter's.</summary>
public abstract class TargetingStrategy : Behaviour
{
    public virtual List<TargetBehaviour> FindTargets(Color32[] colors) => new();
}

/// <summary>The front-most remaining target of each column, within range.</summary>
public sealed class FirstColumnTargeting : TargetingStrategy
{
    public override List<TargetBehaviour> FindTargets(Color32[] colors) =>
        TwoDArrayExtensions.GetFirstNonNullInEachRow(TargetSpawner.TargetsGrid);
}

/// <summary>Up to forty targets from the front rows backward, any column, no range limit.</summary>
public sealed class IgnoreSortingStrategy : TargetingStrategy
{
    public override List<TargetBehaviour> FindTargets(Color32[] colors) =>
        TwoDArrayExtensions.GetFirstNonNull(TargetSpawner.TargetsGrid);
}
