namespace Engine;

/// <summary>Rigid bodies and trigger volumes, stepped in frame step 3 on scaled time.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    public PhysicsWorld(World world) => _world = world;

    internal void Step(float deltaTime)
    {
        _ = _world;
        _ = deltaTime;
    }
}

/// <summary>Base of the colliders.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}
