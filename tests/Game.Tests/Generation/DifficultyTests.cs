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
            new PlotPoint(80, true, 2, 2, "meadow", false, Peak: true),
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
        Assert.Equal(new byte[] { 40, 40, 40 }, Pixel(34 + 12 + 6, 16 + 304 - 243 - 11)); // a marked peak
        Assert.Equal(new byte[] { 255, 255, 255 }, Pixel(34 + 6, 16 + 304 - 30 - 11)); // not a peak
        Assert.Equal(new byte[] { 30, 90, 220 }, Pixel(34 + 6, 16 + 304 + 6)); // tutorial
        Assert.Equal(new byte[] { 150, 150, 150 }, Pixel(34 + 24 + 6, 16 + 304 - 2)); // not won
        Assert.Equal(new byte[] { 255, 255, 255 }, Pixel(34 + 24 + 6, 16 + 304 - 100));
    }

    [Theory]
    // scores of six levels in play order (the sixth is checked against the five before), marked peaks -> jumps found
    [InlineData(new[] { 10, 20, 30, 30, 30, 45 }, "", 0)] // exactly a step above the best: a step a player can take
    [InlineData(new[] { 10, 20, 30, 30, 30, 46 }, "", 1)]
    [InlineData(new[] { 10, 20, 30, 30, 30, 46 }, "f5", 0)] // a marked peak may climb further
    [InlineData(new[] { 60, 10, 10, 10, 10, 70 }, "", 0)] // the best of the five, not the last, is the measure
    [InlineData(new[] { 60, 10, 10, 10, 10, 10, 70 }, "", 1)] // ... and only the five before count
    public void A_jump_is_a_score_more_than_a_step_over_the_best_of_the_five_before_outside_marked_peaks(int[] scores, string marked, int expected)
    {
        var rules = new CurveRules(15, marked.Length == 0 ? Array.Empty<string>() : marked.Split(','));
        var jumps = rules.Jumps(scores.Select((s, i) => ($"f{i}", (int?)s)).ToList());
        Assert.Equal(expected, jumps.Count);
        Assert.All(jumps, j => Assert.Contains("more than 15 above", j));
    }

    [Theory]
    // a marked peak of 70 after level f0, then the scores after it -> whether it lacks a rest
    [InlineData(new[] { 60, 55 }, false)] // within two levels, a step below
    [InlineData(new[] { 60, 50 }, false)]
    [InlineData(new[] { 60, 60 }, true)] // the hard stretch runs on
    [InlineData(new int[0], false)] // the last level of the set needs none
    public void A_marked_peak_is_followed_by_a_rest(int[] after, bool unrested)
    {
        var rules = new CurveRules(15, new[] { "f1" });
        var levels = new[] { 40, 70 }.Concat(after).Select((s, i) => ($"f{i}", (int?)s)).ToList();
        Assert.Equal(unrested, rules.Unrested(levels).Count == 1);
    }

    [Theory]
    [InlineData("{ \"step\": 15, \"hard\": [\"a.json\"] }", null)]
    [InlineData("{ \"step\": 15, \"hard\": [\"gone.json\"] }", "hard[0]: \"gone.json\" is not in levels/levels.json")]
    [InlineData("{ \"step\": -1 }", "step: must be a whole number")]
    [InlineData("{ \"step\": 15, \"peaks\": [] }", "peaks: is not a field here")]
    [InlineData("{ \"step\": 15, \"hard\": [\"a.json\", \"a.json\"] }", "hard[1]: \"a.json\" is listed twice")]
    [InlineData("{ \"step\": 15, ", "levels/curve.json: line")]
    public void The_marked_peaks_are_read_as_data_and_a_slip_in_them_names_the_field(string text, string? problem)
    {
        using var dir = new TempDir();
        dir.Write(CurveRules.File, text);
        if (problem == null)
        {
            Assert.Equal(new CurveRules(15, new[] { "a.json" }).Hard, CurveRules.Read(dir.Path, new[] { "a.json", "b.json" }).Hard);
            return;
        }
        var e = Assert.Throws<Game.Assets.AssetException>(() => CurveRules.Read(dir.Path, new[] { "a.json" }));
        Assert.Contains(problem, e.Message);
    }

    private static int IndexOf(byte[] data, byte[] what)
    {
        for (var i = 0; i + what.Length <= data.Length; i++)
            if (data.AsSpan(i, what.Length).SequenceEqual(what)) return i;
        return -1;
    }
}
