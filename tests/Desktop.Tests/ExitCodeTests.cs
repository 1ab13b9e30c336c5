/*
 * Starts the real program and checks what its caller sees: the exit code, the messages and, for a
 * level broken during play, the final picture. Here 2 stands for a bad command line, 1 for level
 * or asset files with problems, and 0 for a normal end. WindowRun.Run does the launching, and the
 * tests that need files build a temporary folder and delete it in a finally block, so a failed
 * assertion leaves nothing behind.
 */
using System;
using System.IO;
using Xunit;

namespace Desktop.Tests;

public class ExitCodeTests
{
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "big")]
    [InlineData("--assets: no folder", "--assets", "/nonexistent/assets")]
    [InlineData("--replay plays the run as it was recorded; it cannot be combined with --seed", "--replay", "x.replay", "--seed", "3")]
    public void A_bad_command_line_exits_with_2_and_a_message(string message, params string[] args)
    {
        var r = WindowRun.Run(args, needsDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
    }

    [Fact]
    public void Help_exits_cleanly()
    {
        var r = WindowRun.Run(new[] { "--help" }, needsDisplay: false);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.Output);
    }

    [Fact]
    public void A_broken_level_file_is_named_before_any_window_opens()
    {
        var dir = Path.Combine(Path.GetTempPath(), "chroma-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "mine.json");
            // The JSON itself is well formed; only the 9 after the colon is wrong, so the error
            // has to come from checking the content and not from parsing.
            File.WriteAllText(file, "{ \"theme\": \"candy\", \"targets\": [\"0:9\"], \"shooters\": [\"0:1\"] }");

            var r = WindowRun.Run(new[] { "--level", file, "--data-dir", Path.Combine(dir, "data") }, needsDisplay: false);

            Assert.Equal(1, r.ExitCode);
            Assert.Contains($"--level: the level file {file} has problems:", r.Errors);
            Assert.Contains("colour 9 is not in the palette", r.Errors);
            // The blame must fall on the designer's file and not on the shipped assets.
            Assert.DoesNotContain("the assets in", r.Errors);
            // raylib logs this line when it sets up a window, so its absence from both streams
            // shows that the file was checked earlier.
            Assert.DoesNotContain("Initializing raylib", r.Output + r.Errors);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void A_level_file_broken_during_play_keeps_the_level_and_shows_its_problems_in_the_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "chroma-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "mine.json");
            var good = "{ \"theme\": \"candy\", \"targets\": [\"0:1 0:1\", \"0:1 0:1\"], \"shooters\": [\"0:1\"] }";
            File.WriteAllText(file, good);
            var shot = Path.Combine(dir, "shot.png");
            // Shared with the callback below: it makes the edit happen once, however often the
            // state line appears, and lets the test confirm that it happened.
            var broken = false;

            // Once the level has loaded, the designer saves a mistake.
            var r = WindowRun.Run(new[] { "--level", file, "--frames", "420", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") },
                onOutputLine: line =>
                {
                    if (broken || !line.Contains("Game state changed to Paused", StringComparison.Ordinal)) return;
                    // The closing bracket in the pattern restricts the change to the last row of
                    // targets. The row before it is followed by a comma, and the shooters hold a
                    // single entry, so both stay as they were.
                    File.WriteAllText(file, good.Replace("0:1 0:1\"]", "0:1 0:9\"]", StringComparison.Ordinal));
                    broken = true;
                });

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
            // Without this check, a game that never reached the state line would fail further down
            // with a misleading message.
            Assert.True(broken, "the level never loaded");
            Assert.Contains($"[Level] {file} has problems; the level in play stays as it was", r.Output + r.Errors);
            // The notice's dark card stands over the top of the board, and the level's targets are still there.
            var img = WindowRun.ReadPng(shot);
            // The first count looks for the notice's dark colour and the second for the orange of
            // the targets, so the notice must be visible without the level having been dropped.
            Assert.True(WindowRun.PixelsShowing(img, 40, 32, 48) > 2000, "no notice on screen");
            Assert.True(WindowRun.PixelsShowing(img, 0xD9, 0x54, 0x11) >= 30, "the level's targets are gone");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Root reads everything, so the check runs the game as an unprivileged user.
    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Asset_files_a_player_may_not_read_are_problems_naming_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "chroma-unreadable-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Permissions are changed on a copy, which leaves the assets used by other tests
            // alone.
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), dir);
            // Everything is first made readable: 0777 for the top folder, 0755 for those below it
            // and 0644 for files. The top folder needs its own call because GetDirectories does
            // not return it.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(f, (UnixFileMode)0b110_100_100);
            // These three have to come after the loops above, which would otherwise give the
            // permissions back. They cover a whole folder and two single files.
            File.SetUnixFileMode(Path.Combine(dir, "tutorials"), UnixFileMode.None);
            File.SetUnixFileMode(Path.Combine(dir, "themes", "candy.json"), UnixFileMode.None);
            File.SetUnixFileMode(Path.Combine(dir, "audio", "sfx.json"), UnixFileMode.None);

            var r = WindowRun.Run(new[] { "--validate-levels", "--assets", dir }, needsDisplay: false, unprivileged: true);

            Assert.Equal(1, r.ExitCode);
            Assert.DoesNotContain("Unhandled exception", r.Errors);
            foreach (var named in new[] { "problem: tutorials/: (folder): cannot be read", "problem: themes/candy.json: (file): cannot be read", "problem: audio/sfx.json: (file): cannot be read" })
                Assert.Contains(named, r.Output);
            // A folder that cannot be read must be reported as just that, without a second
            // complaint about its content.
            Assert.DoesNotContain("is not a tutorial", r.Output);
        }
        finally
        {
            // The copy may have failed before the folder existed, and an exception here would hide
            // the real one.
            if (Directory.Exists(dir))
            {
                // Opens the locked tutorials folder again so that the recursive delete can go
                // through it.
                foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, (UnixFileMode)0b111_111_111);
                Directory.Delete(dir, true);
            }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones. Creating the first
        // subfolder also creates the target folder itself, and from/audio/sfx.json ends up as
        // to/audio/sfx.json.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
