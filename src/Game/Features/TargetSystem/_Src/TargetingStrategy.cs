/// <summary>
/// Decides which targets a shooter may try, and in which order. Colour choice is the shooter's. The list returned may
/// be the one the next call fills again: read it before asking again.
/// </summary>
public abstract class TargetingStrategy : Behaviour
{
    public virtual List<TargetBehaviour> FindTargets(Color32[] colors) => new();
}
