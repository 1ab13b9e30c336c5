using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// Where a frame's time goes, summed over the timed frames and printed when a --frames run quits. The sections
/// follow one another with no gap from the start of one frame to the start of the next, so they add up to the
/// whole frame. Cheap enough to leave on: a handful of timestamp reads a frame.
/// </summary>
public static class FrameProfile
{
    /// <summary>
    /// The parts of a frame in the order they run. Present is the buffer swap and, in a capped run, the wait for
    /// the frame's slot; everything before it is the frame's work. Under software GL a draw call sets up its
    /// vertices and triangles there and then (<see cref="VertexSetup"/>), and the pixels are filled in when the
    /// target is next read, by the final copy (<see cref="Rasterise"/>).
    /// </summary>
    public enum Section { Step, Clear, Collect, Transform, Upload, VertexSetup, Symbols, Ui, Rasterise, Present, Count }

    // As the frame line prints them.
    private static readonly string[] Labels = { "step", "clear", "collect", "transform", "upload", "vertex-setup", "symbols", "ui", "rasterise", "present" };

    /// <summary>A frame longer than this misses a 60 Hz display's refresh (with a little room for timer jitter).</summary>
    public const double BudgetMs = 17.5;

    private static readonly long[] Ticks = new long[(int)Section.Count];
    private static readonly long[] FrameTicks = new long[(int)Section.Count];
    private static long _mark;
    private static long _frameStart;
    private static int _frames;
    private static int _overBudget;
    private static double _worstMs;
    private static int _worstFrame;
    private static int _frameIndex;
    // The first few long frames, by number and every part's length, so a hitch can be traced to what ran then.
    // Kept as numbers and written out only at the end, so a long frame allocates nothing either.
    private const int Listed = 16;
    private static readonly int[] _overFrames = new int[Listed];
    private static readonly long[,] _overTicks = new long[Listed, (int)Section.Count];

    /// <summary>Whether this frame counts (the first frames warm up and are left out of the sums).</summary>
    public static bool Timing;

    /// <summary>Marks the start of a frame; the time since the last mark (the end of the last frame) is its own.</summary>
    public static void BeginFrame(int frameIndex)
    {
        _frameIndex = frameIndex;
        _mark = _frameStart = Stopwatch.GetTimestamp();
        Array.Clear(FrameTicks);
    }

    /// <summary>Charges the time since the last mark to <paramref name="s"/> and starts a new mark.</summary>
    public static void Lap(Section s)
    {
        var now = Stopwatch.GetTimestamp();
        if (Timing) Ticks[(int)s] += now - _mark;
        FrameTicks[(int)s] += now - _mark;
        _mark = now;
    }

    private static long _vertices, _triangles, _draws, _decals, _renderers, _tested, _drawn;
    private static int _staticBuilds, _staticVertices;

    /// <summary>The static geometry's size and how many times it has been built so far (a count over the whole run).</summary>
    public static void Static(int vertices, int builds)
    {
        _staticVertices = vertices;
        _staticBuilds = builds;
    }

    private static int _figureWrites, _figurePartsWritten, _figurePacks;
    private static bool _figuresOnGpu;

    /// <summary>
    /// In how many frames so far some of the figures' vertices were written, how many parts in all, and how many
    /// times they were packed again (every other frame sent only their placements).
    /// </summary>
    public static void Figures(bool onGpu, int frames, int parts, int packs)
    {
        _figuresOnGpu = onGpu;
        _figureWrites = frames;
        _figurePartsWritten = parts;
        _figurePacks = packs;
    }

    private static int _passesLeftOut;
    private static int _framesEnded;
    private static int _firstEnded = -1;
    private static string _ending = "";

    /// <summary>
    /// Notes whether a timed frame still had its level in play (neither won nor lost), so a run that measured a
    /// result screen, not play, says so.
    /// </summary>
    public static void Level(bool ended, string state)
    {
        if (!Timing || !ended) return;
        if (_framesEnded++ == 0)
        {
            _firstEnded = _frameIndex + 1;
            _ending = state;
        }
    }

    /// <summary>Timed frames in which the level had been won or lost.</summary>
    public static int FramesOutOfPlay => _framesEnded;

    /// <summary>A covered frame left the board's pass out (a count over the whole run).</summary>
    public static void PassLeftOut() => _passesLeftOut++;

    /// <summary>Adds one frame's 3D totals.</summary>
    public static void Counts(int vertices, int triangles, int draws, int decals)
    {
        if (!Timing) return;
        _vertices += vertices; _triangles += triangles; _draws += draws; _decals += decals;
    }

