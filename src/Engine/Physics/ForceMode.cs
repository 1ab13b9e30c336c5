namespace Engine;

// Colliders, rigid bodies, triggers and ray casts. Shapes live in world space: a collider follows its
// transform's position, rotation and lossy scale.

public enum ForceMode
{
    /// <summary>Changes the velocity at once by force / mass.</summary>
    Impulse,
    /// <summary>A force applied over the next physics step (force × delta / mass).</summary>
    Force,
}
