using System;
using System.Collections.Generic;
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
    public float length => frequency <= 0 || channels <= 0 ? 0 : samples.Length / (float)channels / frequency;
    /// <summary>Sample frames per channel.</summary>
    public int sampleCount => channels <= 0 ? 0 : samples.Length / channels;
    /// <summary>Where the clip came from, if a file.</summary>
    public string? path;

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be positive.");
        return new AudioClip { name = name, samples = samples, channels = channels, frequency = frequency };
    }

    /// <summary>A sine tone with a short fade at both ends (no clicks).</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float amplitude = 0.5f, int frequency = 44100)
    {
        var n = Math.Max(0, (int)MathF.Round(seconds * frequency));
        var s = new float[n];
        var fade = Math.Min(n / 2, frequency / 200);
        for (var i = 0; i < n; i++)
        {
            var env = fade > 0 ? MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)fade) : 1f;
            s[i] = amplitude * env * MathF.Sin(2f * MathF.PI * hz * i / frequency);
        }
        return Create(name, s, 1, frequency);
    }

    /// <summary>Silence of the given length (placeholders and tests).</summary>
    public static AudioClip Silence(string name, float seconds, int frequency = 44100, int channels = 1) =>
        Create(name, new float[Math.Max(0, (int)MathF.Round(seconds * frequency)) * channels], channels, frequency);

    public static AudioClip LoadWav(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        var clip = LoadWav(stream, Path.GetFileNameWithoutExtension(filePath));
        clip.path = filePath;
        return clip;
    }

    /// <summary>Reads a RIFF WAVE stream: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float.</summary>
    public static AudioClip LoadWav(Stream stream, string name = "Clip")
    {
        using var r = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        try
        {
            if (ReadTag(r) != "RIFF") throw Bad(name, "not a RIFF file");
            r.ReadUInt32();
            if (ReadTag(r) != "WAVE") throw Bad(name, "not a WAVE file");
            int format = 0, channels = 0, rate = 0, bits = 0;
            byte[]? data = null;
            while (stream.Position + 8 <= stream.Length)
            {
                var tag = ReadTag(r);
                var size = r.ReadUInt32();
                if (size > stream.Length - stream.Position) throw Bad(name, $"chunk '{tag}' runs past the end");
                if (tag == "fmt ")
                {
                    var body = r.ReadBytes((int)size);
                    if (body.Length < 16) throw Bad(name, "format chunk too short");
                    format = BitConverter.ToUInt16(body, 0);
                    channels = BitConverter.ToUInt16(body, 2);
                    rate = BitConverter.ToInt32(body, 4);
                    bits = BitConverter.ToUInt16(body, 14);
                    if (format == 0xFFFE && body.Length >= 26) format = BitConverter.ToUInt16(body, 24); // extensible
                }
                else if (tag == "data") data = r.ReadBytes((int)size);
                else stream.Seek(size, SeekOrigin.Current);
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
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}

/// <summary>
/// Plays clips. <see cref="isPlaying"/> stays true for the clip's length divided by the pitch (one-shots
/// included; a looping clip until <see cref="Stop"/>), on the world's unscaled clock.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const float MinPitch = 0.01f;

    private readonly List<(int handle, double end)> _oneShots = new();
    private int _handle = -1;
    private double _end = double.NegativeInfinity;
    private bool _looping;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>The mix this source plays into.</summary>
    public AudioBus bus = AudioBus.Effects;

    private World W => gameObject.World;
    private double Now => W.Clock.UnscaledTime;

    public bool isPlaying
    {
        get
        {
            if (_looping) return true;
            var now = Now;
            if (now < _end) return true;
            foreach (var s in _oneShots)
                if (now < s.end) return true;
            return false;
        }
    }

    /// <summary>Seconds of play left (infinity while looping, 0 when silent).</summary>
    public double RemainingTime
    {
        get
        {
            if (_looping) return double.PositiveInfinity;
            var end = _end;
            foreach (var s in _oneShots) end = Math.Max(end, s.end);
            return Math.Max(0, end - Now);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private float EffectiveVolume(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f) * AudioOutput.For(W).MasterVolume;

    private static double Duration(AudioClip c, float pitch) => c.length / Math.Max(MinPitch, MathF.Abs(pitch));

    /// <summary>Plays <see cref="clip"/> from the start, replacing what this source was playing (not its one-shots).</summary>
    public void Play()
    {
        StopMain();
        var c = clip;
        if (c == null) return;
        var output = AudioOutput.For(W).Output;
        _handle = output.Play(c, EffectiveVolume(1f), pitch, loop, bus);
        _looping = loop;
        _end = Now + Duration(c, pitch);
    }

    /// <summary>Plays a clip over whatever is playing, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        var now = Now;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (_oneShots[i].end <= now) _oneShots.RemoveAt(i);
        var output = AudioOutput.For(W).Output;
        var h = output.Play(oneShot, EffectiveVolume(volumeScale), pitch, false, bus);
        _oneShots.Add((h, now + Duration(oneShot, pitch)));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        var output = AudioOutput.For(W).Output;
        var now = Now;
        foreach (var s in _oneShots)
            if (now < s.end) output.Stop(s.handle);
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_handle >= 0 && (_looping || Now < _end)) AudioOutput.For(W).Output.Stop(_handle);
        _handle = -1;
        _looping = false;
        _end = double.NegativeInfinity;
    }
}

/// <summary>Where sound goes. The null output plays nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice on a bus; returns a handle for Stop.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus);
    void Stop(int handle);

    /// <summary>Scales a whole bus (music is ducked under the result screens). Outputs without buses ignore it.</summary>
    void SetBusGain(AudioBus bus, float gain) { }
}

public sealed class NullAudioOutput : IAudioOutput
{
    private int _next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus) => _next++;
    public void Stop(int handle) { }
}

/// <summary>The output a world's sources play through, and its master volume. Null output until a host sets one.</summary>
public sealed class AudioOutput
{
    private IAudioOutput _output = new NullAudioOutput();

    private float _musicGain = 1f;

    public IAudioOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? new NullAudioOutput();
            _output.SetBusGain(AudioBus.Music, _musicGain);
        }
    }

    /// <summary>The music bus's gain (1 normal, lower while ducked); eased by outputs that mix.</summary>
    public float MusicGain
    {
        get => _musicGain;
        set
        {
            _musicGain = Math.Clamp(value, 0f, 1f);
            _output.SetBusGain(AudioBus.Music, _musicGain);
        }
    }

    /// <summary>Multiplies every volume given to the output (0 silences the game).</summary>
    public float MasterVolume { get; set; } = 1f;

    public static AudioOutput For(World world) => PerWorld<AudioOutput>.Of(world);

    /// <summary>The running world's audio output.</summary>
    public static AudioOutput Current => For(World.CurrentOrThrow);
}
