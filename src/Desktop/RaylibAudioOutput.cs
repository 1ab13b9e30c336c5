using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Plays Engine clips through the sound device: the Engine's mixer (buses, limiters) fills one float stream that the
/// device pulls on its own thread. Without a device everything is silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    // Frames per device buffer: small enough to keep play-to-sound short, large enough for a busy machine.
    private const int BufferFrames = 1024;

    // The device's thread finds the mixer here; one output is open at a time.
    private static AudioMixer? _active;

    private readonly AudioMixer _mixer = new(SampleRate, Channels);
    private Raylib_cs.AudioStream _stream;
    private readonly bool _streamOpen;

    public bool Available { get; }

    public RaylibAudioOutput(Action<string> warn)
    {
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
        Available ? _mixer.Play(clip, volume, pitch, loop, bus) : 0;

    public void Stop(int handle)
    {
        if (Available) _mixer.Stop(handle);
    }

    public void SetBusGain(AudioBus bus, float gain) => _mixer.SetBusGain(bus, gain);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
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
        if (_streamOpen)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
        }
        if (ReferenceEquals(_active, _mixer)) _active = null;
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
