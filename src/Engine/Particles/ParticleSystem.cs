using System.Collections.Generic;
using System.Numerics;

namespace Engine;

// Particles simulated by Engine, drawn by Desktop. (Skeleton.)

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float age;
    public float lifetime;
}

public enum ParticleSpace
{
    World,
    /// <summary>Positions are canvas reference units of the particle system's own rectangle.</summary>
    Canvas,
}

/// <summary>Bursts of particles. Colour comes from its renderer's material unless a colour range is set.</summary>
public sealed class ParticleSystem : Behaviour
{
    public int burstCount = 20;
    public float lifetime = 0.8f;
    public float startSpeed = 3f;
    public float spread = 1f;
    public float gravity = -9.81f;
    public float startSize = 0.15f;
    public float endSize;
    public bool loop;
    public ParticleSpace space = ParticleSpace.World;
    public MeshRenderer? renderer;

    public bool isPlaying => false;

    public IReadOnlyList<Particle> Particles => System.Array.Empty<Particle>();

    public void Play() { }
    public void Stop(bool clear = true) { }
}
