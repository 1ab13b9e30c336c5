using System.Collections.Generic;

namespace Engine;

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
    /// <summary>
    /// When set, the motion poses the figure only while this renderer is being drawn (a figure out of view or
    /// drawn by nobody, as in a headless run, only keeps time). The pose must be for the eye alone.
    /// </summary>
    public MeshRenderer? shownBy;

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
        motion?.Restart(this);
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
        Advance(unscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime, clock.FrameCount);
    }

    /// <summary>Moves the state on by <paramref name="deltaTime"/> seconds and applies the motion.</summary>
    public void Advance(float deltaTime) => Advance(deltaTime, gameObject.World.Clock.FrameCount);

    private void Advance(float deltaTime, int frame)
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
        var seen = shownBy;
        if (seen != null && !seen.DrawnSince(frame)) m.Skip(this, normalizedTime, deltaTime * speed);
        else m.Apply(this, normalizedTime, deltaTime * speed);
    }
}
