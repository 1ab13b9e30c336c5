/*
 * Boots a headless world holding one object with a SymbolDecal and checks what the decal reports
 * about itself: its shape, whether it is shown, and which way it faces. Figure ties the decal to
 * an orange material and a resolver that knows orange as 1 and blue as 2, so a test changes the
 * material's colour and reads the shape back. Visibility also hangs on the world's DecalsShown
 * switch, which the tests turn on before they expect a shown decal.
 */
using System.Numerics;
using Engine;
using Game.Accessibility;
using Xunit;

namespace Game.Tests.Accessibility;

public class SymbolDecalTests
{
    private static readonly Color32 Orange = new(0xE6, 0x9F, 0x00, 255);
    private static readonly Color32 Blue = new(0x00, 0x72, 0xB2, 255);

    /// <summary>
    /// The Boot callback fills in the decal, so it is null until Boot has run. The caller owns the
    /// returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, SymbolDecal decal, Material material) Figure()
    {
        var host = new HeadlessHost();
        SymbolDecal decal = null!;
        var material = new Material { color = Orange };
        host.Boot(w =>
        {
            var go = new GameObject("Shooter half", w);
            decal = go.AddComponent<SymbolDecal>();
            decal.Follow(material, PaletteSymbols.WithDefaults(new[] { (1, Orange), (2, Blue) }).Resolver);
        });
        return (host, decal, material);
    }

    [Fact]
    public void The_switch_is_off_in_every_fresh_world()
    {
        var (host, decal, _) = Figure();
        Assert.False(decal.IsShown);
        // Only the first world's switch is turned on. The second figure then has to start with its
        // own switch off, which shows that the setting does not carry over.
        RenderRegistry.Of(decal.gameObject.World).DecalsShown = true;
        Assert.True(decal.IsShown);
        host.Dispose();

        var (freshHost, fresh, _) = Figure();
        using var _h = freshHost;
        Assert.False(RenderRegistry.Of(fresh.gameObject.World).DecalsShown);
        Assert.False(fresh.IsShown);
    }

    [Fact]
    public void The_shape_follows_the_material_colour_and_white_removes_it()
    {
        var (host, decal, material) = Figure();
        using var _ = host;
        RenderRegistry.Of(decal.gameObject.World).DecalsShown = true;
        Assert.Equal(SymbolShape.Circle, decal.Shape);

        // The mix is about (138, 141, 71), equal to neither palette colour but 40% of the way to
        // blue and so still nearer orange. The circle has to survive such in-between colours
        // during a fade.
        material.color = Color.Lerp(Orange.ToColor(), Blue.ToColor(), 0.4f);
        Assert.Equal(SymbolShape.Circle, decal.Shape);
        material.color = Blue;
        Assert.Equal(SymbolShape.Triangle, decal.Shape);
        Assert.True(decal.IsShown);

        material.color = Color.White;
        Assert.Equal(SymbolShape.None, decal.Shape);
        Assert.False(decal.IsShown);
    }

    [Fact]
    public void Hidden_disabled_or_inactive_decals_are_not_shown()
    {
        var (host, decal, _) = Figure();
        using var _h = host;
        RenderRegistry.Of(decal.gameObject.World).DecalsShown = true;
        Assert.True(decal.IsShown);
        // Each condition is restored before the next one is broken, so every failed showing has a
        // single cause.
        decal.Visible = false;
        Assert.False(decal.IsShown);
        decal.Visible = true;
        decal.enabled = false;
        Assert.False(decal.IsShown);
        decal.enabled = true;
        decal.gameObject.SetActive(false);
        Assert.False(decal.IsShown);
    }

    [Fact]
    public void Billboards_face_the_camera()
    {
        var (host, decal, _) = Figure();
        using var _h = host;
        var camera = new GameObject("Camera", host.World).transform;
        camera.position = new Vector3(0, 10, -15);
        camera.LookAt(new Vector3(0, 0, 5));
        decal.transform.position = new Vector3(3, 0, 2);
        decal.LocalOffset = new Vector3(0, 0.6f, 0);
        Assert.Equal(new Vector3(3, 0.6f, 2), decal.WorldPosition);

        var flat = Vector3.Transform(Vector3.UnitZ, decal.FacingRotation(camera));
        AssertNear(-camera.forward, flat);
        AssertNear(camera.up, Vector3.Transform(Vector3.UnitY, decal.FacingRotation(camera)));

        decal.Facing = SymbolFacing.UprightBillboard;
        var upright = Vector3.Transform(Vector3.UnitZ, decal.FacingRotation(camera));
        var toCamera = camera.position - decal.WorldPosition;
        // With the height dropped, (-3, 9.4, -17) becomes (-3, 0, -17): the upright decal turns
        // about the vertical axis only and does not tilt up to the camera.
        toCamera.Y = 0;
        AssertNear(Vector3.Normalize(toCamera), upright);

        decal.Facing = SymbolFacing.Fixed;
        decal.transform.rotation = MathUtil.Euler(0, 90, 0);
        Assert.Equal(decal.transform.rotation, decal.FacingRotation(camera));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
