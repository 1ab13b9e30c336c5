using System;
using System.IO;

namespace Engine;

/// <summary>A picture, read from a PNG or generated.</summary>
public sealed class Sprite
{
    public string name = "Sprite";
    public int width;
    public int height;
    /// <summary>RGBA8 pixels, row by row from the top.</summary>
    public byte[] pixels = Array.Empty<byte>();
    /// <summary>Where the picture came from, if a file.</summary>
    public string? path;
    /// <summary>Bumped when <see cref="pixels"/> change, so a drawing host can upload them again.</summary>
    public int version;

    /// <summary>The widest and tallest picture read: more than any screen shows, a fraction of what a crafted header asks.</summary>
    public const int MaxSide = 4096;

    /// <summary>The largest picture file read.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Decodes a PNG (or another common image format) file.</summary>
    public static Sprite Load(string filePath)
    {
        using var stream = new MemoryStream(GuardedFile.ReadAllBytes(filePath, MaxFileBytes));
        var s = Load(stream, Path.GetFileNameWithoutExtension(filePath));
        s.path = filePath;
        return s;
    }

    public static Sprite Load(Stream stream, string name = "Sprite")
    {
        CheckSize(stream, name);
        StbImageSharp.ImageResult img;
        try
        {
            img = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not IOException)
        {
            throw new InvalidDataException($"Image '{name}' could not be decoded: {e.Message}", e);
        }
        return new Sprite { name = name, width = img.Width, height = img.Height, pixels = img.Data };
    }

    /// <summary>
    /// Reads the picture's size from its header and refuses one larger than <see cref="MaxSide"/> either way before
    /// any pixel is decoded: a small file may declare a picture of gigabytes. The stream is left where it was.
    /// </summary>
    public static void CheckSize(Stream stream, string name)
    {
        var at = stream.Position;
        StbImageSharp.ImageInfo? info;
        try
        {
            info = StbImageSharp.ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not IOException)
        {
            throw new InvalidDataException($"Image '{name}' could not be decoded: {e.Message}", e);
        }
        finally
        {
            stream.Position = at;
        }
        if (info is not { } i) throw new InvalidDataException($"Image '{name}' could not be decoded: not a picture format the game reads, or larger than the {MaxSide}x{MaxSide} pixels read");
        if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
            throw new InvalidDataException($"Image '{name}' is {i.Width}x{i.Height} pixels; the largest picture read is {MaxSide}x{MaxSide}");
    }

    /// <summary>A generated picture; <paramref name="rgba"/> holds width × height × 4 bytes.</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, string name = "Sprite")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Sprite size must be positive.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        return new Sprite { name = name, width = width, height = height, pixels = rgba };
    }

    /// <summary>A flat-coloured picture.</summary>
    public static Sprite Solid(int width, int height, Color32 color, string name = "Solid")
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = color.r;
            px[i + 1] = color.g;
            px[i + 2] = color.b;
            px[i + 3] = color.a;
        }
        return FromPixels(width, height, px, name);
    }

    /// <summary>A soft round dot (white, alpha falling to the edge): particles and glows.</summary>
    public static Sprite SoftCircle(int size, string name = "SoftCircle")
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                var a = MathUtil.Clamp01(1f - d);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(255f * MathF.Sqrt(a));
            }
        return FromPixels(size, size, px, name);
    }

    public Color32 GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}
