/*
 * Records runs of the game into a temporary data folder, then checks what the replay files hold,
 * how they play back, how many are kept and how bad ones are refused. Most tests start the
 * executable through WindowRun and judge it by exit code, output and files; the crash report test
 * builds a World in this process instead, with the recording and services around it. xUnit makes a
 * new instance per test, so each has its own folder, which Dispose removes.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine;
using Game.Play.Replay;
using Services;
using Services.Local;
using Xunit;

namespace Desktop.Tests;

/// <summary>The replay every run leaves behind, and --replay playing it back, through the real executable.</summary>
[Collection(InProcessWorld.Name)]
public sealed class ReplayRunTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>Three columns of three colours; the first colour is the theme's orange.</summary>
    internal const string ThreeColumns = """
        { "theme": "candy", "spacing": 1, "playerUnitSpacing": 1.2, "moveSpeedY": 0.25,
          "targets": [ "0:1 0:2 0:3", "0:1 0:2 0:3" ], "shooters": [ "0:1 0:2 0:3", "0:3 0:1 0:2" ] }
        """;

    /// <summary>
    /// 217, 84, 17 in decimal; these have to change together with the theme or the first colour of
    /// ThreeColumns.
    /// </summary>
    internal const byte R = 0xD9, G = 0x54, B = 0x11;

    /// <summary>
    /// Insists on exactly one hash line of 16 lowercase hex digits, so a run that prints none or
    /// two fails here with its whole output instead of giving a misleading comparison.
    /// </summary>
    internal static string Hash(string output)
    {
        var m = Regex.Matches(output, "board hash ([0-9a-f]{16})");
        Assert.True(m.Count == 1, $"expected one board hash line:\n{output}");
        return m[0].Groups[1].Value;
    }

    /// <summary>
    /// Sorted by ordinal path because the file system promises no order. GetFiles throws when the
    /// folder does not exist, so call this only once something has created it.
    /// </summary>
    internal static string[] Replays(string data) => Directory.GetFiles(Path.Combine(data, ReplayFolder.Name)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_headless_run_with_ads_plays_back_headless_to_its_hash_without_touching_the_data_folder()
    {
        var data = Path.Combine(Dir, "data");
        // An interstitial after every level: the run stands still under ads and the built-in player closes them.
        var config = _temp.Write("remote.json", """{ "ad_config": "{\"first_interstitial_level\": 0, \"interstitial_interval\": 1}" }""");
        var run = WindowRun.Run(new[] { "--headless", "--autoplay", "--frames", "2500", "--data-dir", data, "--remote-config", config }, needsDisplay: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        var hash = Hash(run.Output);
        var file = Assert.Single(Replays(data));
        var text = File.ReadAllText(file);
        Assert.Contains("\nz ", text);
        Assert.Contains("\nturn overlay ", text);
        // The end line carries the frame count and the hash, so 2500 has to match the --frames
        // value above.
        Assert.Contains($"\nend 2500 {hash}\n", text);
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));

        // Only the file is passed, without --autoplay, --frames or --remote-config, so the same
        // hash has to be reached from what the recording holds.
        var play = WindowRun.Run(new[] { "--replay", file, "--headless" }, needsDisplay: false);

        Assert.True(play.ExitCode == 0, play.Errors);
        Assert.Equal(hash, Hash(play.Output));
        Assert.Contains("2500 frames played; the board is as the recording left it", play.Output);
        // A playback is no run of the player's: no replay of its own, no stored value changed.
        Assert.Single(Replays(data));
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(data, "prefs.json")));

        // A recording that ended elsewhere is told apart, with the exit code for it.
        var tampered = _temp.Write("tampered.replay", text.Replace($"end 2500 {hash}", "end 2500 0123456789abcdef", StringComparison.Ordinal));
        // Only the expected hash was altered, so the playback still runs to its end and reports
        // the true hash beside the false one.
        var differs = WindowRun.Run(new[] { "--replay", tampered, "--headless" }, needsDisplay: false);
        Assert.Equal(ExitCodes.ReplayDiffers, differs.ExitCode);
        Assert.Contains($"{tampered}: the playback ended with board hash {hash}, the recording with 0123456789abcdef", differs.Errors);
    }

    [Fact]
    public void A_run_keeps_the_five_newest_replays()
    {
        var data = Path.Combine(Dir, "data");
        var folder = Directory.CreateDirectory(Path.Combine(data, ReplayFolder.Name)).FullName;
        for (var i = 1; i <= 5; i++) File.WriteAllText(Path.Combine(folder, $"run-2020010{i}-120000.replay"), "old");

        // Starts that fail before play (no display here) leave no replay and push out none.
        for (var i = 0; i < 6; i++)
        {
            // Without --headless the run needs a window, and unsetting both display variables
            // makes that fail with exit 5. Six failures are one more than the five files kept, so
            // if each left a replay, all the old ones would be gone.
            var failed = WindowRun.Run(new[] { "--frames", "30", "--data-dir", data }, needsDisplay: false, unset: new[] { "DISPLAY", "WAYLAND_DISPLAY" });
            Assert.True(failed.ExitCode == 5, $"exit {failed.ExitCode}\n{failed.Errors}");
        }
        Assert.Equal(5, Replays(data).Length);

        var run = WindowRun.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, needsDisplay: false);

        Assert.True(run.ExitCode == 0, run.Errors);
        var left = Replays(data).Select(Path.GetFileName).ToArray();
        Assert.Equal(5, left.Length);
        // Five old files and one new make six, so only the oldest, 20200101, goes; 20200102 to
        // 20200105 stay beside the new one, which is told apart by its name not starting with
        // run-2020.
        Assert.DoesNotContain("run-20200101-120000.replay", left);
        var made = Assert.Single(left, n => !n!.StartsWith("run-2020", StringComparison.Ordinal));
        Assert.StartsWith(ReplayFile.Magic, File.ReadAllText(Path.Combine(folder, made!)));
    }

    [Theory]
    [InlineData("foreign", "not a Chroma Lane replay")]
    [InlineData("missing", "cannot be read")]
    [InlineData("newer", "made in replay format 2; this build plays format 1")]
    [InlineData("no-assets", "the assets folder it was recorded with ('/nonexistent/assets') is not there; pass --assets DIR")]
    public void A_file_that_cannot_be_played_is_named_with_the_reason_and_exit_2(string kind, string why)
    {
        var file = Path.Combine(Dir, kind + ".replay");
        // "missing" has no case on purpose: the file is never written, so opening it is what
        // fails.
        switch (kind)
        {
            case "foreign": File.WriteAllBytes(file, new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }); break;
            case "newer": File.WriteAllText(file, "chroma-lane replay 2\n"); break;
            // The header names format 1, the one this build plays, so the refusal comes from the
            // assets path and not from the version.
            case "no-assets": File.WriteAllText(file, "chroma-lane replay 1\nseed 1\nassets /nonexistent/assets\nscreen 1080 1920\nframes\nf 0.016\n"); break;
        }

        var r = WindowRun.Run(new[] { "--replay", file, "--headless" }, needsDisplay: false);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"ChromaLane: --replay: {file}", r.Errors);
        Assert.Contains(why, r.Errors);
    }

    [Fact]
    public void A_crash_report_names_the_replay_of_the_run_and_the_replay_is_on_disk()
    {
        var data = Path.Combine(Dir, "data");
        Directory.CreateDirectory(data);
        using var world = new World(new WorldOptions { DataDirectory = data });
        using var recording = RunRecording.Create(world, Path.Combine(Dir, "assets"), null, window: false)!;
        // The crash reporter has to come from the adapted set, since Adapt is where the recording
        // meets the services and the report must name its path.
        var services = recording.Adapt(ServiceSets.CreateDesktop(data, DeploymentConfig.Load(RepoAssets.Directory)));
        var crash = (LocalCrashReporting)services.CrashReporting;
        crash.ReportUncaughtExceptionsAsFatal = true;
        try
        {
            Assert.True(crash.Report(new InvalidOperationException("boom")));
        }
        finally
        {
            // Reset in finally, so that a failed assertion cannot leave the reporter treating
            // uncaught exceptions as fatal.
            crash.ReportUncaughtExceptionsAsFatal = false;
        }

        var report = File.ReadAllText(Path.Combine(data, LocalCrashReporting.FileName));
        Assert.Contains($"Replay: {recording.Path}", report);
        Assert.StartsWith(Path.Combine(data, ReplayFolder.Name), recording.Path);
    }
}
