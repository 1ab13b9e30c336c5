using System;
using System.Numerics;

namespace Desktop;

/// <summary>The part of the window the game draws into: the canvas aspect, centred, black bars around it.</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public static Viewport Letterbox(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth / (float)windowHeight > aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / aspect));
        }
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point in viewport pixels; null when it falls on the bars.</summary>
    public Vector2? ToGame(Vector2 window)
    {
        var p = new Vector2(window.X - X, window.Y - Y);
        return p.X < 0 || p.Y < 0 || p.X >= Width || p.Y >= Height ? null : p;
    }
}
