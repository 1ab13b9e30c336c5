/// <summary>The front-most remaining target of each column, within range.</summary>
public sealed class FirstColumnTargeting : TargetingStrategy
{
    public override List<TargetBehaviour> FindTargets(Color32[] colors) =>
        TwoDArrayExtensions.GetFirstNonNullInEachRow(TargetSpawner.TargetsGrid);
}
