namespace Game.Templates;

// The figures' own motions: they move a figure's body (its child named "Body") about its rest pose.

/// <summary>An offset from a transform's rest pose that motions add up.</summary>
public struct BodyPose
{
    public Vector3 offset;
    public Quaternion rotation;
    public Vector3 scale;

    public static BodyPose Identity => new() { rotation = Quaternion.Identity, scale = Vector3.One };
}

/// <summary>
/// A motion that moves a body transform relative to its rest pose (captured the first time it runs).
/// The body is <see cref="target"/> when set, else the animator's child named "Body" (or "body"), else its
/// first child; never the animator's own object, which the game positions. One instance per animator.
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
        var wanted = target ?? FindBody(animator.transform);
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

    private static Transform? FindBody(Transform root) =>
        root.Find("Body") ?? root.Find("body") ?? (root.childCount > 0 ? root.GetChild(0) : null);
}

/// <summary>A gentle up-and-down bob with a slight breathing squash.</summary>
public sealed class IdleBobMotion : BodyMotion
{
    public float cycleLength = 1.6f;
    public float height = 0.04f;
    public float squash = 0.03f;

    public override float CycleLength => cycleLength;

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        var s = MathF.Sin(t * 2f * MathF.PI);
        pose.offset.Y += height * (0.5f + 0.5f * s);
        pose.scale *= new Vector3(1f - squash * s * 0.5f, 1f + squash * s, 1f - squash * s * 0.5f);
    }
}

/// <summary>A stepping hop and side-to-side rock; its rate and size follow the float parameter (default "Speed").</summary>
public sealed class WalkCycleMotion : BodyMotion
{
    private int _speedId = Animator.StringToHash("Speed");
    private string _speedParameter = "Speed";
    private float _phase;

    /// <summary>Steps per second at a "Speed" of 1.</summary>
    public float stepsPerSecond = 3f;
    public float hopHeight = 0.08f;
    public float rockDegrees = 8f;
    /// <summary>"Speed" at which the motion reaches its full size.</summary>
    public float fullSpeed = 1f;

    public string speedParameter
    {
        get => _speedParameter;
        set { _speedParameter = value; _speedId = Animator.StringToHash(value); }
    }

    public override void Restart(Animator animator) => _phase = 0;

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        var spd = MathF.Max(0f, animator.GetFloat(_speedId));
        if (spd <= 0f) return;
        _phase = (_phase + dt * stepsPerSecond * spd * 0.5f) % 1f;
        var amount = fullSpeed > 0 ? MathF.Min(1f, spd / fullSpeed) : 1f;
        var a = _phase * 2f * MathF.PI;
        pose.offset.Y += hopHeight * amount * MathF.Abs(MathF.Sin(a));
        pose.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rockDegrees * amount * MathUtil.Deg2Rad * MathF.Sin(a));
    }
}

/// <summary>A short flinch (tilt back and squash) that plays each time the trigger (default "Damage") is set.</summary>
public sealed class DamageReactionMotion : BodyMotion
{
    private int _triggerId = Animator.StringToHash("Damage");
    private string _triggerName = "Damage";
    private float _elapsed = float.PositiveInfinity;

    public float duration = 0.3f;
    public float tiltDegrees = 18f;
    public float squash = 0.15f;

    public string triggerName
    {
        get => _triggerName;
        set { _triggerName = value; _triggerId = Animator.StringToHash(value); }
    }

    /// <summary>True while the flinch is playing.</summary>
    public bool IsPlaying => _elapsed < duration;

    public override void Restart(Animator animator) => _elapsed = float.PositiveInfinity;

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        if (animator.ConsumeTrigger(_triggerId)) _elapsed = 0f;
        _elapsed += dt; // the flinch shows from the frame it is triggered
        if (!(_elapsed < duration)) return;
        // Sharp in, eased out.
        var k = _elapsed / duration;
        var w = MathF.Sin(MathF.PI * MathF.Sqrt(k));
        pose.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tiltDegrees * w * MathUtil.Deg2Rad);
        pose.scale *= new Vector3(1f + squash * w * 0.5f, 1f - squash * w, 1f + squash * w * 0.5f);
    }
}

/// <summary>Several body motions on one body, added together; the cycle is the first part's.</summary>
public sealed class CombinedMotion : BodyMotion
{
    private readonly BodyMotion[] _parts;

    public CombinedMotion(params BodyMotion[] parts) => _parts = parts;

    public IReadOnlyList<BodyMotion> Parts => _parts;

    public override float CycleLength => _parts.Length > 0 ? _parts[0].CycleLength : 1f;

    public override void Restart(Animator animator)
    {
        foreach (var p in _parts) p.Restart(animator);
    }

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        foreach (var p in _parts) p.Pose(animator, t, dt, ref pose);
    }
}
