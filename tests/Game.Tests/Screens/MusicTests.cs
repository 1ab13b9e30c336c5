/*
 * Plays one level to its end in the scene rig and checks what the game sends to its audio output
 * on the way. A recorder replaces that output, so clips, buses and the music gain can be read back
 * at each stage. The test is one long sequence in which every stage starts from the state the last
 * one left, so its steps can't be reordered or split without rebuilding that state.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Game.Features.AudioSystem._Src;
using Game.Play.Session;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The music in the real scene: when it starts, how it follows the screens, and its switch.</summary>
public class MusicTests
{
    private sealed class BusRecorder : IAudioOutput
    {
        public readonly List<(AudioBus Bus, string Clip, bool Loop)> Plays = new();
        public readonly List<int> Stops = new();
        public float MusicGain = 1f;
        /// <summary>
        /// Handles count up from 1, so no two plays share one.
        /// </summary>
        private int _next = 1;

        public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus)
        {
            Plays.Add((bus, clip.name, loop));
            return _next++;
        }

        public void Stop(int handle) => Stops.Add(handle);

        public void SetBusGain(AudioBus bus, float gain)
        {
            if (bus == AudioBus.Music) MusicGain = gain;
        }

        /// <summary>
        /// The query is lazy and reads Plays anew each time it is enumerated; a baseline has to be
        /// counted on the spot.
        /// </summary>
        public IEnumerable<string> On(AudioBus bus) => Plays.Where(p => p.Bus == bus).Select(p => p.Clip);
    }

    [Fact]
    public void Music_begins_with_play_ducks_under_the_result_and_answers_only_its_own_switch()
    {
        using var rig = new SceneRig(seed: null, liftSplash: false, dataFolder: false);
        var host = rig.Host;
        var ctx = rig.Ctx;
        var splash = ctx.Splash;
        // The rig was told not to lift the splash, so it is hidden and made to ignore input by
        // hand.
        splash.alpha = 0f;
        splash.interactable = false;
        splash.blocksRaycasts = false;
        var output = new BusRecorder();
        AudioOutput.Current.Output = output;
        Assert.True(AudioService.instance.IsMusicEnabled); // nothing stored: on

        LevelManager.instance.LoadLevel();
        host.Run(0.6f);
        Assert.Empty(output.On(AudioBus.Music)); // a level on screen is not play yet

        var driver = new BoardDriver(host.World);
        // The condition also plays the game: each check dismisses a popup, then presses a shooter
        // if a slot is free, until the level is won or lost.
        Assert.True(host.RunUntil(() =>
        {
            driver.DismissPopup();
            if (GameManager.GameState is GameState.Complete or GameState.Fail) return true;
            if (driver.FreeSlots > 0 && !driver.PopupShown && driver.Choose() is { } shooter) driver.Press(shooter);
            return false;
        }, 120f));
        Assert.Equal(new[] { (AudioBus.Music, "Calm_0", true) }, output.Plays.Where(p => p.Bus == AudioBus.Music));
        // The wait ends as soon as the state changes; one more frame lets the gain follow.
        host.Step();
        Assert.Equal(MusicDirector.DuckedGain, output.MusicGain);

        var screens = ctx.Screens;
        ScreensRig.ClickOn(host, ctx.ContinueButton.gameObject);
        Assert.True(host.RunUntil(() => GameManager.GameState == GameState.Paused, 3f));
        host.Run(0.6f);
        Assert.Equal(1f, output.MusicGain);
        Assert.Single(output.On(AudioBus.Music)); // one track across levels, never restarted

        // The Music switch stops the music and is stored; its tap is an effect, heard because Sound is on.
        var settings = ctx.Settings;
        screens.Open(settings);
        host.Run(0.5f);
        var taps = output.On(AudioBus.Effects).Count(c => c.StartsWith("Tap"));
        ScreensRig.ClickOn(host, ScreensRig.Find(settings.transform, "MusicSwitch"));
        Assert.False(AudioService.instance.IsMusicEnabled);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("Music", -1));
        Assert.False(AudioService.instance.IsMusicPlaying);
        Assert.Equal(taps + 1, output.On(AudioBus.Effects).Count(c => c.StartsWith("Tap")));

        // Sound off silences effects and leaves the music switch alone; music on again plays, without a tap.
        ScreensRig.ClickOn(host, ctx.SoundSwitch.gameObject);
        Assert.False(AudioService.instance.IsEnabled);
        Assert.False(AudioService.instance.IsMusicEnabled);
        // Counted after the Sound click, so only the Music click that follows could raise it.
        var effects = output.On(AudioBus.Effects).Count();
        ScreensRig.ClickOn(host, ScreensRig.Find(settings.transform, "MusicSwitch"));
        host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("Music", -1));
        Assert.True(AudioService.instance.IsMusicPlaying);
        // Two plays: the first start, and a new one when the switch goes back on.
        Assert.Equal(2, output.On(AudioBus.Music).Count());
        Assert.Equal(effects, output.On(AudioBus.Effects).Count());
    }
}
