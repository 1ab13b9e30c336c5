using System.Numerics;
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
