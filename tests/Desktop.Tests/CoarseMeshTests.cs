/*
 * Checks the simplified copies, Coarse and Tiny, that a PreparedMesh offers beside its full
 * geometry. One test compares index counts and index ranges submesh by submesh. The other passes
 * closed figures through OpenEdges, which counts the edges used an odd number of times, and
 * expects none in the full mesh or in either copy.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Desktop.Tests;

public class CoarseMeshTests
{
    [Fact]
    public void The_coarse_copy_has_far_fewer_triangles_and_keeps_every_submesh()
    {
        var full = PreparedMesh.From(MeshBuilder.SplitSphere(0.5f));
        var coarse = full.Coarse;
        Assert.Equal(full.SubmeshCount, coarse.SubmeshCount);
        // Both lengths count three corners per triangle, so this asks for less than a third of the
        // triangles.
        Assert.True(coarse.Indices.Length * 3 < full.Indices.Length, $"{coarse.Indices.Length} of {full.Indices.Length} corners left");
        for (var s = 0; s < coarse.SubmeshCount; s++)
        {
            Assert.True(coarse.SubIndexCount[s] >= 12 * 3, $"submesh {s} lost its shape");
            // Indices count from the submesh's own first vertex, so the upper bound is that
            // submesh's vertex count and not the size of the shared array.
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
        // The full mesh is checked first, since a figure that was open to begin with would say
        // nothing about its copies.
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
                    // Two neighbouring triangles usually walk their shared edge in opposite
                    // directions; putting the ends in a fixed order makes both count under one
                    // key.
                    var key = Before(a, b) ? (a, b) : (b, a);
                    uses[key] = uses.GetValueOrDefault(key) + 1;
                }
        var open = 0;
        foreach (var n in uses.Values) if (n % 2 != 0) open++;
        return open;
    }

    /// <summary>
    /// Four decimals let corners that differ only by float error meet: 0.12341 and 0.12343 both
    /// become 0.1234.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static bool Before(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;
}
