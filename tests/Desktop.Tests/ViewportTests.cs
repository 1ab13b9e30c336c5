/*
 * Checks how a canvas of fixed aspect is fitted into a window and how window points map back into
 * it, by comparing computed viewports and points with hand-worked numbers.
 */
using Xunit;

namespace Desktop.Tests;

public class ViewportTests
{
    /// <summary>
    /// Width over height, 0.5625: a 960 high window gives a 540 wide canvas, and (1280 - 540) / 2 =
    /// 370 is the left bar.
    /// </summary>
    private const float Aspect = 1080f / 1920f;

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact aspect
    [InlineData(1280, 960, 370, 0, 540, 960)]  // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]             // never empty
    public void Letterbox_keeps_the_canvas_aspect_centred(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Viewport(x, y, w, h), Viewport.Letterbox(ww, wh, Aspect));
    }

    [Fact]
    public void Window_points_become_viewport_pixels_and_bars_take_nothing()
    {
        var vp = Viewport.Letterbox(1280, 960, Aspect);
        Assert.Equal(new System.Numerics.Vector2(10, 20), vp.ToGame(new System.Numerics.Vector2(380, 20)));
        Assert.Null(vp.ToGame(new System.Numerics.Vector2(100, 500)));
        // 370 + 540 = 910 is the first column past the canvas, so the right edge is exclusive.
        Assert.Null(vp.ToGame(new System.Numerics.Vector2(910, 500)));
    }
}
