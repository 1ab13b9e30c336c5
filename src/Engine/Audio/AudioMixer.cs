using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading;

namespace Engine;

/// <summary>
/// A software mixer: voices of Engine clips, resampled to one output rate, summed per bus. The effects bus goes
/// through a soft limiter so a burst of overlapping effects is loud but never clips; music is added at its bus
/// gain (eased, so ducking never clicks) and the sum passes a second limiter just under full scale.
/// Play, Stop and the gains are called from the game's thread; Render runs wherever the device asks for samples
/// (its own thread on the desktop). They meet only through a queue of commands and plain fields.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    /// <summary>Highest sample the effects bus reaches, however many effects overlap.</summary>
    public const float EffectsCeiling = 0.7f;
    /// <summary>Effects below this level pass untouched.</summary>
    public const float EffectsKnee = 0.4f;
    /// <summary>Highest sample of the whole mix.</summary>
    public const float MasterCeiling = 0.95f;
    public const float MasterKnee = 0.8f;

    private readonly struct Command
    {
        public readonly int Handle;
        public readonly Voice? Start;

        public Command(int handle, Voice? start)
        {
            Handle = handle;
            Start = start;
        }
    }

    private sealed class Voice
    {
        public int Handle;
        public AudioClip Clip = null!;
        public AudioBus Bus;
        public float Volume;
        public double Step;
        public double Position;
        public bool Loop;
        public bool Ended;
    }

    private readonly ConcurrentQueue<Command> _commands = new();
    private readonly List<Voice> _voices = new();
    // Voices the device's thread is done with, for the game's thread to start again: an effect plays on every shot.
    private readonly ConcurrentQueue<Voice> _spare = new();
    private readonly SoftLimiter _effectsLimiter;
    private readonly SoftLimiter _masterLimiter;
    private int _nextHandle;
    private float _musicGainTarget = 1f;
    private float _musicGain = 1f;
    private float _holdGain = 1f;
    private volatile bool _hold;
    private readonly float _gainStep;

    public AudioMixer(int sampleRate = 44100, int channels = 2)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "The mixer writes mono or stereo.");
        SampleRate = sampleRate;
        Channels = channels;
        _effectsLimiter = new SoftLimiter(EffectsKnee, EffectsCeiling, sampleRate);
        _masterLimiter = new SoftLimiter(MasterKnee, MasterCeiling, sampleRate);
        // Gain changes (ducking, holding) ease over 50 ms.
        _gainStep = 1f / (0.05f * sampleRate);
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>
    /// While true the mix fades to silence within a few milliseconds: effects sounding are dropped, music waits
    /// where it was and goes on when the hold ends (a full-screen ad covers the game).
    /// </summary>
    public bool Hold
    {
        get => _hold;
        set => _hold = value;
    }

    /// <summary>Voices sounding at the last render (the device's thread's view).</summary>
    public int VoiceCount { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus)
    {
        var handle = Interlocked.Increment(ref _nextHandle);
        if (clip.samples.Length == 0 || clip.frequency <= 0 || clip.channels <= 0) return handle;
        if (!_spare.TryDequeue(out var voice)) voice = new Voice();
        voice.Handle = handle;
        voice.Clip = clip;
        voice.Bus = bus;
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        voice.Step = clip.frequency / (double)SampleRate * Math.Clamp(MathF.Abs(pitch), 0.05f, 8f);
        voice.Position = 0;
        voice.Loop = loop;
        voice.Ended = false;
        _commands.Enqueue(new Command(handle, voice));
        return handle;
    }

    public void Stop(int handle) => _commands.Enqueue(new Command(handle, null));

    public void SetBusGain(AudioBus bus, float gain)
    {
        if (bus == AudioBus.Music) Volatile.Write(ref _musicGainTarget, Math.Clamp(gain, 0f, 1f));
    }

    /// <summary>Fills <paramref name="output"/> (interleaved, <see cref="Channels"/> a frame) with the next stretch of the mix.</summary>
    public void Render(Span<float> output)
    {
        ApplyCommands();
        var frames = output.Length / Channels;
        var musicTarget = Volatile.Read(ref _musicGainTarget);
        var holdTarget = _hold ? 0f : 1f;
        if (_hold && _holdGain <= 0f) DropEffects();
        for (var f = 0; f < frames; f++)
        {
            _musicGain = Approach(_musicGain, musicTarget, _gainStep);
            _holdGain = Approach(_holdGain, holdTarget, _gainStep * 4);
            float effectsL = 0, effectsR = 0, musicL = 0, musicR = 0;
            var musicRuns = _holdGain > 0f;
            for (var i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.Ended || v.Bus == AudioBus.Music && !musicRuns) continue;
                Sample(v, out var l, out var r);
                if (v.Bus == AudioBus.Music)
                {
                    musicL += l;
                    musicR += r;
                }
                else
                {
                    effectsL += l;
                    effectsR += r;
                }
                v.Position += v.Step;
                var length = v.Clip.sampleCount;
                if (v.Position >= length)
                {
                    if (v.Loop) v.Position %= length;
                    else v.Ended = true; // removed after this stretch
                }
            }
            var effectsGain = _effectsLimiter.Gain(MathF.Max(MathF.Abs(effectsL), MathF.Abs(effectsR)));
            var left = (effectsL * effectsGain + musicL * _musicGain) * _holdGain;
            var right = (effectsR * effectsGain + musicR * _musicGain) * _holdGain;
            var masterGain = _masterLimiter.Gain(MathF.Max(MathF.Abs(left), MathF.Abs(right)));
            if (Channels == 1) output[f] = 0.5f * (left + right) * masterGain;
            else
            {
                output[2 * f] = left * masterGain;
                output[2 * f + 1] = right * masterGain;
            }
        }
        output[(frames * Channels)..].Clear();
        RemoveEnded();
        VoiceCount = _voices.Count;
    }

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static void Sample(Voice v, out float left, out float right)
    {
        var clip = v.Clip;
        var ch = clip.channels;
        var length = clip.sampleCount;
        var i = (int)v.Position;
        var frac = (float)(v.Position - i);
        var next = i + 1 < length ? i + 1 : v.Loop ? 0 : i;
        var s = clip.samples;
        left = (s[i * ch] + (s[next * ch] - s[i * ch]) * frac) * v.Volume;
        right = ch > 1 ? (s[i * ch + 1] + (s[next * ch + 1] - s[i * ch + 1]) * frac) * v.Volume : left;
    }

    private void ApplyCommands()
    {
        while (_commands.TryDequeue(out var c))
        {
            if (c.Start != null)
            {
                // Effects asked for while the mix is held would sound stale once it goes on; they are dropped.
                if (!(_hold && c.Start.Bus == AudioBus.Effects)) _voices.Add(c.Start);
                else _spare.Enqueue(c.Start);
                continue;
            }
            for (var i = _voices.Count - 1; i >= 0; i--)
                if (_voices[i].Handle == c.Handle) Retire(i);
        }
    }

    private void RemoveEnded()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Ended) Retire(i);
    }

    private void DropEffects()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Bus == AudioBus.Effects) Retire(i);
    }

    private void Retire(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        v.Clip = null!;
        _spare.Enqueue(v);
    }
}
