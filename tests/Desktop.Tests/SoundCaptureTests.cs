using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The real game played by the built-in player into a recorded sound device: what is heard is checked against the
/// game's own log of what it played (--sound-log). Each recording is kept under captures/ beside the test output.
/// </summary>
[Collection(SoundCaptureRun.Name)]
public sealed class SoundCaptureTests : IDisposable
{
    // Anything quieter than this is silence (the virtual device's own silence is exact zero).
    private const float Silent = 0.001f;

    private readonly string _dir = Directory.CreateTempSubdirectory("cl-sound-").FullName;
    private readonly ITestOutputHelper _out;

    public SoundCaptureTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed record Run(Capture Sound, List<SoundEvent> Log, double RecordingStartMs, string Output)
    {
        /// <summary>Where a logged moment falls in the recording, in seconds.</summary>
        public double At(SoundEvent e) => (e.Ms - RecordingStartMs) / 1000.0;

        public IEnumerable<SoundEvent> Plays(string bus) => Log.Where(e => e.Kind == "play" && e["bus"] == bus);
    }

    private Run Play(string name, bool sound, bool music, int frames, params string[] more)
    {
        var wav = Path.Combine(AudioCapture.ArtefactDirectory, name + ".wav");
        var log = Path.Combine(AudioCapture.ArtefactDirectory, name + ".log");
        WindowRun.Result r;
        double stopped;
        for (var attempt = 0; ; attempt++)
        {
            // A fresh data folder each time, so a second go starts from the same level and stored values.
            var data = Path.Combine(_dir, attempt == 0 ? name : $"{name}-{attempt}");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{ \"Audio\": {(sound ? 1 : 0)}, \"Music\": {(music ? 1 : 0)} }}");
            var args = new List<string> { "--autoplay", "--frames", frames.ToString(), "--seed", "5", "--data-dir", data, "--sound-log", log };
            args.AddRange(more);
            AudioCapture.EnsureRunning();
            using (var recorder = new AudioCapture.Recorder(wav))
            {
                r = WindowRun.Run(args, environment: AudioCapture.Environment);
                recorder.Dispose();
                stopped = recorder.StoppedMs;
            }
            // The private sound server itself went away during the run (seen under a full parallel test run): that
            // says nothing of the game, so the run is played once more on a server started again.
            var serverLost = (r.Output + r.Errors).Contains("no sound device", StringComparison.Ordinal) && !AudioCapture.Answers();
            if (!serverLost || attempt >= 1) break;
            _out.WriteLine("the sound server was gone during the run; playing it again");
        }
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.False((r.Output + r.Errors).Contains("no sound device", StringComparison.Ordinal), $"the game found no sound device; the server says:\n{AudioCapture.ServerState()}\n{r.Output}\n{r.Errors}");
        var capture = Capture.Read(wav);
        // The recording runs up to the moment it was stopped, so its start lies its length before that.
        return new Run(capture, SoundEvent.ReadLog(log), stopped - capture.Seconds * 1000.0, r.Output);
    }

    /// <summary>The delay from a play to its first sound, from the plays that start in silence.</summary>
    private static List<double> DelaysOfIsolatedPlays(Run run, string bus)
    {
        var plays = run.Plays(bus).ToList();
        var delays = new List<double>();
        for (var i = 0; i < plays.Count; i++)
        {
            var t = run.At(plays[i]);
            // Silence for 150 ms before, on the recording and in the log, so the first sound is this play's.
            var quietBefore = plays.Take(i).All(p => run.At(p) + p.Number("seconds") < t - 0.15);
            if (!quietBefore || run.Sound.PeakBetween(t - 0.15, t - 0.02) > Silent) continue;
            if (run.Sound.FirstAbove(t - 0.02, t + 0.5, Silent) is { } heard) delays.Add(heard - t);
        }
        return delays;
    }

    private const int Frames = 700;

    [CaptureFact]
    public void Effects_are_heard_when_they_are_played_and_only_then_and_never_at_full_scale()
    {
        // Music off, so every sound on the recording is an effect the log accounts for.
        var run = Play("effects", sound: true, music: false, frames: Frames);
        var plays = run.Plays("Effects").ToList();
        foreach (var kind in new[] { "Shot", "Pop", "Swoosh", "Tap", "Confetti" })
            Assert.True(plays.Any(p => p["clip"].StartsWith(kind + "_", StringComparison.Ordinal)), $"no {kind} was played\n{run.Output}");

        var delays = DelaysOfIsolatedPlays(run, "Effects");
        Assert.True(delays.Count >= 3, $"only {delays.Count} plays started in silence");
        delays.Sort();
        var delay = delays[delays.Count / 2];
        _out.WriteLine($"play to sound: median {delay * 1000:0} ms, {delays[0] * 1000:0} to {delays[^1] * 1000:0} ms over {delays.Count} plays; peak {run.Sound.Peak:0.000}");
        Assert.InRange(delay, 0.0, 0.25);

        // Every play is heard at its moment (one made in the run's last frames cannot be: the recording stops, or the
        // game closes its device, before the sound is out).
        var missed = plays.Where(p => p.Frame < Frames - 6 && run.At(p) + delay + 0.06 < run.Sound.Seconds && run.Sound.PeakBetween(run.At(p) + delay - 0.01, run.At(p) + delay + 0.06) < 0.01).ToList();
        Assert.True(missed.Count == 0, $"{missed.Count} of {plays.Count} plays were not heard, first at frame {missed.FirstOrDefault()?.Frame}");

        // And nothing is heard that was not played: outside every play's stretch the recording is silent.
        var sounding = plays.Select(p => (from: run.At(p) + delay - 0.03, to: run.At(p) + delay + p.Number("seconds") + 0.05)).OrderBy(s => s.from).ToList();
        var last = 0.0;
        foreach (var (from, to) in sounding.Append((from: run.Sound.Seconds, to: run.Sound.Seconds)))
        {
            if (from > last) Assert.True(run.Sound.PeakBetween(last, from) < Silent, $"sound between {last:0.000} s and {from:0.000} s with no play");
            last = Math.Max(last, to);
        }

        Assert.True(run.Sound.Peak < AudioMixer.EffectsCeiling + 0.01f, $"the effects peak at {run.Sound.Peak:0.000}");
    }

