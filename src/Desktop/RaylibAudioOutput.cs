using System;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;
using Engine;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Plays Engine clips through the sound device: the Engine's mixer (buses, limiters) fills one float stream that the
/// device pulls on its own thread. Without a device everything is silent, and so it is after the device goes away (a
/// sound server that quits or is killed): a device that has stopped pulling is dropped with one warning, and never
/// closed, since closing waits for its thread, which waits on the gone server for good.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    // Frames per device buffer: small enough to keep play-to-sound short, large enough for a busy machine.
    private const int BufferFrames = 1024;
    // The device pulls every 23 ms; this long without a pull, on a loaded machine too, means it is gone.
    private static readonly TimeSpan Gone = TimeSpan.FromSeconds(3);
    // The longest a close may take before the device counts as gone after all.
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(3);

    // The device's thread finds the mixer here; one output is open at a time.
    private static AudioMixer? _active;
    // When the device last pulled (a Stopwatch timestamp), written on the device's thread.
    private static long _lastPull;

    private readonly AudioMixer _mixer = new(SampleRate, Channels);
    private Raylib_cs.AudioStream _stream;
    private readonly bool _streamOpen;
    private readonly Action<string> _warn;
    private bool _dropped;

    public bool Available { get; private set; }

    public RaylibAudioOutput(Action<string> warn)
    {
        _warn = warn;
        // Our own warning below is the one the player sees; raylib's would repeat it.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        AlsaMessages.Silence();
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Available = RL.IsAudioDeviceReady();
        if (Available)
        {
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = RL.LoadAudioStream(SampleRate, 32, Channels);
            _streamOpen = RL.IsAudioStreamValid(_stream);
            if (_streamOpen)
            {
                _active = _mixer;
                Volatile.Write(ref _lastPull, Stopwatch.GetTimestamp());
                RL.SetAudioStreamCallback(_stream, &Fill);
                RL.PlayAudioStream(_stream);
            }
            else Available = false;
        }
        if (!Available) warn("Audio: no sound device could be opened; the game runs silent.");
    }

    /// <summary>While true (a full-screen ad is up) nothing is heard; music goes on where it was afterwards.</summary>
    public bool Hold
    {
        get => _mixer.Hold;
        set => _mixer.Hold = value;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus) =>
        Playing() ? _mixer.Play(clip, volume, pitch, loop, bus) : 0;

    public void Stop(int handle)
    {
        if (Playing()) _mixer.Stop(handle);
    }

    /// <summary>True while the device is there; drops it, with the one warning, once it has stopped pulling.</summary>
    private bool Playing()
    {
        if (!Available) return false;
        if (Stopwatch.GetElapsedTime(Volatile.Read(ref _lastPull)) < Gone) return true;
        Drop();
        return false;
    }

    private void Drop()
    {
        Available = false;
        _dropped = true;
        if (ReferenceEquals(_active, _mixer)) _active = null;
        _warn("Audio: the sound device went away; the game runs silent.");
    }

    public void SetBusGain(AudioBus bus, float gain) => _mixer.SetBusGain(bus, gain);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        Volatile.Write(ref _lastPull, Stopwatch.GetTimestamp());
        var output = new Span<float>(buffer, (int)frames * Channels);
        try
        {
            if (_active is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch
        {
            // Nothing may escape into the device's thread; a failed stretch is silence.
            output.Clear();
        }
    }

    public void Dispose()
    {
        // A device gone (now, or before) is left as it is: the process ends without it.
        if (_dropped || (_streamOpen && !Playing())) return;
        if (ReferenceEquals(_active, _mixer)) _active = null;
        // The device can still go away in its last moment; a close that does not come back in time is given up on.
        var close = new Thread(() =>
        {
            if (_streamOpen)
            {
                RL.StopAudioStream(_stream);
                RL.UnloadAudioStream(_stream);
            }
            if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        })
        { IsBackground = true, Name = "Audio close" };
        close.Start();
        if (!close.Join(CloseLimit)) _warn("Audio: the sound device did not close; it is left behind.");
    }
}
