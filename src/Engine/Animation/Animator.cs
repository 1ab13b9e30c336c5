using System;
using System.Collections.Generic;

namespace Engine;

// Animation controllers with trigger and float parameters and code-defined motions. (Skeleton.)

/// <summary>A motion defined in code: moves the animator's object from its parameters and time.</summary>
public interface IAnimatorMotion
{
    /// <summary>Called each frame with the state's normalized time and the animator for its parameters.</summary>
    void Apply(Animator animator, float normalizedTime, float deltaTime);
    /// <summary>Length of one cycle in seconds.</summary>
    float CycleLength { get; }
}

public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly HashSet<int> _triggers = new();

    public IAnimatorMotion? motion;
    public float speed = 1f;
    public float normalizedTime;

    public static int StringToHash(string name) => name.GetHashCode(StringComparison.Ordinal);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => _triggers.Add(id);
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public bool ConsumeTrigger(int id) => _triggers.Remove(id);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    /// <summary>Restarts the current state at a normalized time in [0, 1].</summary>
    public void PlayCurrent(float normalizedTime) => this.normalizedTime = normalizedTime;
}
