namespace Engine;

// Animation controllers with trigger and float parameters and code-defined motions.

/// <summary>A motion defined in code: moves the animator's object from its parameters and time.</summary>
public interface IAnimatorMotion
{
    /// <summary>Called each frame with the state's normalized time and the animator for its parameters.</summary>
    void Apply(Animator animator, float normalizedTime, float deltaTime);
    /// <summary>Length of one cycle in seconds.</summary>
    float CycleLength { get; }
    /// <summary>Clears any running reaction when the state restarts.</summary>
    void Restart(Animator animator) { }
    /// <summary>
    /// A frame in which nobody sees the figure: moves the motion's own state on as <see cref="Apply"/> would, without
    /// posing anything, so the pose is the same once it is seen again.
    /// </summary>
    void Skip(Animator animator, float normalizedTime, float deltaTime) { }
}
