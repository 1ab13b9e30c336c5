/// <summary>The front-most remaining target of each column, within range.</summary>
public sealed class FirstColumnTargeting : TargetingStrategy
{
    // One list a shooter, filled again at each call: a shot looks through it at once and keeps none of it. Made
    // at its full size, so a shooter's first shot in play makes nothing.
    private readonly List<TargetBehaviour> _found = new(TwoDArrayExtensions.MaxElements);

    public override List<TargetBehaviour> FindTargets(Color32[] colors) =>
        TwoDArrayExtensions.GetFirstNonNullInEachRow(TargetSpawner.TargetsGrid, _found);
}
