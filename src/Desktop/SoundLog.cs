using System;
using System.Globalization;
using System.IO;
using Engine;

namespace Desktop;

/// <summary>
/// Writes a line for every voice the game starts or stops and for every hold of the mix, stamped with the wall
/// clock, so a recording of the sound device can be lined up with what the game asked for (--sound-log).
/// </summary>
public sealed class SoundLog : IAudioOutput, IDisposable
{
    private readonly IAudioOutput _inner;
    private readonly World _world;
    private readonly StreamWriter _writer;
    private bool _held;
    private float _musicGain = float.NaN;

    public SoundLog(IAudioOutput inner, World world, string path)
    {
        _inner = inner;
        _world = world;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Only a regular file: a FIFO nobody reads, or a device, is refused rather than waited on or filled.
        _writer = new StreamWriter(GuardedFile.Create(full), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        Line("start");
    }

    /// <summary>Milliseconds since 1970 on the wall clock, to the microsecond.</summary>
    public static double NowMs() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / (double)TimeSpan.TicksPerMillisecond;

    private void Line(string what) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{NowMs():F3} frame={_world.Clock.FrameCount} {what}"));

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus)
    {
        var handle = _inner.Play(clip, volume, pitch, loop, bus);
        var seconds = clip.length / Math.Max(0.01f, Math.Abs(pitch));
        Line(string.Create(CultureInfo.InvariantCulture,
            $"play handle={handle} bus={bus} clip={clip.name} volume={volume:0.###} pitch={pitch:0.###} seconds={seconds:0.####} loop={loop}"));
        return handle;
    }

    public void Stop(int handle)
    {
        _inner.Stop(handle);
        Line(string.Create(CultureInfo.InvariantCulture, $"stop handle={handle}"));
    }

    public void SetBusGain(AudioBus bus, float gain)
    {
        _inner.SetBusGain(bus, gain);
        if (bus != AudioBus.Music || gain == _musicGain) return;
        _musicGain = gain;
        Line(string.Create(CultureInfo.InvariantCulture, $"gain bus={bus} gain={gain:0.###}"));
    }

    /// <summary>Records the start and end of a hold (a full-screen ad over the game).</summary>
    public void Held(bool held)
    {
        if (held == _held) return;
        _held = held;
        Line(held ? "hold on" : "hold off");
    }

    public void Dispose()
    {
        Line("end");
        _writer.Dispose();
    }
}
