using System;
using System.Numerics;
using Desktop;
using Engine;
using Xunit;

namespace Desktop.Tests;

public class PreparedMeshTests
{
    // GL draws counter-clockwise faces in a left-handed clip space when the corners' cross product points
    // away from the outside: every triangle must end up that way, however the builder wound it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangles_are_wound_with_their_outside_to_the_front(bool clockwise)
    {
        var n = -Vector3.UnitZ;
        var mesh = new Engine.Mesh
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0) },
            normals = new[] { n, n, n, n },
            submeshes = new[] { clockwise ? new[] { 0, 2, 1 } : new[] { 0, 1, 2 }, new[] { 1, 3, 2 } },
        };
        var p = PreparedMesh.From(mesh);
        // Vertex 1 and 2 are shared by both submeshes; each submesh gets its own copies (its own colour).
        Assert.Equal(new[] { 0, 3 }, p.SubVertexStart);
        Assert.Equal(new[] { 3, 3 }, p.SubVertexCount);
        Assert.Equal(new[] { 3, 3 }, p.SubIndexCount);
        for (var s = 0; s < 2; s++)
        {
            var i = p.SubIndexStart[s];
            var b = p.SubVertexStart[s];
            Vector3 P(int k) => p.Positions[b + p.Indices[i + k]];
            var face = Vector3.Cross(P(1) - P(0), P(2) - P(0));
            Assert.True(Vector3.Dot(face, p.Normals[b + p.Indices[i]]) < 0, $"submesh {s} faces inward");
        }
    }

    [Fact]
    public void Out_of_range_indices_are_dropped_not_drawn()
    {
        var mesh = new Engine.Mesh
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            submeshes = new[] { new[] { 0, 1, 2, 0, 1, 9 } },
        };
        Assert.Equal(3, PreparedMesh.From(mesh).Indices.Length);
    }
}

public class CoarseMeshTests
{
    [Fact]
    public void The_coarse_copy_has_far_fewer_triangles_and_keeps_every_submesh()
    {
        var full = PreparedMesh.From(MeshBuilder.SplitSphere(0.5f));
        var coarse = full.Coarse;
        Assert.Equal(full.SubmeshCount, coarse.SubmeshCount);
        Assert.True(coarse.Indices.Length * 3 < full.Indices.Length, $"{coarse.Indices.Length} of {full.Indices.Length} corners left");
        for (var s = 0; s < coarse.SubmeshCount; s++)
        {
            Assert.True(coarse.SubIndexCount[s] >= 12 * 3, $"submesh {s} lost its shape");
            for (var i = 0; i < coarse.SubIndexCount[s]; i++)
                Assert.InRange(coarse.Indices[coarse.SubIndexStart[s] + i], 0, coarse.SubVertexCount[s] - 1);
        }
    }
}

public class ViewVolumeTests
{
    // A camera at the origin looking down +z (left-handed), 90 degrees across, near 1, far 100.
    private static readonly Matrix4x4 ViewProj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2, 1f, 1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, 100.9f, 1f, true)]   // past the far plane but still reaching it
    [InlineData(0f, 0f, 101.1f, 1f, false)]  // wholly past the far plane
    [InlineData(0f, 0f, -0.5f, 1f, false)]   // behind the camera
    [InlineData(11.3f, 0f, 10f, 1f, true)]   // just over the right edge, still reaching in
    [InlineData(12f, 0f, 10f, 1f, false)]    // clear of the right edge
    [InlineData(0f, -12f, 10f, 1f, false)]   // clear of the bottom edge
    public void A_bounding_sphere_is_kept_while_any_part_of_it_is_in_view(float x, float y, float z, float radius, bool kept)
    {
        var f = new SceneRenderer.Frustum(ViewProj);
        Assert.Equal(kept, f.Touches(new Vector3(x, y, z), radius));
        Assert.Equal(kept, SceneRenderer.Visible(Vector3.Zero, radius, Matrix4x4.CreateTranslation(x, y, z), f, out _, out _));
    }

    [Fact]
    public void A_scaled_object_is_tested_with_its_scaled_radius()
    {
        var f = new SceneRenderer.Frustum(ViewProj);
        var model = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, -1.5f);
        Assert.True(SceneRenderer.Visible(Vector3.Zero, 1f, model, f, out _, out _));
        Assert.False(SceneRenderer.Visible(Vector3.Zero, 1f, Matrix4x4.CreateTranslation(0f, 0f, -1.5f), f, out _, out _));
    }
}
