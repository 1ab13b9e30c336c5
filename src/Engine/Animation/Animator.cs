using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

// Animation controllers with trigger and float parameters and code-defined motions.

/// <summary>A motion defined in code: moves the animator's object from its parameters and time.</summary>
public interface IAnimatorMotion
{
    /// <summary>Called each frame with the state's normalized time and the animator for its parameters.</summary>
    void Apply(Animator animator, float normalizedTime, float deltaTime);
    /// <summary>Length of one cycle in seconds.</summary>
    float CycleLength { get; }
}

/// <summary>
/// Plays one motion (the current state) on scaled time: each frame the normalized time advances by
/// delta × <see cref="speed"/> / cycle length, wrapping at 1, and the motion is applied.
/// Parameters are kept by identifier; <see cref="StringToHash"/> is stable across runs.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly HashSet<int> _triggers = new();
    private readonly Dictionary<int, bool> _bools = new();

    public IAnimatorMotion? motion;
    public float speed = 1f;
    /// <summary>Time in the current cycle, 0..1.</summary>
    public float normalizedTime;
    /// <summary>Plays on real time instead of scaled time.</summary>
    public bool unscaledTime;

    /// <summary>Whole cycles completed since the state started.</summary>
    public int CompletedCycles { get; private set; }

    /// <summary>FNV-1a over the name's UTF-16 code units: the same identifier in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => _triggers.Add(id);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => _triggers.Remove(id);
    /// <summary>True (and the trigger cleared) when the trigger was set: a motion reacts once per set.</summary>
    public bool ConsumeTrigger(int id) => _triggers.Remove(id);
    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));
    public bool IsTriggerSet(int id) => _triggers.Contains(id);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;
    public void SetBool(int id, bool value) => _bools[id] = value;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    /// <summary>Restarts the current state at a normalized time in [0, 1].</summary>
    public void PlayCurrent(float normalizedTime)
    {
        this.normalizedTime = MathUtil.Clamp01(normalizedTime);
        CompletedCycles = 0;
        if (motion is BodyMotion bm) bm.Restart(this);
    }

    /// <summary>Switches to another motion, starting at a normalized time.</summary>
    public void Play(IAnimatorMotion newMotion, float normalizedTime = 0f)
    {
        motion = newMotion;
        PlayCurrent(normalizedTime);
    }

    protected internal override void Update()
    {
        var clock = gameObject.World.Clock;
        Advance(unscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Moves the state on by <paramref name="deltaTime"/> seconds and applies the motion.</summary>
    public void Advance(float deltaTime)
    {
        var m = motion;
        if (m == null) return;
        var cycle = m.CycleLength;
        if (cycle > 0)
        {
            normalizedTime += deltaTime * speed / cycle;
            while (normalizedTime >= 1f)
            {
                normalizedTime -= 1f;
                CompletedCycles++;
            }
            while (normalizedTime < 0f) normalizedTime += 1f;
        }
        m.Apply(this, normalizedTime, deltaTime * speed);
    }
}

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
