/*
 * Exercises the sound service in a headless world: how it finds entries, hands plays to its pool
 * of sources and keeps the on/off switch between runs. Boot sets up one AudioService with the
 * given entries; the tests then call its play methods and inspect the sources. The clips are
 * silent, so their length is what counts, and time passes when the host is run.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Game.Features.AudioSystem._Src;
using Xunit;

namespace Game.Tests.Flow;

public class AudioServiceTests
{
    private static AudioClip Clip(string name, float seconds = 1f) => AudioClip.Silence(name, seconds, 8000);

    /// <summary>
    /// The build callback runs before Boot returns, so the service is set by then. Its entries are
    /// assigned straight after the component is added, before the host is stepped.
    /// </summary>
    private static AudioService Boot(FlowWorld w, params AudioData[] entries)
    {
        AudioService? service = null;
        w.Boot(_ =>
        {
            service = new GameObject("Audio").AddComponent<AudioService>();
            service._sfxContainer = new AudioScriptableObject(entries);
        });
        return service!;
    }

    [Fact]
    public void Pool_grows_by_one_when_every_source_is_busy_and_never_shrinks()
    {
        using var w = new FlowWorld();
        var audio = Boot(w, new AudioData("Shot", 1, 1f, new Vector2(1, 1), new[] { Clip("shot") }));
        Assert.Equal(AudioService.InitialPoolSize, audio.SfxSources.Count);

        // No time passes between the calls, so each one-second clip is still playing when the next
        // begins, and six plays need six sources.
        for (var i = 0; i < 6; i++) audio.PlayAudioById(1);
        Assert.Equal(6, audio.SfxSources.Count);
        Assert.All(audio.SfxSources, s => Assert.True(s.isPlaying));
        Assert.All(audio.SfxSources, s => Assert.False(s.playOnAwake));

        // 1.5 seconds outlast the clips at pitch 1, so the same six sources are free again and the
        // pool has no need to grow.
        w.Host.Run(1.5f);
        for (var i = 0; i < 6; i++) audio.PlayAudioById(1);
        Assert.Equal(6, audio.SfxSources.Count);
    }

    [Fact]
    public void First_of_two_same_named_entries_plays_with_its_volume_and_pitch()
    {
        using var w = new FlowWorld();
        var audio = Boot(w,
            new AudioData("Tap", 100, 0.3f, new Vector2(1, 1), new[] { Clip("first") }),
            new AudioData("Tap", 101, 0.9f, new Vector2(2, 2), new[] { Clip("second") }));
        audio.PlayAudioByName("Tap");
        var source = audio.SfxSources[0];
        Assert.True(source.isPlaying);
        // The second entry has 0.9 and 2, so these values identify the first. Both parts of its
        // pitch vector are 1, which makes the pitch predictable.
        Assert.Equal(0.3f, source.volume);
        Assert.Equal(1f, source.pitch);
        Assert.All(audio.SfxSources.Skip(1), s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void Missing_name_or_id_or_clips_log_the_key_and_play_nothing_even_when_sound_is_off()
    {
        using var w = new FlowWorld();
        var audio = Boot(w, new AudioData("Empty", 3, 1f, new Vector2(1, 1), System.Array.Empty<AudioClip>()));
        // The errors must appear although sound is off, so the lookup has to come before the check
        // of the switch.
        audio.Set(false);
        audio.PlayAudioByName("Nope");
        audio.PlayAudioById(42);
        audio.PlayAudioByName("Empty");
        Assert.Equal(
            new[] { "AudioClip array is empty or null for Nope", "AudioClip array is empty or null for 42", "AudioClip array is empty or null for Empty" },
            w.Log.Messages(LogLevel.Error).ToArray());
        Assert.All(audio.SfxSources, s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void Sound_switch_persists_under_Audio_and_silences_effects_only()
    {
        using var dir = new TempDir();
        var options = new WorldOptions { DataDirectory = dir.Path };
        var entry = new AudioData("Tap", 100, 1f, new Vector2(1, 1), new[] { Clip("tap") });
        // Both worlds share one data folder, and the first is disposed before the second starts,
        // as between two runs of the game.
        using (var w = new FlowWorld(options))
        {
            var audio = Boot(w, entry);
            Assert.True(audio.IsEnabled); // no key stored: on
            audio.Set(false);
            // The default of -1 would show up if the key were absent, so 0 proves that the value
            // was written.
            Assert.Equal(0, PlayerPrefs.GetInt("Audio", -1));
        }
        using (var w = new FlowWorld(options))
        {
            var audio = Boot(w, entry);
            Assert.False(audio.IsEnabled);
            audio.PlayAudioByName("Tap");
            Assert.All(audio.SfxSources, s => Assert.False(s.isPlaying));
            audio.PlayMusic(Clip("song"), 0.5f, new Vector2(1, 1));
            Assert.True(audio.m_MusicSource!.isPlaying);
            Assert.True(audio.m_MusicSource.loop);
        }
        using (var w = new FlowWorld())
        {
            // Written before the service boots. A stored 2 counts as off, so the switch is not a
            // plain test for non-zero.
            PlayerPrefs.SetInt("Audio", 2);
            Assert.False(Boot(w, entry).IsEnabled);
        }
    }
}
