/// <summary>Up to forty targets from the front rows backward, any column, no range limit.</summary>
public sealed class IgnoreSortingStrategy : TargetingStrategy
{
    // One list a shooter, filled again at each call: a shot looks through it at once and keeps none of it. Made
    // at its full size, so a shooter's first shot in play makes nothing.
    private readonly List<TargetBehaviour> _found = new(TwoDArrayExtensions.MaxElements);

    public override List<TargetBehaviour> FindTargets(Color32[] colors) =>
        TwoDArrayExtensions.GetFirstNonNull(TargetSpawner.TargetsGrid, _found);
}
