using System.Numerics;

namespace Engine;

// Physics surface: colliders, rigid bodies, triggers, ray casts. (Skeleton: behaviour to be filled in.)

public enum ForceMode
{
    Impulse,
    Force,
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    public Transform transform => collider.transform;
}

/// <summary>Base of the colliders. A trigger reports colliders that newly overlap it through OnTriggerEnter.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    public Vector3 center;
    public Rigidbody? attachedRigidbody => gameObject.GetComponent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Impulse) => velocity += force / mass;
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Impulse) => angularVelocity += torque / mass;
}

/// <summary>Rigid bodies and trigger volumes, stepped in frame step 3 on scaled time.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    public PhysicsWorld(World world) => _world = world;

    /// <summary>Height of the ground plane bodies land on.</summary>
    public float GroundHeight { get; set; } = -0.5f;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float deltaTime)
    {
        _ = _world;
        _ = deltaTime;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return false;
    }
}

/// <summary>The running world's physics.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.CurrentOrThrow.Physics.Raycast(ray, out hit, maxDistance);
}
