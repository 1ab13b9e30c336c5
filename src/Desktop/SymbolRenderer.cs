using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Accessibility;
using Rlgl = Raylib_cs.Rlgl;

namespace Desktop;

/// <summary>
/// Draws the shown symbol decals as flat billboards in black or white ink with an outline of the other, written
/// into the 3D pass's batch, so hundreds of decals still cost a draw call or two. Each quad is lifted
/// toward the camera so it sits in front of the surface it labels; the depth test still hides it behind other
/// figures, and it writes no depth so the outline and ink of one decal never fight.
/// </summary>
public sealed class SymbolRenderer
{
    // Largest world scale each decal has had: a figure shrinking away (a spent shooter, a defeated target) takes
    // its symbol with it, while parts built small keep the size they were given.
    private Dictionary<SymbolDecal, float> _fullScale = new(ReferenceEqualityComparer.Instance);
    private Dictionary<SymbolDecal, float> _fullScaleNext = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many decals the last frame drew.</summary>
    public int LastDecalCount { get; private set; }

    /// <summary>Draws the world's shown decals with the camera's matrices already set on GL.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(RenderRegistry registry, Camera camera, in Frustum frustum, MeshBatch batch)
    {
        LastDecalCount = 0;
        var decals = registry.Decals;
        if (!registry.DecalsShown || decals.Count == 0)
        {
            _fullScale.Clear();
            return;
        }
        var cam = camera.transform;
        var camPos = cam.position;

        batch.SetFlat(true);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _fullScaleNext.Clear();
        for (var i = 0; i < decals.Count; i++)
        {
            var d = decals[i];
            if (!d.IsShown) continue;
            var material = d.FollowedMaterial;
            var fill = material != null ? material.GetColor(d.FollowedProperty) : Color.White;
            if (fill.a <= 0.001f) continue;
            var geometry = SymbolShapes.For(d.Shape);
            if (geometry.Ink.Length == 0) continue;

            var scale = WorldScale(d.transform);
            var full = Math.Max(scale, _fullScale.TryGetValue(d, out var seen) ? seen : 0f);
            _fullScaleNext[d] = full;
            var size = d.Size * (full > 1e-6f ? Math.Min(1f, scale / full) : 0f);
            if (size <= 1e-4f) continue;

            var centre = d.WorldPosition;
            // The quad's corners lie within its size of the centre, lift included.
            if (!frustum.Touches(centre, size * 1.5f)) continue;
            var toCamera = camPos - centre;
            if (toCamera.LengthSquared() > 1e-8f) centre += Vector3.Normalize(toCamera) * (size * 0.5f);
            var rotation = d.FacingRotation(cam);
            var right = Vector3.Transform(Vector3.UnitX, rotation) * size;
            var up = Vector3.Transform(Vector3.UnitY, rotation) * size;

            var ink = ColorVision.ContrastInk(fill.ToColor32());
            var edge = ink.r > 127 ? Color32.Black : Color32.White;
            // Outline first: with no depth writes, later triangles of one draw land on top.
            batch.AppendFlat(geometry.Outline, centre, right, up, edge);
            batch.AppendFlat(geometry.Ink, centre, right, up, ink);
            LastDecalCount++;
        }
        batch.SetFlat(false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        (_fullScale, _fullScaleNext) = (_fullScaleNext, _fullScale);
    }

    private static float WorldScale(Transform t)
    {
        var s = t.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
