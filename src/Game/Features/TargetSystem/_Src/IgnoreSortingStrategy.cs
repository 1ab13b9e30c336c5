/// <summary>Up to forty targets from the front rows backward, any column, no range limit.</summary>
public sealed class IgnoreSortingStrategy : TargetingStrategy
{
    public override List<TargetBehaviour> FindTargets(Color32[] colors) =>
        TwoDArrayExtensions.GetFirstNonNull(TargetSpawner.TargetsGrid);
}
