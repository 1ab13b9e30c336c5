using System.Numerics;

namespace Engine;

// Particles simulated by Engine, drawn by Desktop.

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Current colour; alpha fades over the particle's life when the system fades.</summary>
    public Color color;
    public float size;
    public float age;
    public float lifetime;
    /// <summary>Colour at birth.</summary>
    public Color startColor;
    /// <summary>Spin in degrees (confetti pieces turn as they fall).</summary>
    public float rotation;
    public float angularVelocity;
}
