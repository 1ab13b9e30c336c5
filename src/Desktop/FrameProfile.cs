using System;
using System.Diagnostics;
using System.Text;

namespace Desktop;

/// <summary>
/// Where a frame's work goes, summed over the timed frames and printed when a --frames run quits. Cheap enough
/// to leave on: a handful of timestamp reads a frame.
/// </summary>
public static class FrameProfile
{
    public enum Section { Step, Collect, Transform, Upload, Submit, Symbols, Ui, Resolve, Count }

    private static readonly long[] Ticks = new long[(int)Section.Count];
    private static long _mark;
    private static int _frames;

    /// <summary>Whether this frame counts (the first frames warm up and are left out).</summary>
    public static bool Timing;

    public static void Begin() => _mark = Stopwatch.GetTimestamp();

    /// <summary>Charges the time since the last mark to <paramref name="s"/> and starts a new mark.</summary>
    public static void Lap(Section s)
    {
        var now = Stopwatch.GetTimestamp();
        if (Timing) Ticks[(int)s] += now - _mark;
        _mark = now;
    }

    private static long _vertices, _triangles, _draws, _decals;

    /// <summary>Adds one frame's 3D totals.</summary>
    public static void Counts(int vertices, int triangles, int draws, int decals)
    {
        if (!Timing) return;
        _vertices += vertices; _triangles += triangles; _draws += draws; _decals += decals;
    }

    public static void EndFrame()
    {
        if (Timing) _frames++;
    }

    public static string Summary()
    {
        var sb = new StringBuilder("[Desktop] ms a frame:");
        for (var i = 0; i < (int)Section.Count; i++)
        {
            var ms = _frames == 0 ? 0 : Ticks[i] * 1000.0 / Stopwatch.Frequency / _frames;
            sb.Append(' ').Append(((Section)i).ToString().ToLowerInvariant()).Append(' ').Append(ms.ToString("0.00"));
        }
        var f = Math.Max(1, _frames);
        sb.Append($"; per frame {_vertices / f} vertices, {_triangles / f} triangles, {_draws / (double)f:0.0} draws, {_decals / f} decals");
        return sb.ToString();
    }
}
