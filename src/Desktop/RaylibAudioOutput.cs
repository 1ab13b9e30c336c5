using System;
using System.Collections.Generic;
using Engine;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Plays Engine clips through the sound device. Each clip is uploaded once; overlapping one-shots get their
/// own aliases of it so a new shot never cuts off one still sounding. Without a device everything is silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private sealed class ClipVoices
    {
        public Raylib_cs.Sound Source;
        public readonly List<Raylib_cs.Sound> Aliases = new();
    }

    private sealed class Voice
    {
        public Raylib_cs.Sound Sound;
        public bool Loop;
    }

    private readonly Dictionary<AudioClip, ClipVoices?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _nextHandle = 1;

    public bool Available { get; }

    public RaylibAudioOutput(Action<string> warn)
    {
        // Our own warning below is the one the player sees; raylib's would repeat it.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Available = RL.IsAudioDeviceReady();
        if (!Available) warn("Audio: no sound device could be opened; the game runs silent.");
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Available || clip.samples.Length == 0) return 0;
        var voices = Voices(clip);
        if (voices == null) return 0;
        var sound = FreeVoice(voices);
        if (sound == null) return 0;
        var s = sound.Value;
        RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 8f));
        RL.PlaySound(s);
        var handle = _nextHandle++;
        _voices[handle] = new Voice { Sound = s, Loop = loop };
        return handle;
    }

    public void Stop(int handle)
    {
        if (_voices.Remove(handle, out var v)) RL.StopSound(v.Sound);
    }

    /// <summary>Once a frame: restarts looping voices and forgets finished ones.</summary>
    public void Update()
    {
        if (!Available || _voices.Count == 0) return;
        _ended.Clear();
        foreach (var (handle, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else _ended.Add(handle);
        }
        foreach (var h in _ended) _voices.Remove(h);
    }

    private ClipVoices? Voices(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cv)) return cv;
        cv = Upload(clip);
        _clips[clip] = cv;
        return cv;
    }

    private static ClipVoices? Upload(AudioClip clip)
    {
        var channels = Math.Max(1, clip.channels);
        var frames = clip.samples.Length / channels;
        if (frames == 0 || clip.frequency <= 0) return null;
        // 16-bit PCM is the format every backend takes.
        var pcm = new short[frames * channels];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * 32767f);
        Raylib_cs.Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        // An invalid sound must never be aliased: that takes the process down.
        if (!RL.IsSoundValid(sound)) return null;
        var cv = new ClipVoices { Source = sound };
        cv.Aliases.Add(sound);
        return cv;
    }

    private static Raylib_cs.Sound? FreeVoice(ClipVoices cv)
    {
        foreach (var s in cv.Aliases)
            if (!RL.IsSoundPlaying(s)) return s;
        if (cv.Aliases.Count < MaxVoicesPerClip)
        {
            var alias = RL.LoadSoundAlias(cv.Source);
            if (RL.IsSoundValid(alias))
            {
                cv.Aliases.Add(alias);
                return alias;
            }
        }
        // Every voice busy: restart the oldest rather than drop the shot.
        var oldest = cv.Aliases[0];
        cv.Aliases.RemoveAt(0);
        cv.Aliases.Add(oldest);
        RL.StopSound(oldest);
        return oldest;
    }

    public void Dispose()
    {
        foreach (var cv in _clips.Values)
        {
            if (cv == null) continue;
            for (var i = 1; i < cv.Aliases.Count; i++) RL.UnloadSoundAlias(cv.Aliases[i]);
            RL.UnloadSound(cv.Source);
        }
        _clips.Clear();
        _voices.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
