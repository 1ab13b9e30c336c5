namespace Game.Templates;

/// <summary>
/// A motion that moves a body transform relative to its rest pose (captured the first time it runs).
/// The body is <see cref="target"/>, which the figure's builder sets; never the animator's own object, which the
/// game positions. One instance per animator.
/// </summary>
public abstract class BodyMotion : IAnimatorMotion
{
    /// <summary>The float parameter, in units, that raises the body above its pose.</summary>
    public static readonly int LiftId = Animator.StringToHash("Lift");
    public Transform? target;
    private Transform? _resolved;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restScale = Vector3.One;

    public virtual float CycleLength => 1f;

    /// <summary>Adds this motion's share of the pose.</summary>
    public abstract void Pose(Animator animator, float normalizedTime, float deltaTime, ref BodyPose pose);

    /// <summary>Clears any running reaction when the state restarts.</summary>
    public virtual void Restart(Animator animator) { }

    /// <summary>Moves this motion's own state on, as <see cref="Pose"/> would, for a frame nobody sees.</summary>
    public virtual void Skip(Animator animator, float normalizedTime, float deltaTime) { }

    public void Apply(Animator animator, float normalizedTime, float deltaTime)
    {
        var body = Resolve(animator);
        if (body == null) return;
        var pose = BodyPose.Identity;
        Pose(animator, normalizedTime, deltaTime, ref pose);
        // The game raises a body it wants to stand out (a shooter under the pointer) through this parameter.
        pose.offset.Y += animator.GetFloat(LiftId);
        body.localPosition = _restPosition + pose.offset;
        body.localRotation = Quaternion.Normalize(_restRotation * pose.rotation);
        body.localScale = _restScale * pose.scale;
    }

    private Transform? Resolve(Animator animator)
    {
        var wanted = target ?? throw new InvalidOperationException(
            $"The motion of '{animator.gameObject.name}' has no body to move: its figure's builder must set the motion's target.");
        if (wanted != _resolved)
        {
            _resolved = wanted;
            if (wanted != null)
            {
                _restPosition = wanted.localPosition;
                _restRotation = wanted.localRotation;
                _restScale = wanted.localScale;
            }
        }
        return _resolved;
    }
}