    /// <summary>Adds one frame's renderer counts: enabled ones, those tested one by one, those drawn.</summary>
    public static void Renderers(int enabled, int tested, int drawn)
    {
        if (!Timing) return;
        _renderers += enabled; _tested += tested; _drawn += drawn;
    }

    /// <summary>
    /// Ends a frame after it was presented: its whole length counts against the budget from the second frame on,
    /// unless <paramref name="judged"/> is false (a frame that also wrote a screenshot).
    /// </summary>
    public static void EndFrame(bool judged = true)
    {
        Lap(Section.Present);
        if (Timing) _frames++;
        if (_frameIndex == 0 || !judged) return;
        var ms = (_mark - _frameStart) * 1000.0 / Stopwatch.Frequency;
        if (ms > BudgetMs && _overBudget++ < Listed)
        {
            var n = _overBudget - 1;
            _overFrames[n] = _frameIndex + 1;
            for (var i = 0; i < (int)Section.Count; i++) _overTicks[n, i] = FrameTicks[i];
        }
        if (ms > _worstMs) { _worstMs = ms; _worstFrame = _frameIndex + 1; }
    }

    // One listed long frame as "number:ms(step 6.0, collect 2.2, ...)", its parts in frame order; parts under
    // 0.05 ms are left out so the line stays readable.
    private static void AppendLong(StringBuilder sb, int n)
    {
        var c = CultureInfo.InvariantCulture;
        long total = 0;
        for (var i = 0; i < (int)Section.Count; i++) total += _overTicks[n, i];
        sb.Append(c, $" {_overFrames[n]}:{total * 1000.0 / Stopwatch.Frequency:0.0}(");
        var first = true;
        for (var i = 0; i < (int)Section.Count; i++)
        {
            var ms = _overTicks[n, i] * 1000.0 / Stopwatch.Frequency;
            if (ms < 0.05) continue;
            if (!first) sb.Append(", ");
            sb.Append(Labels[i]).Append(' ').Append(ms.ToString("0.0", c));
            first = false;
        }
        sb.Append(')');
    }

    /// <summary>Frames after the first that took longer than <see cref="BudgetMs"/>, and the longest of them.</summary>
    public static (int over, double worstMs, int worstFrame) Hitches => (_overBudget, _worstMs, _worstFrame);

    public static string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("[Desktop] ms a frame:");
        double total = 0;
        for (var i = 0; i < (int)Section.Count; i++)
        {
            var ms = _frames == 0 ? 0 : Ticks[i] * 1000.0 / Stopwatch.Frequency / _frames;
            total += ms;
            sb.Append(' ').Append(Labels[i]).Append(' ').Append(ms.ToString("0.00", c));
        }
        var present = _frames == 0 ? 0 : Ticks[(int)Section.Present] * 1000.0 / Stopwatch.Frequency / _frames;
        sb.Append(c, $" = {total:0.00} (work {total - present:0.00})");
        var f = Math.Max(1, _frames);
        sb.Append(c, $"; per frame {_vertices / f} vertices, {_triangles / f} triangles, {_draws / (double)f:0.0} draws, {_decals / f} decals; renderers {_renderers / f}, {_tested / f} tested, {_drawn / f} drawn");
        sb.Append(c, $"\n[Desktop] static geometry: {_staticVertices} vertices, built {_staticBuilds} times; the board's pass left out in {_passesLeftOut} covered frames");
        if (_figuresOnGpu) sb.Append(c, $"\n[Desktop] figures placed on the GPU: vertices written in {_figureWrites} frames ({_figurePartsWritten} parts, packed {_figurePacks} times)");
        else sb.Append("\n[Desktop] figures transformed into the batch every frame");
        if (_framesEnded == 0) sb.Append("\n[Desktop] the level in play in every timed frame");
        else sb.Append(c, $"\n[Desktop] the level out of play (won or lost) in {_framesEnded} of {_frames} timed frames, from frame {_firstEnded} ({_ending})");
        sb.Append(c, $"\n[Desktop] {_overBudget} frames over {BudgetMs:0.0} ms after the first; the longest, frame {_worstFrame}, took {_worstMs:0.0} ms.");
        if (_overBudget > 0)
        {
            sb.Append(" Long frames (number:ms, then each part's ms):");
            for (var n = 0; n < Math.Min(_overBudget, Listed); n++) AppendLong(sb, n);
        }
        return sb.ToString();
    }
}
