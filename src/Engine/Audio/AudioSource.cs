using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Plays clips. <see cref="isPlaying"/> stays true for the clip's length divided by the pitch (one-shots
/// included; a looping clip until <see cref="Stop"/>), on the world's unscaled clock.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const float MinPitch = 0.01f;

    // Room for a few overlapping one-shots from the start: a source first plays in the middle of play.
    private readonly List<(int handle, double end)> _oneShots = new(4);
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