    [CaptureFact]
    public void A_sound_server_killed_mid_level_leaves_the_game_playing_silent_to_its_end_with_one_warning()
    {
        var data = Path.Combine(_dir, "server-killed");
        Directory.CreateDirectory(data);
        AudioCapture.EnsureRunning();
        var killed = false;
        WindowRun.Result r;
        try
        {
            // Well short of the test run's own limit: before, the game played on but never came back from closing
            // the device, whose thread waited on the dead server.
            r = WindowRun.Run(new[] { "--autoplay", "--frames", "600", "--seed", "5", "--data-dir", data }, timeoutSeconds: 90,
                environment: AudioCapture.Environment, onOutputLine: line =>
                {
                    if (killed || !line.Contains("Game state changed to Gameplay", StringComparison.Ordinal)) return;
                    AudioCapture.KillServer();
                    killed = true;
                });
        }
        finally
        {
            AudioCapture.EnsureRunning();
        }
        Assert.True(killed, "play never started");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("the sound device went away", StringComparison.Ordinal));
        Assert.DoesNotContain("no sound device", log);
        Assert.Contains("board hash", log);
    }

    [CaptureFact]
    public void With_the_sound_switch_off_no_effect_is_heard()
    {
        var run = Play("sound-off", sound: false, music: false, frames: 450);
        Assert.Contains("Game state changed to Complete", run.Output); // a level was played through
        Assert.Empty(run.Plays("Effects"));
        Assert.True(run.Sound.Peak < Silent, $"the recording peaks at {run.Sound.Peak:0.000} with sound off");
    }

    [CaptureFact]
    public void The_busiest_level_is_loud_but_never_clips()
    {
        // The shipped level with the most kills a second under the built-in player (three turrets popping together),
        // with music under them.
        var run = Play("busiest", sound: true, music: true, frames: 1200, "--level", Path.Combine(AppContext.BaseDirectory, "assets", "levels", "level18.json"));
        var pops = run.Plays("Effects").Where(p => p["clip"].StartsWith("Pop_", StringComparison.Ordinal)).Select(run.At).ToList();
        var mostAtOnce = pops.Count == 0 ? 0 : pops.Max(t => pops.Count(u => u >= t && u < t + 0.1));
        _out.WriteLine($"{pops.Count} pops, at most {mostAtOnce} within 0.1 s; peak {run.Sound.Peak:0.000}");
        Assert.True(pops.Count >= 40, $"only {pops.Count} kills were heard\n{run.Output}");
        Assert.True(run.Sound.Peak < AudioMixer.MasterCeiling + 0.01f, $"the mix peaks at {run.Sound.Peak:0.000}");
        Assert.True(run.Sound.Peak > 0.3f, $"the burst is quiet: peak {run.Sound.Peak:0.000}");
    }

    [CaptureFact]
    public void Music_starts_with_play_ducks_under_the_result_and_is_silent_under_an_ad()
    {
        // Effects off, so every sound on the recording is music; the first interstitial comes after level 1.
        var remote = Path.Combine(_dir, "remote.json");
        File.WriteAllText(remote, "{ \"ad_config\": { \"first_interstitial_level\": 1, \"interstitial_interval\": 1 } }");
        var run = Play("music", sound: false, music: true, frames: 700, "--remote-config", remote);
        var music = Assert.Single(run.Plays("Music"));
        Assert.Equal("True", music["loop"]);
        var start = run.At(music);
        Assert.True(run.Sound.PeakBetween(0, start - 0.05) < Silent, "music before play began");
        Assert.True(run.Sound.RmsBetween(start + 0.5, start + 2.5) > 0.01, "no music once play began");

        var duck = run.Log.First(e => e.Kind == "gain" && e["bus"] == "Music" && e.Number("gain") < 1);
        var before = run.Sound.RmsBetween(run.At(duck) - 1.6, run.At(duck) - 0.1);
        var ducked = run.Sound.RmsBetween(run.At(duck) + 0.3, run.At(duck) + 1.8);
        _out.WriteLine($"music rms {before:0.0000} in play, {ducked:0.0000} under the result");
        Assert.InRange(ducked / before, 0.05, 0.6);

        var hold = run.Log.First(e => e.Kind == "hold on");
        var end = run.Log.First(e => e.Kind == "hold off" && e.Ms > hold.Ms);
        Assert.True(run.At(end) - run.At(hold) > 0.5, "the ad was closed at once");
        Assert.True(run.Sound.PeakBetween(run.At(hold) + 0.15, run.At(end)) < Silent, "music under the ad");
        Assert.True(run.Sound.RmsBetween(run.At(end) + 0.5, run.At(end) + 1.5) > 0.005, "no music after the ad");
    }
}
