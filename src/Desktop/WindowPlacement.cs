using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Desktop;

/// <summary>
/// Where the window was and how big, and whether it was fullscreen: remembered in the data directory between
/// runs. Position and size are those of the window when not fullscreen, so leaving fullscreen goes back there.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's top strip must lie on a screen for the player to grab it.</summary>
    private const int GrabWidth = 120, GrabHeight = 40;

    /// <summary>The remembered placement; null when none is stored or it cannot be read (said through <paramref name="warn"/>).</summary>
    public static WindowPlacement? Load(string dataDirectory, Action<string> warn)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var p = JsonSerializer.Deserialize(GuardedFile.ReadAllText(path, 64 << 10, followLinks: false), WindowPlacementJson.Default.WindowPlacement);
            if (p != null && p.InRange) return p;
            warn($"[Desktop] {path}: the window's place or size in it is out of range; the default window is used.");
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            warn($"[Desktop] {path} could not be read ({e.Message}); the default window is used.");
        }
        return null;
    }

    /// <summary>
    /// Builds the serializer's metadata for a placement (about seventy methods compiled on first use), so the first
    /// save, half a second into play, does not stall a frame. Safe on any thread.
    /// </summary>
    public static void WarmUp() => JsonSerializer.SerializeToUtf8Bytes(new WindowPlacement(0, 0, 100, 100, false), WindowPlacementJson.Default.WindowPlacement);

    /// <summary>
    /// Writes the placement at once and atomically (a temporary file, flushed, renamed over the old one). False when
    /// it cannot, after telling <paramref name="failed"/> which file and why; the old file, if any, is untouched.
    /// </summary>
    public bool Save(string dataDirectory, Action<string, Exception> failed)
    {
        var path = Path.Combine(dataDirectory, FileName);
        // What the window system reports while a window is minimised or half made is never kept.
        if (!InRange) return true;
        try
        {
            GuardedFile.WriteAtomic(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed(path, e);
            return false;
        }
    }

    /// <summary>The smallest and largest window kept, and how far from the origin it may be: beyond any desktop.</summary>
    public const int MinSide = 100, MaxSide = 8192, MaxOffset = 32768;

    /// <summary>A size and place that some desktop could show; anything else is never stored or restored.</summary>
    public bool InRange => Width >= MinSide && Height >= MinSide && Width <= MaxSide && Height <= MaxSide
        && Math.Abs((long)X) <= MaxOffset && Math.Abs((long)Y) <= MaxOffset;

    /// <summary>
    /// This placement fitted to the screen it lands on: no larger than that screen, and wholly on it. A placement on
    /// none of <paramref name="screens"/> (a monitor unplugged, a resolution lowered) is centred on the first.
    /// </summary>
    public WindowPlacement OnScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        if (screens.Count == 0) return this;
        var home = screens[0];
        var landed = false;
        foreach (var s in screens)
        {
            var overlapX = Math.Min(X + Width, s.X + s.Width) - Math.Max(X, s.X);
            var overlapY = Math.Min(Y + GrabHeight, s.Y + s.Height) - Math.Max(Y, s.Y);
            if (overlapX >= Math.Min(GrabWidth, Width) && overlapY >= GrabHeight)
            {
                home = s;
                landed = true;
                break;
            }
        }
        var w = Math.Min(Width, home.Width);
        var h = Math.Min(Height, home.Height);
        if (!landed) return this with { X = home.X + (home.Width - w) / 2, Y = home.Y + (home.Height - h) / 2, Width = w, Height = h };
        var x = Math.Clamp(X, home.X, home.X + home.Width - w);
        var y = Math.Clamp(Y, home.Y, home.Y + home.Height - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}

/// <summary>The placement's reader and writer, generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
