/// <summary>The front-most remaining target of each column, within range.</summary>
public sealed class FirstColumnTargeting : TargetingStrategy
{
    // One list a shooter, filled again at each call: a shot looks through it at once and keeps none of it.
    private readonly List<TargetBehaviour> _found = new();

    public override List<TargetBehaviour> FindTargets(Color32[] colors) =>
        TwoDArrayExtensions.GetFirstNonNullInEachRow(TargetSpawner.TargetsGrid, _found);
}
