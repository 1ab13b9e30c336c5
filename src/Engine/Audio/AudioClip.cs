/*
 * Holds a sound in memory as float samples and converts it to and from WAV. Loading by path reads
 * the file and hands it to the stream overload, which walks the chunks, passes the raw bytes to
 * Decode and finishes in Create. Tone and Silence compute their samples and end in Create too, so
 * its channel and rate checks cover every clip built here. Content that cannot be parsed is
 * reported as an InvalidDataException made by Bad.
 */
using System;
using System.IO;
using System.Text;

namespace Engine;

// Audio model: clips and sources, tracked on Engine time; an output plays them (Raylib in Desktop, nothing in tests).
// Sources keep time on the world's unscaled clock: sound goes on at its own rate whatever the time scale
// (pausing the game does not cut a sound short), and a source is free again exactly when its clip has ended.

public sealed class AudioClip
{
    public string name = "Clip";
    /// <summary>Interleaved samples in [-1, 1].</summary>
    public float[] samples = Array.Empty<float>();
    public int frequency = 44100;
    public int channels = 1;
    /// <summary>
    /// The fields can be changed after Create, so zero or negative values give 0 here instead of a
    /// division by zero. Example: 88200 samples, 2 channels at 44100 Hz last 1 second.
    /// </summary>
    public float length => frequency <= 0 || channels <= 0 ? 0 : samples.Length / (float)channels / frequency;
    /// <summary>Sample frames per channel.</summary>
    public int sampleCount => channels <= 0 ? 0 : samples.Length / channels;
    /// <summary>Where the clip came from, if a file.</summary>
    public string? path;

