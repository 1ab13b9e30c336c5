using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A shape standing along its object's y axis around <see cref="Collider.center"/>, <see cref="radius"/> across and
/// <see cref="height"/> from end to end. Its radius grows with the larger of the x and z scales, its height with the
/// y scale.
/// </summary>
public abstract class UprightCollider : Collider
{
    private float _radius = 0.5f;
    private float _height;

    protected UprightCollider(float height) => _height = height;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(s.X, s.Z);
        }
    }

    /// <summary>Half of <see cref="height"/>, in world units.</summary>
    protected float WorldHalfHeight => height * MathF.Abs(transform.lossyScale.Y) * 0.5f;
}
