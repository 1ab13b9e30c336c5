/*
 * Starts the real program on data folders in awkward states and checks exit codes, messages and
 * above all which files exist afterwards and what they hold. Most tests go through Headless or
 * WindowRun.Run, which return once the game has ended; two start a process directly, one to keep a
 * first game alive beside a second, the other to run under an account without a home. The expected
 * codes are 2 for an unusable folder, 3 for a lock that cannot be taken and 4 for an unreadable
 * store. Full and read-only folders come from Tmpfs, other folders from _dir.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Xunit;

namespace Desktop.Tests;

/// <summary>The data folder as the real executable meets it: bad paths, a second game, full and read-only folders.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-data-").FullName;

    /// <summary>
    /// Failing to delete the folder is ignored, so that leftovers cannot turn a passed test into a
    /// failed one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The common case: no display, with extra arguments added after the folder. Tests that need
    /// another account or a changed environment call WindowRun.Run themselves.
    /// </summary>
    private static WindowRun.Result Headless(string data, params string[] more) =>
        WindowRun.Run(new[] { "--headless", "--data-dir", data }.Concat(more), needsDisplay: false);

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_with_the_path_and_why()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        // The second case asks for a path below a file, and the reason must name that file, not
        // the path asked for. The last one has a single name of 300 characters, over the 255 bytes
        // a Linux file name may have.
        var cases = new (string Path, string Why)[]
        {
            (file, "exists and is not a folder"),
            (Path.Combine(file, "below"), $"'{file}' exists and is not a folder"),
            ("/dev/null", "exists and is not a folder"),
            (Path.Combine(_dir, new string('n', 300)), "longer than 255 bytes"),
        };
        foreach (var (path, why) in cases)
        {
            var r = Headless(path, "--frames", "1");
            Assert.True(r.ExitCode == 2, $"{path}: exit {r.ExitCode}\n{r.Errors}");
            Assert.Contains(path, r.Errors);
            Assert.Contains(why, r.Errors);
            // Lines of a .NET stack trace start this way, so their absence shows a handled refusal
            // and not a crash.
            Assert.DoesNotContain("   at ", r.Errors);
        }
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_without_permission_is_refused_and_an_unreadable_store_is_kept_not_replaced()
    {
        // C# has no octal literals, hence the hexadecimal. CreateTempSubdirectory makes a folder
        // only its owner can enter; 0755 lets the other account in but not create 'sub'.
        File.SetUnixFileMode(_dir, (UnixFileMode)0x1ED); // 0755, owned by root
        var r = WindowRun.Run(new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "sub") }, needsDisplay: false, unprivileged: true);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.Contains("no permission", r.Errors);

        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // 0777, so that the other account can create files here and only prefs.json is out of its
        // reach.
        File.SetUnixFileMode(data, (UnixFileMode)0x1FF);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, "{\"LevelIndex\": 12}");
        // With no permission bits the game's account cannot read the file, but root still can,
        // which the comparison below relies on.
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        r = WindowRun.Run(new[] { "--headless", "--autoplay", "--frames", "3000", "--data-dir", data }, needsDisplay: false, unprivileged: true);
        Assert.True(r.ExitCode == 4, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.Contains(prefs, r.Errors);
        // The folder is writable, so the game could have put a new file in place of this one. The
        // unchanged text shows that it did not.
        Assert.Equal("{\"LevelIndex\": 12}", File.ReadAllText(prefs));
        // The filter would also let through a temporary file such as prefs.json.1.tmp, so this
        // checks that none is left. Sorting makes the comparison independent of the order in which
        // the folder is listed.
        Assert.Equal(new[] { "chroma-lane.lock", "prefs.json" }, Directory.GetFiles(data).Select(Path.GetFileName).Where(n => n!.StartsWith("prefs") || n.EndsWith(".lock")).Order());
    }

    [Fact]
    public void A_second_game_on_the_same_folder_names_the_holder_and_exits_and_a_killed_one_leaves_no_lock()
    {
        var data = Path.Combine(_dir, "data");
        // Started directly, because WindowRun.Run returns only after the game has ended and this
        // one must still be running when the second starts.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The frame count is meant to outlast the test; the game is ended by Kill, not by reaching
        // it.
        foreach (var a in new[] { WindowRun.Program, "--headless", "--autoplay", "--frames", "100000000", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        // The text is thrown away, but it has to be read: a full pipe would block the first game.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var lockFile = Path.Combine(data, "chroma-lane.lock");
            // Waits until the first game holds its lock, looking every 100 ms for up to 60
            // seconds. On a timeout the loop simply ends, and the exit code check below fails.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!Held(lockFile) && DateTime.UtcNow < deadline) System.Threading.Thread.Sleep(100);
            // The windowed variant also runs with needsDisplay: false, so the refusal with code 3
            // must come whether or not there is a display.
            foreach (var headless in new[] { true, false })
            {
                var args = new List<string> { "--frames", "5", "--data-dir", data };
                if (headless) args.Add("--headless");
                var second = WindowRun.Run(args, needsDisplay: false);
                Assert.True(second.ExitCode == 3, $"exit {second.ExitCode}\n{second.Errors}");
                // The id matches because dotnet runs the program inside its own process.
                Assert.Contains($"in use by another running game (process {first.Id})", second.Errors);
            }
        }
        finally
        {
            first.Kill(); // SIGKILL: the system drops the lock
            first.WaitForExit();
        }
        // A killed game cannot tidy up, so its lock file may still be there. The next start has to
        // succeed all the same.
        var after = Headless(data, "--frames", "5");
        Assert.True(after.ExitCode == 0, $"exit {after.ExitCode}\n{after.Errors}");
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_is_a_refusal_naming_why_never_a_run_without_it()
    {
        var outside = Path.Combine(_dir, "someone-elses.txt");
        // Make receives the path of the lock file and puts an obstacle there before the game
        // starts. Why is the part of the message that belongs to that obstacle.
        var cases = new (string Name, Action<string> Make, string Why)[]
        {
            ("a folder", l => Directory.CreateDirectory(l), "is a folder, not the lock file; remove it"),
            ("a link out", l => { File.WriteAllText(outside, "theirs\n"); File.CreateSymbolicLink(l, outside); }, "is a link; the game does not follow links in its data folder; remove the link"),
            ("a FIFO", l => Process.Start("mkfifo", l)!.WaitForExit(), "is not a regular file; remove it"),
        };
        foreach (var (name, make, why) in cases)
        {
            // Each case has a folder of its own, 'a link out' becoming lock-a-link-out, so no
            // obstacle is left over for the next.
            var data = Directory.CreateDirectory(Path.Combine(_dir, "lock-" + name.Replace(' ', '-'))).FullName;
            make(Path.Combine(data, "chroma-lane.lock"));
            var r = Headless(data, "--frames", "5");
            Assert.True(r.ExitCode == 3, $"{name}: exit {r.ExitCode}\n{r.Errors}");
            Assert.Contains($"the data folder '{data}' cannot be locked", r.Errors);
            Assert.Contains(why, r.Errors);
            Assert.DoesNotContain("   at ", r.Errors);
            // The stored values serve as the trace of a game that ran, so a missing prefs.json
            // backs up the exit code.
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")), $"{name}: the game ran");
        }
        // Anything written through the link would have changed this text.
        Assert.Equal("theirs\n", File.ReadAllText(outside));
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_lock_file_of_another_account_is_a_refusal_and_no_home_is_a_refusal_naming_the_way_out()
    {
        File.SetUnixFileMode(_dir, (UnixFileMode)0x1ED); // 0755: nobody reaches in
        var data = Directory.CreateDirectory(Path.Combine(_dir, "shared")).FullName;
        // Open to all accounts, so the refusal can only come from the lock file and not from the
        // folder.
        File.SetUnixFileMode(data, (UnixFileMode)0x1FF);
        File.WriteAllText(Path.Combine(data, "chroma-lane.lock"), "1\n"); // root's, 0644
        var r = WindowRun.Run(new[] { "--headless", "--frames", "5", "--data-dir", data }, needsDisplay: false, unprivileged: true);
        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.Contains("may belong to another account", r.Errors);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));

        // An account with no home, and no HOME: the folder would follow the current directory. Refused instead.
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = _dir };
        // setpriv switches to user and group 4242, drops the supplementary groups and then runs
        // dotnet with the rest of the arguments.
        foreach (var a in new[] { "--reuid=4242", "--regid=4242", "--clear-groups", "dotnet", WindowRun.Program, "--headless", "--frames", "5" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("HOME");
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 2, $"exit {p.ExitCode}\n{errors}");
        Assert.Contains("--data-dir", errors);
        Assert.Contains("XDG_DATA_HOME", errors);
        // The working folder is _dir, so a data path that had turned relative would have left
        // .local here.
        Assert.False(Directory.Exists(Path.Combine(_dir, ".local")));
    }

    [Fact]
    public void Links_in_the_data_folder_lead_nowhere_out_of_it_and_stale_temporary_files_go()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "linked")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(_dir, "outside")).FullName;
        // Each of these names is a link to a file outside the data folder, and the text there is
        // compared after the run.
        foreach (var name in new[] { "game.log", "analytics.jsonl", "game_analytics.jsonl" })
        {
            File.WriteAllText(Path.Combine(outside, name), "theirs\n");
            File.CreateSymbolicLink(Path.Combine(data, name), Path.Combine(outside, name));
        }
        // And what a game killed mid-write left behind goes at the next start.
        var stale = Path.Combine(data, "prefs.json.999999999.tmp");
        // The JSON is cut off before its closing brace, as an interrupted write would leave it.
        File.WriteAllText(stale, "{\"LevelIndex\": 3");
        var r = Headless(data, "--autoplay", "--frames", "600", "--seed", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        // Links do not stop the game, unlike a link in place of the lock file: the run ends with 0
        // and only reports them.
        Assert.Contains("is a link", r.Errors);
        Assert.False(File.Exists(stale), "a stale temporary file was left");
        foreach (var name in new[] { "game.log", "analytics.jsonl", "game_analytics.jsonl" })
            Assert.Equal("theirs\n", File.ReadAllText(Path.Combine(outside, name)));
    }

    /// <summary>True once a game holds the lock: this process's own (shared) lock on the file is refused then.</summary>
    [Fact]
    public void An_earlier_versions_data_folder_is_split_once_into_the_base_directories_losing_nothing()
    {
        // HOME will point here, which puts the default base directories under .local, .cache and
        // .config of this folder.
        var home = Path.Combine(_dir, "home");
        var data = Path.Combine(home, ".local", "share", "chroma-lane");
        var state = Path.Combine(home, ".local", "state", "chroma-lane");
        // WriteAllText does not create folders, so replays has to exist first. The state folder is
        // left for the game to make.
        Directory.CreateDirectory(Path.Combine(data, "replays"));
        // Today's layout: everything in the data folder.
        var files = new Dictionary<string, string>
        {
            ["prefs.json"] = "{\"LevelIndex\": 3}",
            ["game.log"] = "old log line\n",
            ["game.log.1"] = "older log line\n",
            ["crash.log"] = "an old crash\n",
            ["replays/run-20260101-120000.replay"] = "an old replay\n",
            ["remote_config_cache.json"] = "{}",
            ["window.json"] = "{}",
            ["analytics.jsonl"] = "{}\n",
        };
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(data, name), text);
        var env = new Dictionary<string, string> { ["HOME"] = home };
        // Removed for the child, as values set on the testing machine would override the defaults
        // under home.
        var unset = new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME" };

        var r = WindowRun.Run(new[] { "--headless", "--frames", "5" }, needsDisplay: false, environment: env, unset: unset);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        // Where each file must be after the first start: stored values and analytics stay, logs
        // and replays go to state, and the other two to cache and config.
        var where = new Dictionary<string, string>
        {
            ["prefs.json"] = data,
            ["analytics.jsonl"] = data,
            ["game.log"] = state,
            ["game.log.1"] = state,
            ["crash.log"] = state,
            ["replays/run-20260101-120000.replay"] = state,
            ["remote_config_cache.json"] = Path.Combine(home, ".cache", "chroma-lane"),
            ["window.json"] = Path.Combine(home, ".config", "chroma-lane"),
        };
        foreach (var (name, folder) in where)
        {
            Assert.True(File.Exists(Path.Combine(folder, name)), $"{name} is not in {folder}");
            // Compares only the beginning, because the run goes on writing to some files, such as
            // game.log. TrimEnd leaves the final line break out of the comparison.
            Assert.StartsWith(files[name].TrimEnd(), File.ReadAllText(Path.Combine(folder, name)));
            if (folder != data) Assert.False(File.Exists(Path.Combine(data, name)), $"{name} is still in the data folder");
        }
        Assert.False(Directory.Exists(Path.Combine(data, "replays")));
        // The old replay that was moved and the one this run recorded.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(state, "replays")).Length);
        Assert.Contains($"[Folders] moved {Path.Combine(data, "game.log")} to {Path.Combine(state, "game.log")}", File.ReadAllText(Path.Combine(state, "game.log")));

        // Once: an old file that turns up again (an earlier version run meanwhile) never overwrites the new one.
        File.WriteAllText(Path.Combine(data, "crash.log"), "a crash of the earlier version\n");
        r = WindowRun.Run(new[] { "--headless", "--frames", "5" }, needsDisplay: false, environment: env, unset: unset);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        // Both copies survive: the moved log keeps its text, and the newcomer stays where it was
        // found.
        Assert.Equal("an old crash\n", File.ReadAllText(Path.Combine(state, "crash.log")));
        Assert.Equal("a crash of the earlier version\n", File.ReadAllText(Path.Combine(data, "crash.log")));

        // --data-dir keeps everything in its one folder.
        var one = Path.Combine(_dir, "one");
        // The same environment as before, so only --data-dir can account for the log and the
        // replays being in one folder.
        r = WindowRun.Run(new[] { "--headless", "--frames", "5", "--data-dir", one }, needsDisplay: false, environment: env, unset: unset);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.True(File.Exists(Path.Combine(one, "game.log")) && Directory.Exists(Path.Combine(one, "replays")));
    }

    [Fact]
    public void Each_base_directory_variable_is_followed_and_a_relative_one_ignored()
    {
        var home = Path.Combine(_dir, "home");
        // HOME is set as well, because the relative cache path is to be ignored and the default
        // below HOME used in its place.
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "d"),
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "s"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "c"),
            ["XDG_CACHE_HOME"] = "relative/cache",
        };
        var r = WindowRun.Run(new[] { "--headless", "--frames", "300" }, needsDisplay: false, environment: env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        // Either file shows that the folder was used; a run this short need not have stored any
        // values.
        Assert.True(File.Exists(Path.Combine(_dir, "d", "chroma-lane", "prefs.json")) || File.Exists(Path.Combine(_dir, "d", "chroma-lane", "chroma-lane.lock")));
        Assert.True(File.Exists(Path.Combine(_dir, "s", "chroma-lane", "game.log")));
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "s", "chroma-lane", "replays")));
        Assert.True(File.Exists(Path.Combine(home, ".cache", "chroma-lane", "remote_config_cache.json")), "the relative cache home was not ignored");
        Assert.False(Directory.Exists(Path.Combine(_dir, "d", "chroma-lane", "replays")));
    }

    /// <summary>
    /// Tells whether another process has the file locked, by trying to read it. On Unix .NET takes
    /// a shared lock when it opens a file for reading and throws IOException if an exclusive one is
    /// held elsewhere. A missing file counts as not held, which lets the caller poll before the
    /// game has created it.
    /// </summary>
    private static bool Held(string lockFile)
    {
        if (!File.Exists(lockFile)) return false;
        try
        {
            File.ReadAllText(lockFile);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [TmpfsFact]
    public void A_full_folder_lets_every_level_be_played_and_reports_each_writer_once()
    {
        using var fs = new Tmpfs();
        // Uses up the space before the game starts, so its writers meet a full disk from the
        // beginning.
        fs.Fill();
        var r = Headless(fs.Path, "--autoplay", "--frames", "20000", "--seed", "3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        // The first level was played to its end although nothing could be stored.
        Assert.Contains("LevelComplete_1", r.Output);
        var reports = r.Errors.Split('\n').Where(l => l.Contains("cannot write")).ToList();
        Assert.Contains(reports, l => l.Contains("the log") && l.Contains("No space left"));
        Assert.Contains(reports, l => l.Contains("the stored values"));
        // Equal counts mean that no report occurs twice: a writer that complained at each failed
        // attempt would repeat its line.
        Assert.Equal(reports.Count, reports.Distinct().Count());
        Assert.DoesNotContain("Unhandled", r.Errors);
    }

    [WindowTmpfsFact]
    public void A_read_only_folder_starts_the_levels_and_shows_the_notice_in_the_window()
    {
        using var fs = new Tmpfs();
        // Has to be written before the folder turns read-only. Level 4 starting later shows that
        // the stored values are still read.
        File.WriteAllText(Path.Combine(fs.Path, "prefs.json"), "{\"LevelIndex\": 4}");
        fs.ReadOnly(true);
        // Goes to _dir, since the data folder cannot take the picture.
        var shot = Path.Combine(_dir, "ro.png");
        var r = WindowRun.Run(new[] { "--data-dir", fs.Path, "--autoplay", "--seed", "2", "--frames", "420", "--screenshot", shot });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Errors}");
        Assert.Contains("LevelStart_4", r.Output);
        Assert.Contains("Read-only file system", r.Errors);

        Assert.True(NoticeShown(WindowRun.ReadPng(shot)), "no notice in the window");
    }

    /// <summary>The notice: a dark strip across the top of the window, under the level label.</summary>
    private static bool NoticeShown(StbImageSharp.ImageResult img)
    {
        int dark = 0, all = 0;
        // The strip's bounds are scaled from a height of 960: rows 165 to 214 there, rows 220 to
        // 285 at a height of 1280. A tenth of the width is left out on either side.
        for (var y = img.Height * 165 / 960; y < img.Height * 215 / 960; y++)
            for (var x = img.Width / 10; x < img.Width * 9 / 10; x++)
            {
                // Three bytes per pixel, row after row from the top, so the image must come
                // without an alpha channel.
                var i = (y * img.Width + x) * 3;
                all++;
                if (img.Data[i] < 60 && img.Data[i + 1] < 60 && img.Data[i + 2] < 60) dark++;
            }
        // More than half is enough, which leaves room for bright lettering on the strip. With no
        // pixels at all the answer is false.
        return dark > all / 2;
    }

    [LiveTmpfsFact]
    public void A_click_on_the_notice_dismisses_it()
    {
        using var fs = new Tmpfs();
        fs.ReadOnly(true);
        // Declared after fs, so it is disposed first and the game is gone before its folder is.
        using var game = new LiveWindow("--data-dir", fs.Path, "--seed", "1");
        game.WaitFor("Game state changed to Paused");
        game.WaitUntilShows(NoticeShown, "the notice over the read-only folder", Path.Combine(_dir, "notice.png"));
        // The middle of the strip that NoticeShown examines, for a window of 540x960: half of 540,
        // and halfway between 165 and 215.
        game.Click(270, 190);
        game.WaitUntilShows(shot => !NoticeShown(shot), "the notice gone after a click on it", Path.Combine(_dir, "dismissed.png"), seconds: 10);
        // Exactly one report for the log, however many writes failed while the window was open.
        Assert.Equal(1, game.Count("Read-only file system : '" + Path.Combine(fs.Path, "game.log")));
    }
}
