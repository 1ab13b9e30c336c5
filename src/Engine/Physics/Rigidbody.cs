using System.Numerics;

namespace Engine;

/// <summary>
/// A body moved by the physics step: gravity, velocity and angular velocity (world axes, radians per second),
/// landing on the ground plane and coming to rest there. A kinematic body is left where the game puts it.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    /// <summary>Fraction of linear velocity lost per second in the air.</summary>
    public float drag;
    /// <summary>Fraction of angular velocity lost per second in the air.</summary>
    public float angularDrag = 0.05f;
    /// <summary>How much of the downward speed comes back up on landing (0 none, 1 all).</summary>
    public float bounciness = 0.25f;
    /// <summary>Fraction of sliding and spinning speed lost per second while touching the ground.</summary>
    public float groundFriction = 4f;

    private Vector3 _pendingForce;
    private Vector3 _pendingTorque;

    internal bool Registered;

    /// <summary>True while the body lies on the ground plane.</summary>
    public bool isGrounded { get; internal set; }
    /// <summary>True once the body has come to rest on the ground; an impulse wakes it.</summary>
    public bool IsSleeping { get; internal set; }

    public bool IsParticipating => !isKinematic && IsAlive && gameObject.activeInHierarchy;

    protected internal override void Awake() => gameObject.World.Physics.Register(this);

    protected internal override void OnDestroy() => gameObject.World.Physics.Unregister(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Impulse)
    {
        var m = mass > 0 ? mass : 1f;
        if (mode == ForceMode.Impulse) velocity += force / m;
        else _pendingForce += force / m;
        IsSleeping = false;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Impulse)
    {
        var m = mass > 0 ? mass : 1f;
        if (mode == ForceMode.Impulse) angularVelocity += torque / m;
        else _pendingTorque += torque / m;
        IsSleeping = false;
    }

    internal void TakePending(float dt)
    {
        velocity += _pendingForce * dt;
        angularVelocity += _pendingTorque * dt;
        _pendingForce = default;
        _pendingTorque = default;
    }

    /// <summary>Puts the body to rest (for pooled objects taken back).</summary>
    public void Sleep()
    {
        velocity = default;
        angularVelocity = default;
        IsSleeping = true;
    }

    public void WakeUp() => IsSleeping = false;
}
