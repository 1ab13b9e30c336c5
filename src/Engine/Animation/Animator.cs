using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Plays one motion (the current state) on scaled time: each frame the normalized time advances by
/// delta × <see cref="speed"/> / cycle length, wrapping at 1, and the motion is applied.
/// Parameters are kept by identifier; <see cref="StringToHash"/> is stable across runs.
/// </summary>
public sealed class Animator : Behaviour
{
    // Made with room for a few parameters: a figure's first hit or run in play then makes nothing.
    private readonly Dictionary<int, float> _floats = new(4);
    private readonly HashSet<int> _triggers = new(4);
    private readonly Dictionary<int, bool> _bools = new();

    private IAnimatorMotion? _motion;
    private float _speed = 1f;
    private float _normalizedTime;
    private bool _unscaledTime;

    // Each of these settles the frames a sleeping animator owes before it is read or changed.
    public IAnimatorMotion? motion
    {
        get { CatchUp(); return _motion; }
        set { CatchUp(); _motion = value; }
    }

    public float speed
    {
        get { CatchUp(); return _speed; }
        set { CatchUp(); _speed = value; }
    }

    /// <summary>Time in the current cycle, 0..1.</summary>
    public float normalizedTime
    {
        get { CatchUp(); return _normalizedTime; }
        set { CatchUp(); _normalizedTime = value; }
    }

    /// <summary>Plays on real time instead of scaled time.</summary>
    public bool unscaledTime
    {
        get { CatchUp(); return _unscaledTime; }
        set { CatchUp(); _unscaledTime = value; }
    }
    /// <summary>
    /// When set, the motion poses the figure only while this renderer is being drawn (a figure out of view or
    /// drawn by nobody, as in a headless run, only keeps time). The pose must be for the eye alone.
    /// </summary>
    public MeshRenderer? shownBy;

    /// <summary>Whole cycles completed since the state started.</summary>
    public int CompletedCycles
    {
        get
        {
            CatchUp();
            return _completedCycles;
        }
    }

    private int _completedCycles;

    // While nobody sees the figure the animator leaves the frame loop and owes the frames after _accountedFrame; it
    // replays them, with each frame's own delta, as soon as anything asks or changes its state, or the figure is
    // drawn again. So the motion's state is exactly the one frame-by-frame skipping gives. A pause (disabled while
    // asleep) owes the frames up to _pausedAt and none up to _resumedAt.
    private bool _asleep;
    private int _accountedFrame;
    private int _pausedAt = -1;
    private int _resumedAt = -1;
    private bool _replaying;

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
    public void SetTrigger(int id)
    {
        CatchUp();
        _triggers.Add(id);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id)
    {
        CatchUp();
        _triggers.Remove(id);
    }

    /// <summary>True (and the trigger cleared) when the trigger was set: a motion reacts once per set.</summary>
    public bool ConsumeTrigger(int id)
    {
        CatchUp();
        return _triggers.Remove(id);
    }

    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));
    public bool IsTriggerSet(int id)
    {
        CatchUp();
        return _triggers.Contains(id);
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        CatchUp();
        _floats[id] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value)
    {
        CatchUp();
        _bools[id] = value;
    }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    /// <summary>Restarts the current state at a normalized time in [0, 1].</summary>
    public void PlayCurrent(float normalizedTime)
    {
        CatchUp();
        _normalizedTime = MathUtil.Clamp01(normalizedTime);
        _completedCycles = 0;
        _motion?.Restart(this);
    }

    /// <summary>Switches to another motion, starting at a normalized time.</summary>
    public void Play(IAnimatorMotion newMotion, float normalizedTime = 0f)
    {
        CatchUp();
        _motion = newMotion;
        PlayCurrent(normalizedTime);
    }

    protected internal override void Update()
    {
        var clock = gameObject.World.Clock;
        var shown = Advance(_unscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime, clock.FrameCount);
        // One sleeper a renderer: a second animator shown by the same one keeps its frames.
        if (!shown && shownBy is { Sleeper: null } && !_unscaledTime && _motion != null) Sleep(clock.FrameCount);
    }

    /// <summary>Moves the state on by <paramref name="deltaTime"/> seconds and applies the motion.</summary>
    public void Advance(float deltaTime)
    {
        CatchUp();
        Advance(deltaTime, gameObject.World.Clock.FrameCount);
    }

    protected internal override void OnDisable()
    {
        if (!_asleep || _replaying) return;
        // Frames while disabled are not owed; a second pause while one is owed settles the first.
        if (_pausedAt >= 0) CatchUp();
        _pausedAt = EffectiveFrame();
        _resumedAt = -1;
    }

    protected internal override void OnEnable()
    {
        if (_asleep && _pausedAt >= 0 && _resumedAt < 0) _resumedAt = EffectiveFrame();
    }

    private void Sleep(int frame)
    {
        var world = gameObject.World;
        world.KeepDeltas();
        _asleep = true;
        _accountedFrame = frame;
        _pausedAt = -1;
        _resumedAt = -1;
        shownBy!.Sleeper = this;
        world.SuspendUpdates(this);
    }

    /// <summary>The figure is drawn again: settle what is owed and take part in the frame loop from the next frame.</summary>
    internal void WakeForDrawing()
    {
        if (!_asleep) return;
        CatchUp();
        _asleep = false;
        if (IsAlive) gameObject.World.ResumeUpdates(this);
    }

    // The last frame whose update this animator would have had by now.
    private int EffectiveFrame()
    {
        var world = gameObject.World;
        var frame = world.Clock.FrameCount;
        return world.TurnPassed(this) ? frame : frame - 1;
    }

    private void CatchUp()
    {
        if (!_asleep || _replaying || IsDestroyed) return;
        var to = _pausedAt >= 0 && _resumedAt < 0 ? _pausedAt : EffectiveFrame();
        _replaying = true;
        try
        {
            if (_pausedAt >= 0 && _resumedAt >= 0)
            {
                Replay(_pausedAt);
                _accountedFrame = Math.Max(_accountedFrame, _resumedAt);
                _pausedAt = -1;
                _resumedAt = -1;
            }
            Replay(to);
        }
        finally
        {
            _replaying = false;
        }
    }

    private void Replay(int to)
    {
        var world = gameObject.World;
        for (var f = _accountedFrame + 1; f <= to; f++)
        {
            // Frames too old to be kept (over 18 minutes asleep) move on at the last kept frame's pace.
            if (!world.TryGetDelta(f, out var dt)) world.TryGetDelta(to, out dt);
            Advance(dt, f);
        }
        if (to > _accountedFrame) _accountedFrame = to;
    }

    // True when the figure was posed (seen), false when its motion only kept time.
    private bool Advance(float deltaTime, int frame)
    {
        var m = _motion;
        if (m == null) return true;
        var cycle = m.CycleLength;
        if (cycle > 0)
        {
            _normalizedTime += deltaTime * _speed / cycle;
            while (_normalizedTime >= 1f)
            {
                _normalizedTime -= 1f;
                _completedCycles++;
            }
            while (_normalizedTime < 0f) _normalizedTime += 1f;
        }
        var seen = shownBy;
        if (seen != null && !seen.DrawnSince(frame))
        {
            m.Skip(this, _normalizedTime, deltaTime * _speed);
            return false;
        }
        m.Apply(this, _normalizedTime, deltaTime * _speed);
        return true;
    }
}
