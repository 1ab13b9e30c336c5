/*
 * Tests how AudioSource tracks playback in engine time and what it tells the audio output, and
 * checks that AudioClip survives a WAV round trip. No sound device is involved: clips are mostly
 * silent, and RecordingOutput logs the calls as text. Playback ends only as the host is stepped,
 * so isPlaying is read before and after a counted number of steps.
 */
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace Engine.Tests.Models;

public class AudioTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Handles count up from 1, so the second sound played gets 2, which is the handle expected
        /// in "stop 2".
        /// </summary>
        private int _next = 1;

        public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus)
        {
            Log.Add($"play {clip.name} v={volume:0.##} p={pitch:0.##} loop={loop}");
            return _next++;
        }

        public void Stop(int handle) => Log.Add($"stop {handle}");
    }

    private static (HeadlessHost host, AudioSource source) Boot()
    {
        var host = new HeadlessHost();
        AudioSource source = null!;
        host.Boot(w =>
        {
            source = new GameObject("Sfx", w).AddComponent<AudioSource>();
            // Turned off inside the boot callback, so that sources start only when a test calls
            // Play or PlayOneShot.
            source.playOnAwake = false;
        });
        return (host, source);
    }

    [Fact]
    public void One_second_clip_at_pitch_two_plays_for_half_a_second_of_engine_time_whatever_the_time_scale()
    {
        var (host, source) = Boot();
        using var _ = host;
        source.clip = AudioClip.Silence("Pop", 1f);
        source.pitch = 2f;
        Time.timeScale = 0f; // the settings panel pauses the game, not the sound
        source.Play();
        Assert.True(source.isPlaying);
        // One second at pitch 2 lasts 0.5 s, which is 30 steps of 1/60 s: still playing after 29,
        // finished after the next.
        host.Steps(29);
        Assert.True(source.isPlaying);
        host.Step();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_loops_and_stop_drive_is_playing_and_the_output()
    {
        var (host, source) = Boot();
        using var _ = host;
        var output = new RecordingOutput();
        AudioOutput.Current.Output = output;
        AudioOutput.Current.MasterVolume = 0.5f;

        source.volume = 0.8f;
        source.PlayOneShot(AudioClip.Silence("Hit", 0.25f), 0.5f);
        Assert.True(source.isPlaying);
        host.Run(0.3f);
        Assert.False(source.isPlaying);

        source.clip = AudioClip.Silence("Music", 0.1f);
        source.loop = true;
        source.Play();
        // One second covers ten passes of the 0.1 s clip, so only looping can keep it playing.
        host.Run(1f);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        // Volumes are multiplied: 0.8 source x 0.5 shot x 0.5 master = 0.2 for the hit, and 0.8 x
        // 0.5 = 0.4 for the music. The hit ran out by itself, so no stop is logged for it.
        Assert.Equal(new[] { "play Hit v=0.2 p=1 loop=False", "play Music v=0.4 p=1 loop=True", "stop 2" }, output.Log);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_pooled_source_is_enabled()
    {
        using var host = new HeadlessHost();
        AudioSource source = null!;
        host.Boot(w =>
        {
            var go = new GameObject("Pooled", w);
            // Switched off before the source is added, so the source is first enabled by
            // SetActive(true) below, when it already has a clip.
            go.SetActive(false);
            source = go.AddComponent<AudioSource>();
            source.clip = AudioClip.Silence("Tick", 0.5f);
        });
        Assert.False(source.isPlaying);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Wav_files_load_with_their_format_and_bad_files_are_rejected()
    {
        var tone = AudioClip.Tone("Beep", 440, 0.5f, frequency: 22050);
        var stereo = AudioClip.Create("Wide", new[] { 0.5f, -0.5f, 0.25f, -0.25f }, 2, 8000);
        foreach (var clip in new[] { tone, stereo })
        {
            var ms = new MemoryStream();
            clip.SaveWav(ms);
            // Saving leaves the position at the end; loading has to start from the first byte.
            ms.Position = 0;
            var back = AudioClip.LoadWav(ms, clip.name);
            Assert.Equal(clip.channels, back.channels);
            Assert.Equal(clip.frequency, back.frequency);
            Assert.Equal(clip.length, back.length, 5);
            for (var i = 0; i < clip.samples.Length; i++) Assert.Equal(clip.samples[i], back.samples[i], 1e-4);
        }

        var truncated = new MemoryStream();
        tone.SaveWav(truncated);
        // Thirty bytes end inside the 44-byte header of a plain PCM WAV file.
        var bytes = truncated.ToArray()[..30];
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(new MemoryStream(bytes), "Cut"));
        Assert.Contains("Cut", e.Message);
        // Long enough for a header, but without the RIFF marker.
        Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(new MemoryStream(new byte[44]), "Zeros"));
    }
}
