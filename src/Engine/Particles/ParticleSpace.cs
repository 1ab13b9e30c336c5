namespace Engine;

public enum ParticleSpace
{
    World,
    /// <summary>Positions are canvas reference units of the particle system's own rectangle.</summary>
    Canvas,
}
