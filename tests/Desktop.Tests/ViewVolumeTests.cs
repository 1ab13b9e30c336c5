using System;
using System.Numerics;
using Xunit;

namespace Desktop.Tests;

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
