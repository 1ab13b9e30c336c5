/*
 * Tests the geometry and materials that drawing depends on, without drawing anything. The camera
 * tests project world points to the screen and cast rays back through them, which ties the
 * camera's conventions to the physics colliders. The mesh tests check winding, normals, surface
 * area and the two halves of split shapes. The last test covers when a renderer copies a shared
 * material.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Models;

public class RenderingTests
{
    private static Camera MakeCamera(World w, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Camera", w);
        // The position comes first, because LookAt works out the direction from where the camera
        // stands.
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1080, 1920, 1.5f, 0.5f, 3f)]
    [InlineData(540, 960, -2f, 0f, 6f)]
    [InlineData(1920, 1080, 0.3f, 1.2f, -2f)]
    public void Ray_through_a_projected_point_hits_that_objects_collider(int width, int height, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        // WorldToScreenPoint and ScreenPointToRay are called without a size below, so they depend
        // on the host's screen size.
        host.ScreenWidth = width;
        host.ScreenHeight = height;
        Camera cam = null!;
        Collider target = null!, decoy = null!;
        host.Boot(w =>
        {
            cam = MakeCamera(w, new Vector3(0, 10, -15), new Vector3(0, 0, 2));
            var go = new GameObject("Shooter", w);
            go.transform.position = new Vector3(x, y, z);
            target = go.AddComponent<BoxCollider>();
            var other = new GameObject("Decoy", w);
            other.transform.position = new Vector3(x + 2, y, z);
            decoy = other.AddComponent<SphereCollider>();
        });
        var p = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(p);
        Assert.InRange(screen.X, 0, width);
        Assert.InRange(screen.Y, 0, height);
        // Precision 0 rounds both values to whole numbers before comparing them.
        Assert.Equal(Vector3.Distance(cam.transform.position, p), screen.Z, 0); // roughly the distance in front

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(target, hit.collider);
        // The ray passes through the projected point itself.
        var along = Vector3.Dot(p - ray.origin, ray.direction);
        // With a direction of unit length, the dot product gives the distance along the ray to the
        // point nearest p. That point must be p itself, within 0.001 for float rounding.
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
        Assert.NotSame(decoy, hit.collider);
    }

    [Fact]
    public void Screen_points_follow_the_top_left_y_down_convention()
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Boot(w => cam = MakeCamera(w, Vector3.Zero, new Vector3(0, 0, 10)));
        // The camera looks along +z from the origin, so a point straight ahead lands in the middle
        // of 800 x 600, at (400, 300), with its depth of 10 in Z.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10), 800, 600);
        Assert.Equal(400f, centre.X, 3);
        Assert.Equal(300f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 10), 800, 600);
        // Up in the world means a smaller Y on the screen.
        Assert.True(rightUp.X > 400 && rightUp.Y < 300);

        // The projection's depth runs from -1 at the near plane to +1 at the far plane (after the divide).
        var vp = cam.ViewMatrix * cam.ProjectionMatrix(800 / 600f);
        // The camera stands at the origin facing +z, so a point's world z is also its depth.
        // Vectors are rows here, which is why the view matrix comes before the projection.
        var nearClip = Vector4.Transform(new Vector4(0, 0, cam.nearClipPlane, 1), vp);
        var farClip = Vector4.Transform(new Vector4(0, 0, cam.farClipPlane, 1), vp);
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1f, farClip.Z / farClip.W, 3);
    }

    public static IEnumerable<object[]> Meshes() => new[]
    {
        new object[] { MeshBuilder.Box(new Vector3(1, 2, 3)) },
        new object[] { MeshBuilder.Sphere(0.5f) },
        new object[] { MeshBuilder.Cylinder(0.5f, 2f) },
        new object[] { MeshBuilder.Capsule(0.4f, 1.6f) },
        new object[] { MeshBuilder.SplitSphere(0.5f, 15) },
        new object[] { MeshBuilder.SplitCapsule(0.4f, 1.6f) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Meshes_are_closed_outward_wound_shapes(Mesh mesh)
    {
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        var area = 0f;
        foreach (var tris in mesh.submeshes)
        {
            // Three indices make a triangle, and an empty submesh would pass the loop below
            // unchecked.
            Assert.True(tris.Length > 0 && tris.Length % 3 == 0);
            for (var i = 0; i < tris.Length; i += 3)
            {
                Vector3 a = mesh.vertices[tris[i]], b = mesh.vertices[tris[i + 1]], c = mesh.vertices[tris[i + 2]];
                // The direction follows the winding order a, b, c, so swapping two indices would
                // turn the face inward.
                var face = Vector3.Cross(b - a, c - a);
                // Convex shapes around the origin: the face normal points away from the centre.
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{mesh.name} triangle {i / 3} faces inward");
                // The cross product's length is the area of a parallelogram, twice that of the
                // triangle.
                area += face.Length() / 2;
            }
        }
        foreach (var n in mesh.normals) Assert.Equal(1f, n.Length(), 3);
        // Radius 0.5 gives 4 x pi x 0.25, about 3.14. Flat triangles only approximate the sphere,
        // hence one decimal.
        if (mesh.name == "Sphere") Assert.Equal(4 * MathF.PI * 0.25f, area, 1);
        // The 1 x 2 x 3 box has an exact area of 2 x (2 + 3 + 6) = 22.
        if (mesh.name == "Box") Assert.Equal(2 * (2 + 3 + 6), area, 3);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Split_shells_put_the_left_half_in_submesh_0_and_the_right_in_submesh_1(string kind)
    {
        var mesh = kind == "sphere" ? MeshBuilder.SplitSphere(0.5f) : MeshBuilder.SplitCapsule(0.4f, 1.2f);
        Assert.Equal(2, mesh.subMeshCount);
        for (var s = 0; s < 2; s++)
        {
            var tris = mesh.GetTriangles(s);
            Assert.NotEmpty(tris);
            foreach (var i in tris)
            {
                var x = mesh.vertices[i].X;
                // Both halves may have vertices on the seam at x = 0, so each side allows 0.00001
                // of rounding across it.
                Assert.True(s == 0 ? x <= 1e-5f : x >= -1e-5f, $"submesh {s} has a vertex at x={x}");
            }
        }
        Assert.Equal(mesh.GetTriangles(0).Length, mesh.GetTriangles(1).Length);
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_and_shared_materials_stay_untouched()
    {
        using var host = new HeadlessHost();
        MeshRenderer a = null!, b = null!;
        var shared = new Material("Grey");
        shared.SetColor("_BaseColor", new Color(0.5f, 0.5f, 0.5f));
        host.Boot(w =>
        {
            a = new GameObject("A", w).AddComponent<MeshRenderer>();
            b = new GameObject("B", w).AddComponent<MeshRenderer>();
            // The same material fills two slots, so the test can see that each slot gets a copy.
            a.sharedMaterials = new[] { shared, shared };
            b.sharedMaterial = shared;
        });

        // The first read makes the copy and later reads return the same one, so changes made
        // through it last.
        var own = a.material;
        own.SetColor("_Color", new Color(1, 0, 0));
        Assert.Same(own, a.material);
        Assert.Same(own, a.materials[0]);
        Assert.NotSame(shared, a.materials[1]);
        // Written as _Color and read as _BaseColor: both names reach the same colour.
        Assert.Equal(new Color(1, 0, 0), a.material.GetColor("_BaseColor"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Assigning a shared material replaces the renderer's own copy; the next read of material
        // makes a new one.
        a.sharedMaterial = shared;
        Assert.Same(shared, a.sharedMaterial);
        Assert.NotSame(shared, a.material);
    }
}
