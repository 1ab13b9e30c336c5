using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A shape drawn over a coloured part of a figure so that its colour can also be read by its symbol.
/// The decal is a square quad in its local x–y plane, seen from its +z side. It shows only while its world's
/// <see cref="RenderRegistry.DecalsShown"/> is on. The Desktop draws it; headless
/// tests read <see cref="Shape"/> and <see cref="IsShown"/>.
/// </summary>
public sealed class SymbolDecal : Behaviour
{
    private SymbolShape _shape;

    protected internal override void OnEnable() => RenderRegistry.Of(gameObject.World).Join(this);
    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.World).Leave(this);

    /// <summary>Per-decal visibility (a turret's pips hidden while empty, and so on).</summary>
    public bool Visible = true;

    /// <summary>Offset from the object's origin, in its local frame.</summary>
    public Vector3 LocalOffset;

    /// <summary>Edge length of the quad in world units (object scale is not applied, so it stays legible on small parts).</summary>
    public float Size = 0.35f;

    public SymbolFacing Facing = SymbolFacing.Billboard;

    /// <summary>The material whose colour picks the shape; null keeps the shape as set.</summary>
    public Material? FollowedMaterial;

    public string FollowedProperty = "_BaseColor";

    /// <summary>
    /// Picks the shape for the followed colour. Null from it means "not a palette colour" (say, mid-way through a
    /// colour tween): the last shape stays until the colour settles.
    /// </summary>
    public Func<Color, SymbolShape?>? ShapeForColor;

    /// <summary>The shape shown now. While following a material it is read from the material's current colour,
    /// so a colour change is reflected at once, whatever the order of updates.</summary>
    public SymbolShape Shape
    {
        get
        {
            if (FollowedMaterial != null && ShapeForColor != null)
            {
                var resolved = ShapeForColor(FollowedMaterial.GetColor(FollowedProperty));
                if (resolved.HasValue) _shape = resolved.Value;
            }
            return _shape;
        }
        set => _shape = value;
    }

    /// <summary>Makes the decal follow a material's colour through a resolver.</summary>
    public void Follow(Material material, Func<Color, SymbolShape?> shapeForColor, string property = "_BaseColor")
    {
        FollowedMaterial = material;
        ShapeForColor = shapeForColor;
        FollowedProperty = property;
    }

    /// <summary>True when the decal should be drawn this frame.</summary>
    public bool IsShown => RenderRegistry.Of(gameObject.World).DecalsShown && Visible && isActiveAndEnabled && Shape != SymbolShape.None;

    /// <summary>Centre of the quad in the world.</summary>
    public Vector3 WorldPosition => transform.TransformPoint(LocalOffset);

    /// <summary>World rotation of the quad for a camera; its +z then points back toward the viewer.</summary>
    public Quaternion FacingRotation(Transform camera)
    {
        switch (Facing)
        {
            case SymbolFacing.Billboard:
                return MathUtil.LookRotation(-camera.forward, camera.up);
            case SymbolFacing.UprightBillboard:
                var toCamera = camera.position - WorldPosition;
                toCamera.Y = 0;
                return toCamera.LengthSquared() < 1e-12f ? Quaternion.Identity : MathUtil.LookRotation(toCamera, Vector3.UnitY);
            default:
                return transform.rotation;
        }
    }
}
