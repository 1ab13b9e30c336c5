using System;

namespace Engine;

// Audio model: clips and sources, tracked on Engine time; an output plays them (Raylib in Desktop, nothing in tests).
// (Skeleton.)

public sealed class AudioClip
{
    public string name = "Clip";
    /// <summary>Interleaved samples in [-1, 1].</summary>
    public float[] samples = Array.Empty<float>();
    public int frequency = 44100;
    public int channels = 1;
    public float length => frequency <= 0 || channels <= 0 ? 0 : samples.Length / (float)channels / frequency;
}

/// <summary>Plays clips. isPlaying stays true for the clip's length divided by the pitch, on Engine time.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;

    public bool isPlaying => false;

    public void Play() { }
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) { }
    public void Stop() { }
}

/// <summary>Where sound goes. The null output plays nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns a handle for Stop.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int handle);
}

public sealed class NullAudioOutput : IAudioOutput
{
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => 0;
    public void Stop(int handle) { }
}