    /// <summary>
    /// Keeps the given array itself, not a copy: later writes to it by the caller change the clip.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be positive.");
        return new AudioClip { name = name, samples = samples, channels = channels, frequency = frequency };
    }

    /// <summary>A sine tone with a short fade at both ends (no clicks).</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float amplitude = 0.5f, int frequency = 44100)
    {
        // A negative duration gives an empty clip.
        var n = Math.Max(0, (int)MathF.Round(seconds * frequency));
        var s = new float[n];
        // A 200th of a second, 220 samples at 44100 Hz, but at most half the tone so that the two
        // ramps do not overlap.
        var fade = Math.Min(n / 2, frequency / 200);
        for (var i = 0; i < n; i++)
        {
            // Climbs from 0 at the first sample to 1 after fade samples, and mirrors that down to
            // 0 at the last. A fade of 0 would divide by zero, hence the constant 1.
            var env = fade > 0 ? MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)fade) : 1f;
            s[i] = amplitude * env * MathF.Sin(2f * MathF.PI * hz * i / frequency);
        }
        return Create(name, s, 1, frequency);
    }

    /// <summary>Silence of the given length (placeholders and tests).</summary>
    public static AudioClip Silence(string name, float seconds, int frequency = 44100, int channels = 1) =>
        Create(name, new float[Math.Max(0, (int)MathF.Round(seconds * frequency)) * channels], channels, frequency);

    /// <summary>The largest sound file read.</summary>
    public const int MaxFileBytes = 64 << 20;

    public static AudioClip LoadWav(string filePath)
    {
        // The parser needs Position, Length and Seek, which a memory stream provides.
        using var stream = new MemoryStream(GuardedFile.ReadAllBytes(filePath, MaxFileBytes));
        var clip = LoadWav(stream, Path.GetFileNameWithoutExtension(filePath));
        clip.path = filePath;
        return clip;
    }

    /// <summary>Reads a RIFF WAVE stream: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float.</summary>
    public static AudioClip LoadWav(Stream stream, string name = "Clip")
    {
        // The stream belongs to the caller and stays open.
        using var r = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        try
        {
            if (ReadTag(r) != "RIFF") throw Bad(name, "not a RIFF file");
            // The overall size in the header is skipped; the stream's own length sets the bounds.
            r.ReadUInt32();
            if (ReadTag(r) != "WAVE") throw Bad(name, "not a WAVE file");
            int format = 0, channels = 0, rate = 0, bits = 0;
            byte[]? data = null;
            // A chunk header takes 8 bytes, so a shorter tail is ignored. Decoding waits until the
            // loop ends, which lets the format and data chunks come in either order; a repeated
            // one replaces the earlier.
            while (stream.Position + 8 <= stream.Length)
            {
                var tag = ReadTag(r);
                var size = r.ReadUInt32();
                // ReadBytes returns fewer bytes at the end of a stream without throwing, so a
                // cut-off chunk has to be caught here.
                if (size > stream.Length - stream.Position) throw Bad(name, $"chunk '{tag}' runs past the end");
                if (tag == "fmt ")
                {
                    var body = r.ReadBytes((int)size);
                    if (body.Length < 16) throw Bad(name, "format chunk too short");
                    format = BitConverter.ToUInt16(body, 0);
                    channels = BitConverter.ToUInt16(body, 2);
                    rate = BitConverter.ToInt32(body, 4);
                    bits = BitConverter.ToUInt16(body, 14);
                    // The extensible form keeps the actual format code in the first two bytes of
                    // its subformat, at offset 24. With a shorter body the code stays 0xFFFE and
                    // Decode rejects it.
                    if (format == 0xFFFE && body.Length >= 26) format = BitConverter.ToUInt16(body, 24); // extensible
                }
                else if (tag == "data") data = r.ReadBytes((int)size);
                else stream.Seek(size, SeekOrigin.Current);
                // Chunks are padded to an even length: one of 5 bytes is followed by a filler
                // byte, which may be absent at the end of the file.
                if ((size & 1) == 1 && stream.Position < stream.Length) stream.Seek(1, SeekOrigin.Current);
            }
            if (format == 0) throw Bad(name, "no format chunk");
            if (data == null) throw Bad(name, "no data chunk");
            if (channels <= 0 || rate <= 0) throw Bad(name, "bad channel count or sample rate");
            var samples = Decode(name, data, format, bits);
            return Create(name, samples, channels, rate);
        }
        catch (EndOfStreamException)
        {
            throw Bad(name, "file ends early");
        }
    }

    /// <summary>
    /// Integers are divided by half their range; floats pass through unclamped. The integer
    /// divisions for the array lengths drop a trailing incomplete sample.
    /// </summary>
    private static float[] Decode(string name, byte[] data, int format, int bits)
    {
        if (format == 3 && bits == 32)
        {
            var f = new float[data.Length / 4];
            for (var i = 0; i < f.Length; i++) f[i] = BitConverter.ToSingle(data, i * 4);
            return f;
        }
        if (format != 1) throw Bad(name, $"unsupported sample format {format}");
        switch (bits)
        {
            case 8:
                {
                    var f = new float[data.Length];
                    // 8-bit WAV is unsigned with silence at 128: 0 becomes -1 and 255 about 0.992.
                    for (var i = 0; i < f.Length; i++) f[i] = (data[i] - 128) / 128f;
                    return f;
                }
            case 16:
                {
                    var f = new float[data.Length / 2];
                    for (var i = 0; i < f.Length; i++) f[i] = BitConverter.ToInt16(data, i * 2) / 32768f;
                    return f;
                }
            case 24:
                {
                    var f = new float[data.Length / 3];
                    for (var i = 0; i < f.Length; i++)
                    {
                        // Little-endian; the signed cast of the top byte carries the sign, so 00
                        // 00 80 gives -8388608, which becomes -1.
                        var v = data[i * 3] | (data[i * 3 + 1] << 8) | ((sbyte)data[i * 3 + 2] << 16);
                        f[i] = v / 8388608f;
                    }
                    return f;
                }
            case 32:
                {
                    var f = new float[data.Length / 4];
                    for (var i = 0; i < f.Length; i++) f[i] = BitConverter.ToInt32(data, i * 4) / 2147483648f;
                    return f;
                }
            default:
                throw Bad(name, $"unsupported sample size {bits} bits");
        }
    }

    private static string ReadTag(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));

    private static InvalidDataException Bad(string name, string why) => new($"Sound '{name}' is not a readable WAV file: {why}.");

    /// <summary>Writes the clip as 16-bit PCM WAV (tools and tests).</summary>
    public void SaveWav(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        var dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The size counts what follows it: 4 bytes of WAVE, 24 of format chunk and 8 of data
        // header make 36, plus the samples.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        // Bytes per second, then bytes per sample frame: 176400 and 4 for stereo at 44100 Hz.
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // Clamping before the cast keeps loud samples from wrapping: 1.5 is written as 32767.
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}
