using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using System.Linq;
using Game.Generation;
using Xunit;

namespace Game.Tests.Generation;

public class DifficultyTests
{
    [Theory]
    // careless lost/played, late players won, forced/decisions, losing/choices, time left, spare/shots -> score
    [InlineData(0, 2, true, true, 0, 10, 0, 20, 1.0, 4, 40, 0)]
    [InlineData(2, 2, false, false, 10, 10, 20, 20, 0.0, 0, 40, 100)]
    [InlineData(1, 2, true, false, 0, 0, 0, 0, 0.5, 2, 40, 33)] // 12.5 + 10 + 7.5 + 2.5 (half a tenth spare), rounded up
    [InlineData(2, 2, true, true, 0, 0, 0, 0, 2.0, 0, 0, 25)] // time left is clamped; no targets, no spare share
    public void The_score_weighs_each_measure_as_documented(int lost, int played, bool half, bool oneAndHalf, int forced, int decisions,
        int losing, int choices, double timeLeft, int spare, int shots, int expected)
    {
        var s = new DifficultyScore(lost, played, new[] { half, oneAndHalf }, forced, decisions, losing, choices, timeLeft, spare, shots);
        Assert.Equal(expected, s.Score);
    }

    [Fact]
    public void The_curve_is_a_png_with_a_bar_per_level_and_its_marks()
    {
        var points = new[]
        {
            new PlotPoint(10, true, 0, 2, "candy", true),
            new PlotPoint(80, true, 2, 2, "meadow", false),
            new PlotPoint(0, false, 0, 0, "candy", false),
        };
        var png = CurvePlot.Draw(points);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        var width = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16));
        var height = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        Assert.Equal(CurvePlot.Height, height);
        var idat = IndexOf(png, "IDAT"u8.ToArray());
        var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(idat - 4));
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, length), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal((width * 3 + 1) * height, rows.Length);
        byte[] Pixel(int x, int y) => rows.AsSpan(y * (width * 3 + 1) + 1 + x * 3, 3).ToArray();

        // Bars of 12 pixels from x 34; the score line 0 sits at y 16 + 304.
        Assert.Equal(new byte[] { 230, 110, 160 }, Pixel(34 + 6, 16 + 304 - 10)); // candy bar, 10 high at most 30 px
        Assert.Equal(new byte[] { 90, 170, 90 }, Pixel(34 + 12 + 6, 16 + 304 - 200)); // meadow bar reaches 80
        Assert.Equal(new byte[] { 200, 30, 30 }, Pixel(34 + 12 + 6, 16 + 304 - 243 - 5)); // both careless players lose
        Assert.Equal(new byte[] { 30, 90, 220 }, Pixel(34 + 6, 16 + 304 + 6)); // tutorial
        Assert.Equal(new byte[] { 150, 150, 150 }, Pixel(34 + 24 + 6, 16 + 304 - 2)); // not won
        Assert.Equal(new byte[] { 255, 255, 255 }, Pixel(34 + 24 + 6, 16 + 304 - 100));
    }

    private static int IndexOf(byte[] data, byte[] what)
    {
        for (var i = 0; i + what.Length <= data.Length; i++)
            if (data.AsSpan(i, what.Length).SequenceEqual(what)) return i;
        return -1;
    }
}
