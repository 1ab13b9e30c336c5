/*
 * Tests the colour checks behind the palette: the CIEDE2000 distance, the simulation of colour
 * vision deficiencies, and CheckPalette, which compares colours pair by pair under normal and
 * simulated vision and reports pairs closer than DistinguishableDeltaE. Palettes are passed as
 * (id, colour) tuples, and conflicts name the ids. The suggested palette and the choice of black
 * or white ink are checked last.
 */
using System.Linq;
using Engine;
using Game.Accessibility;
using Xunit;

namespace Game.Tests.Accessibility;

public class ColorVisionTests
{
    /// <summary>
    /// Takes 0xRRGGBB and makes it opaque; the byte casts keep the low eight bits, so 0xE53935
    /// becomes (229, 57, 53).
    /// </summary>
    private static Color32 Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    // Published CIEDE2000 reference pairs, including the ones that exercise the hue wrap-around at ±180°.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0011, 7.2195)]
    [InlineData(50, -0.001, 2.49, 50, 0.0011, -2.49, 4.7461)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 56, -27, -3, 31.9030)]
    public void DeltaE2000_matches_reference_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, ColorVision.DeltaE2000(new LabColor(l1, a1, b1), new LabColor(l2, a2, b2)), 4);
        // The distance must not depend on argument order, so the swapped pair has to give the same
        // number.
        Assert.Equal(expected, ColorVision.DeltaE2000(new LabColor(l2, a2, b2), new LabColor(l1, a1, b1)), 4);
    }

    [Fact]
    public void Simulation_works_in_linear_light_and_keeps_greys()
    {
        // Pure red loses its hue and, for protanopes, most of its brightness; a gamma slip shows up here.
        Assert.Equal(new Color32(109, 95, 0, 255), ColorVision.Simulate(Hex(0xFF0000), VisionDeficiency.Protanopia));
        Assert.Equal(new Color32(163, 144, 0, 255), ColorVision.Simulate(Hex(0xFF0000), VisionDeficiency.Deuteranopia));
        foreach (var vision in ColorVision.CheckedVisions)
        {
            // Greys may move by one step through rounding, and alpha must pass through untouched;
            // 40 is used so that a result forced to opaque would show.
            var grey = ColorVision.Simulate(new Color32(128, 128, 128, 40), vision);
            Assert.InRange(grey.r, 127, 129);
            Assert.InRange(grey.g, 127, 129);
            Assert.InRange(grey.b, 127, 129);
            Assert.Equal(40, grey.a);
        }
    }

    [Fact]
    public void A_red_and_green_protanopes_cannot_separate_are_rejected_with_the_named_pair()
    {
        var palette = new[] { (1, Hex(0xE53935)), (2, Hex(0x2E7D32)), (3, Hex(0xF0E442)) };

        // Single also proves that yellow is clear of both others and that this red and green stay
        // apart under the other visions.
        var conflict = Assert.Single(ColorVision.CheckPalette(palette));

        Assert.Equal((1, 2, VisionDeficiency.Protanopia), (conflict.FirstId, conflict.SecondId, conflict.Deficiency));
        Assert.Equal(7.08, conflict.DeltaE, 2);
        // The text cuts the distance to one decimal instead of rounding: 7.08 prints as 7.0, not
        // 7.1.
        Assert.Equal("colours 1 and 2 cannot be told apart under protanopia (ΔE 7.0 < 10)", conflict.ToString());
    }

    [Theory]
    // A brighter green stays apart for protanopes by lightness, but not for deuteranopes.
    [InlineData(0xE53935u, 0x43A047u, new[] { VisionDeficiency.Deuteranopia })]
    // Too close for anyone: every vision reports it.
    [InlineData(0xE53935u, 0xE33A36u, new[] { VisionDeficiency.None, VisionDeficiency.Protanopia, VisionDeficiency.Deuteranopia, VisionDeficiency.Tritanopia })]
    // Sky blue and bluish green pass, though tritanopia brings them closest.
    [InlineData(0x56B4E9u, 0x009E73u, new VisionDeficiency[0])]
    public void Pairs_are_reported_under_exactly_the_visions_that_confuse_them(uint first, uint second, VisionDeficiency[] expected)
    {
        var conflicts = ColorVision.CheckPalette(new[] { (7, Hex(first)), (9, Hex(second)) });

        // The comparison is ordered: for one pair, normal vision is reported first, then
        // protanopia, deuteranopia and tritanopia.
        Assert.Equal(expected, conflicts.Select(c => c.Deficiency));
        Assert.All(conflicts, c => Assert.Equal((7, 9), (c.FirstId, c.SecondId)));
        // The limit itself passes; only distances strictly below it are conflicts. With no
        // conflicts, this check and the one above hold trivially.
        Assert.All(conflicts, c => Assert.True(c.DeltaE < ColorVision.DistinguishableDeltaE));
    }

    [Fact]
    public void Every_failing_pair_is_listed_in_palette_order()
    {
        var red = Hex(0xE53935);
        var palette = new[] { (4, red), (5, Hex(0x0072B2)), (6, red), (8, red) };

        // Equal reds clash under the simulated visions too, so the list is narrowed to normal
        // vision to get one entry per pair.
        var pairs = ColorVision.CheckPalette(palette)
            .Where(c => c.Deficiency == VisionDeficiency.None)
            .Select(c => (c.FirstId, c.SecondId));

        Assert.Equal(new[] { (4, 6), (4, 8), (6, 8) }, pairs);
        Assert.Contains("under normal vision (ΔE 0.0 < 10)", ColorVision.CheckPalette(palette)[0].ToString());
    }

    [Fact]
    public void The_suggested_palette_passes_every_vision()
    {
        // The count is checked first because an empty palette would also have no conflicts; eight
        // colours make 28 pairs.
        Assert.Equal(8, SafePalette.Colors.Count);
        Assert.Empty(ColorVision.CheckPalette(SafePalette.WithIds(1)));
    }

    [Theory]
    [InlineData(0xF0E442u, true)]
    [InlineData(0xE69F00u, true)]
    [InlineData(0x0072B2u, false)]
    [InlineData(0x000000u, false)]
    public void Symbol_ink_contrasts_with_its_fill(uint fill, bool black)
    {
        // Light fills such as yellow and orange take black ink, dark ones such as blue and black
        // take white.
        Assert.Equal(black ? Color32.Black : Color32.White, ColorVision.ContrastInk(Hex(fill)));
    }
}
