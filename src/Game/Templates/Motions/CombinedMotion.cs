/*
 * Plays several motions as one: calls go to the parts in array order, and only this object's own
 * target is moved.
 */
namespace Game.Templates;

/// <summary>Several body motions on one body, added together; the cycle is the first part's.</summary>
public sealed class CombinedMotion : BodyMotion
{
    private readonly BodyMotion[] _parts;

    /// <summary>
    /// An array passed in is kept, not copied.
    /// </summary>
    public CombinedMotion(params BodyMotion[] parts) => _parts = parts;

    public IReadOnlyList<BodyMotion> Parts => _parts;

    public override float CycleLength => _parts.Length > 0 ? _parts[0].CycleLength : 1f;

    public override void Restart(Animator animator)
    {
        foreach (var p in _parts) p.Restart(animator);
    }

    public override void Skip(Animator animator, float t, float dt)
    {
        foreach (var p in _parts) p.Skip(animator, t, dt);
    }

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        // Parts share one pose; rotations multiply, so their order can matter.
        foreach (var p in _parts) p.Pose(animator, t, dt, ref pose);
    }
}
