/*
 * Turns a recorded WAV file into numbers a test can assert on. Read walks the file's chunks and
 * fills an instance once; PeakBetween, RmsBetween and FirstAbove then scan the stored first
 * channel over a window given in seconds. They turn times into sample indices with the same
 * multiply, cast and clamp, so a window that lies outside the recording shrinks to nothing instead
 * of throwing.
 */
using System;
using System.IO;
using System.Text;

namespace Desktop.Tests;

/// <summary>A recording read back: 16-bit PCM, its first channel, samples in [-1, 1].</summary>
public sealed class Capture
{
    public int Rate { get; private init; }
    public float[] Samples { get; private init; } = Array.Empty<float>();
    /// <summary>Largest magnitude over every channel.</summary>
    public float Peak { get; private init; }
    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>Reads a WAV file whose header may still carry a placeholder length (the recorder was stopped).</summary>
    public static Capture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF") throw new InvalidDataException($"{path} is not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            var tag = Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToUInt32(bytes, pos + 4);
            pos += 8;
            if (tag == "fmt ")
            {
                channels = BitConverter.ToUInt16(bytes, pos + 2);
                rate = BitConverter.ToInt32(bytes, pos + 4);
                bits = BitConverter.ToUInt16(bytes, pos + 14);
            }
            else if (tag == "data")
            {
                // The format chunk has to come before the data: until it is read, bits is 0 and
                // this check throws.
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path}: expected 16-bit PCM, found {bits} bits, {channels} channels");
                // A size of 0, or one reaching past the end of the file, counts as a placeholder,
                // and the samples then run to the last byte. The sum is made in long because a
                // size such as 0xFFFFFFFF would not fit an int.
                var end = size == 0 || pos + (long)size > bytes.Length ? bytes.Length : pos + (int)size;
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 10 / 4
                // = 2 frames.
                var frames = (end - pos) / (2 * channels);
                var samples = new float[frames];
                var peak = 0f;
                for (var f = 0; f < frames; f++)
                {
                    for (var c = 0; c < channels; c++)
                    {
                        var v = BitConverter.ToInt16(bytes, pos + (f * channels + c) * 2) / 32768f;
                        peak = MathF.Max(peak, MathF.Abs(v));
                        if (c == 0) samples[f] = v;
                    }
                }
                return new Capture { Rate = rate, Samples = samples, Peak = peak };
            }
            // Chunks are padded to an even length, so one of 5 bytes moves the position by 6.
            pos += (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>Largest magnitude between two times (seconds from the start of the recording).</summary>
    public float PeakBetween(double from, double to)
    {
        var a = Math.Clamp((int)(from * Rate), 0, Samples.Length);
        var b = Math.Clamp((int)(to * Rate), 0, Samples.Length);
        var peak = 0f;
        for (var i = a; i < b; i++) peak = MathF.Max(peak, MathF.Abs(Samples[i]));
        return peak;
    }

    public double RmsBetween(double from, double to)
    {
        var a = Math.Clamp((int)(from * Rate), 0, Samples.Length);
        var b = Math.Clamp((int)(to * Rate), 0, Samples.Length);
        // An empty window is silent by definition here; without this return the division below
        // would be 0 / 0 and give NaN.
        if (b <= a) return 0;
        double sum = 0;
        for (var i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
        return Math.Sqrt(sum / (b - a));
    }

    /// <summary>The first time at or after <paramref name="from"/> where the sound rises above <paramref name="level"/>.</summary>
    public double? FirstAbove(double from, double to, float level)
    {
        var a = Math.Clamp((int)(from * Rate), 0, Samples.Length);
        var b = Math.Clamp((int)(to * Rate), 0, Samples.Length);
        for (var i = a; i < b; i++)
            if (MathF.Abs(Samples[i]) > level) return i / (double)Rate;
        return null;
    }
}
