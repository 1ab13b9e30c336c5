using System;
using System.Collections.Generic;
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

    public static TheoryData<string, Mesh> ClosedFigures => new()
    {
        { "split sphere (a shooter's head)", MeshBuilder.SplitSphere(0.24f) },
        { "split capsule (a shooter's body)", MeshBuilder.SplitCapsule(0.3f, 0.78f) },
        { "cylinder (hard-edged caps)", MeshBuilder.Cylinder(0.36f, 0.05f) },
        { "sphere", MeshBuilder.Sphere(0.34f) },
    };

    // A surface without a slit uses every edge (by position, across submeshes) an even number of times; a coarse
    // copy whose halves or faces moved apart leaves edges used once.
    [Theory]
    [MemberData(nameof(ClosedFigures))]
    public void Coarse_copies_of_a_closed_figure_stay_closed(string figure, Mesh mesh)
    {
        var full = PreparedMesh.From(mesh);
        Assert.Equal(0, OpenEdges(full));
        Assert.True(OpenEdges(full.Coarse) == 0, $"{figure}: the coarse copy opens {OpenEdges(full.Coarse)} edges");
        Assert.True(OpenEdges(full.Tiny) == 0, $"{figure}: the tiny copy opens {OpenEdges(full.Tiny)} edges");
    }

    private static int OpenEdges(PreparedMesh m)
    {
        var uses = new Dictionary<(Vector3, Vector3), int>();
        for (var s = 0; s < m.SubmeshCount; s++)
            for (var t = 0; t + 2 < m.SubIndexCount[s]; t += 3)
                for (var e = 0; e < 3; e++)
                {
                    var a = m.Positions[m.SubVertexStart[s] + m.Indices[m.SubIndexStart[s] + t + e]];
                    var b = m.Positions[m.SubVertexStart[s] + m.Indices[m.SubIndexStart[s] + t + (e + 1) % 3]];
                    a = Round(a);
                    b = Round(b);
                    var key = Before(a, b) ? (a, b) : (b, a);
                    uses[key] = uses.GetValueOrDefault(key) + 1;
                }
        var open = 0;
        foreach (var n in uses.Values) if (n % 2 != 0) open++;
        return open;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static bool Before(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;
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
        var f = new Frustum(ViewProj);
        Assert.Equal(kept, f.Touches(new Vector3(x, y, z), radius));
        Assert.Equal(kept, f.Visible(Vector3.Zero, radius, Matrix4x4.CreateTranslation(x, y, z), out _, out _));
    }

    [Fact]
    public void A_scaled_object_is_tested_with_its_scaled_radius()
    {
        var f = new Frustum(ViewProj);
        var model = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, -1.5f);
        Assert.True(f.Visible(Vector3.Zero, 1f, model, out _, out _));
        Assert.False(f.Visible(Vector3.Zero, 1f, Matrix4x4.CreateTranslation(0f, 0f, -1.5f), out _, out _));
    }
}

public class ObjectCullerTests
{
    // A camera at the origin looking down +z, as in the view-volume tests.
    private static readonly Frustum View = new(Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 2, 1f, 1f, 100f));

    [Fact]
    public void Figures_out_of_view_are_skipped_whole_and_one_coming_into_view_is_drawn_at_once()
    {
        using var host = new HeadlessHost();
        var figures = new List<Transform>();
        var mesh = MeshBuilder.Sphere(0.3f);
        host.Boot(w =>
        {
            var block = new GameObject("Block", w);
            // 10 figures in view, 190 behind the camera; each a root's child with two parts.
            for (var i = 0; i < 200; i++)
            {
                var figure = new GameObject("Target", w);
                figure.transform.SetParent(block.transform, false);
                figure.transform.localPosition = new Vector3(0, 0, i < 10 ? 10 + i : -10 - i);
                for (var k = 0; k < 2; k++)
                {
                    var part = new GameObject("Part", w);
                    part.transform.SetParent(figure.transform, false);
                    part.transform.localPosition = new Vector3(0, k * 0.4f, 0);
                    part.AddComponent<MeshRenderer>().mesh = mesh;
                }
                figures.Add(figure.transform);
            }
        });
        var culler = new ObjectCuller();
        var registry = RenderRegistry.Of(host.World);
        var items = new List<ObjectCuller.Item>();
        Func<Mesh, PreparedMesh> prepare = m => PreparedMesh.From(m);
        culler.Collect(registry, View, prepare, items);   // the first frame measures every figure
        Assert.Equal(20, items.Count);
        Assert.Equal(200, culler.GroupCount);

        var tested = 0;
        for (var frame = 0; frame < ObjectCuller.RemeasureFrames; frame++)
        {
            items.Clear();
            culler.Collect(registry, View, prepare, items);
            Assert.Equal(20, items.Count);
            tested += culler.LastRenderersTested;
        }
        // In view: 20 parts a frame; the rest only in turn, each figure once per round.
        Assert.Equal(20 * ObjectCuller.RemeasureFrames + 2 * 190, tested);

        figures[150].localPosition = new Vector3(0, 0, 30);
        items.Clear();
        culler.Collect(registry, View, prepare, items);
        Assert.Equal(22, items.Count);

        // A figure going (a kill) leaves the others' measurements standing: no frame tests everything again.
        GameObject.Destroy(figures[199].gameObject);
        host.Step();
        items.Clear();
        culler.Collect(registry, View, prepare, items);
        Assert.InRange(culler.LastRenderersTested, 22, 22 + 2 * (190 / ObjectCuller.RemeasureFrames + 2));
    }
}
