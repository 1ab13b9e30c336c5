/*
 * Starts the built game as a separate process, mostly through a shell, and judges it from outside
 * by its exit code, its output streams and the files it leaves in a data directory. Each test
 * arranges one hostile condition, such as a hung-up terminal, closed descriptors, a signal, a
 * missing graphics library or a second instance, then waits with a time limit before it checks
 * results. Runs that need a window go through WindowRun, LiveWindow or a virtual X server, and the
 * others run headless. The order matters throughout: output readers start before the wait, and log
 * files are checked once the run has reached the state under test.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The game as a desktop program: started from a terminal that then goes away, with its streams closed, ended by a
/// signal, on a machine without the OpenGL it needs, started twice.
/// </summary>
public sealed class DesktopCitizenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// directory and no lock, log or replay carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-citizen-").FullName;

    /// <summary>
    /// Runs after each case. A file still held or protected must not turn a passed test into a
    /// failed one, so those two exceptions are swallowed and the directory is left behind.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Only a path: nothing in this class creates the directory before handing it to the game.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void A_terminal_closed_mid_run_leaves_the_game_playing_to_its_last_frame()
    {
        // The numeric open flags below are Linux's values, so elsewhere the test returns early and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // O_NOCTTY keeps the terminal from becoming the test runner's own controlling one, which
        // would send the hang-up to the runner too.
        var master = posix_openpt(0x2 | 0x100 /* O_RDWR | O_NOCTTY */);
        // The other end of the terminal can be opened only after grantpt and then unlockpt have
        // succeeded; both return 0 on success.
        Assert.True(master >= 0 && grantpt(master) == 0 && unlockpt(master) == 0, "no pseudo-terminal");
        // ptsname points into memory the C library owns and may reuse, so the name is copied to a
        // managed string straight away.
        var slave = Marshal.PtrToStringUTF8(ptsname(master))!;
        // The game's own session, with the terminal as its controlling one: closing it hangs the game up as a
        // closed terminal window does.
        var psi = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The second "sh" becomes $0, and what follows it becomes "$@". Because of exec the game
        // replaces the shell and keeps its process id, so it is the session leader itself when the
        // hang-up arrives.
        foreach (var a in new[] { "sh", "-c", "exec dotnet \"$@\" <\"$PTS\" >\"$PTS\" 2>&1", "sh", WindowRun.Program,
                     "--headless", "--autoplay", "--frames", "6000", "--verbose", "--data-dir", Data })
            psi.ArgumentList.Add(a);
        psi.Environment["PTS"] = slave;
        using var game = Process.Start(psi)!;
        var seen = new StringBuilder();
        // The handle owns the descriptor, so leaving this block closes the master side, and that
        // is the hang-up. A buffer size of 1 turns off FileStream's own buffering.
        using (var terminal = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(master, ownsHandle: true), FileAccess.Read, 1))
        {
            var buffer = new byte[4096];
            // The player closes the terminal once the first level is up; the game goes on logging after that.
            while (!seen.ToString().Contains("Game state changed to Paused", StringComparison.Ordinal))
            {
                // The marker may be split over two reads, so the loop searches everything gathered
                // so far and not just the latest piece.
                var n = terminal.Read(buffer, 0, buffer.Length);
                if (n <= 0) break;
                seen.Append(Encoding.UTF8.GetString(buffer, 0, n));
            }
        }
        Assert.True(game.WaitForExit(180_000), "the game did not finish");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{seen}");
        // With the terminal gone, the log file is the witness that play went on to the end.
        var log = File.ReadAllText(Path.Combine(Data, "game.log"));
        Assert.Contains("[Autoplay]", log);
        Assert.Contains("board hash", log);
    }

    /// <summary>
    /// The shell closes the streams before exec, so the game starts without them. With "&gt;&amp;-"
    /// descriptor 1 is free, and since the system hands out the lowest free number, a file opened
    /// later could receive it along with the console's text.
    /// </summary>
    [Theory]
    [InlineData(">&-")]
    [InlineData("2>&-")]
    [InlineData(">&- 2>&-")]
    public async System.Threading.Tasks.Task Closed_output_streams_leave_the_game_playing_and_its_files_clean(string closing)
    {
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-c", $"exec dotnet \"$@\" {closing}", "sh", WindowRun.Program,
                     "--headless", "--autoplay", "--frames", "900", "--verbose", "--data-dir", Data })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full pipe nobody reads would block its
        // writes and stall it until the time limit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(180_000), "the game did not finish");
        Assert.True(game.ExitCode == 0, $"{closing}: exit {game.ExitCode}\n{await output}{await errors}");
        var log = File.ReadAllText(Path.Combine(Data, "game.log"));
        Assert.Contains("board hash", log);
        Assert.DoesNotContain("UnauthorizedAccess", log);
        // No console line may land in a file the game opened on a freed descriptor.
        foreach (var file in Directory.GetFiles(Data, "*.jsonl"))
            Assert.All(File.ReadAllLines(file), line => Assert.StartsWith("{", line));
    }

    [Fact]
    public void A_term_signal_stops_a_level_draft_at_once_and_it_leaves_no_file()
    {
        // This recipe and seed keep the search busy for many seconds, so the signal comes in mid-proof.
        var output = Path.Combine(_dir, "draft.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { WindowRun.Program, "--generate", output, "--recipe", "everything", "--seed", "1", "--data-dir", Data }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // The text is not wanted, but the reads must be started so that neither pipe fills up.
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        // Gives the process time to start up and get into the search; the check after it catches a
        // draft that finished too early to prove anything.
        System.Threading.Thread.Sleep(1500);
        Assert.False(game.HasExited, "the draft ended before the signal: pick a slower recipe");
        // The kill command is used because Process.Kill sends SIGKILL on Unix, which a program
        // cannot handle.
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!) kill.WaitForExit();
        var stopped = game.WaitForExit(10_000);
        // Killed before the assertion, so that a failing test does not leave the search running.
        if (!stopped) game.Kill(entireProcessTree: true);
        Assert.True(stopped, "--generate kept drafting after SIGTERM");
        Assert.False(File.Exists(output));
    }

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_the_run_as_closing_the_window_does(string signal)
    {
        // The callback sees every output line, and this flag limits it to one signal even if the
        // game enters Gameplay again. It also shows afterwards that play was reached at all.
        var sent = false;
        var r = WindowRun.Run(new[] { "--autoplay", "--data-dir", Data }, onOutputLine: line =>
        {
            if (sent || !line.Contains("Game state changed to Gameplay", StringComparison.Ordinal)) return;
            // The lock file names the game's own process, whatever runs it (read by cat: .NET's own reading of a
            // file another process holds locked is refused).
            using var cat = Process.Start(new ProcessStartInfo("cat", Path.Combine(Data, "chroma-lane.lock")) { RedirectStandardOutput = true })!;
            var pid = cat.StandardOutput.ReadToEnd().Trim();
            cat.WaitForExit();
            using var kill = Process.Start("kill", new[] { "-" + signal, pid })!;
            kill.WaitForExit();
            sent = true;
        });
        Assert.True(sent, "play never started");
        Assert.True(r.ExitCode == 0, $"SIG{signal}: exit {r.ExitCode}\n{r.Errors}");
        // Single fails on no replay as well as on several, so the interrupted run must have
        // written exactly one, and its last line must be the closing "end" entry.
        var replay = Directory.GetFiles(Path.Combine(Data, "replays")).Single();
        Assert.StartsWith("end ", File.ReadLines(replay).Last());
        Assert.Contains("board hash", File.ReadAllText(Path.Combine(Data, "game.log")));
    }

    [WindowTheory]
    [InlineData("old GL", "OpenGL is 3.0")]
    [InlineData("libGL.so.1", "libGL.so.1 (the OpenGL library) is not installed")]
    [InlineData("libXext.so.6", "libXext.so.6 (the X extension library) is not installed")]
    public async System.Threading.Tasks.Task Without_OpenGL_3_3_or_its_libraries_the_game_names_what_is_missing_and_exits_with_5(string missing, string said)
    {
        string errors;
        int code;
        if (missing == "old GL")
        {
            // Mesa reads this variable and reports the given version, so a capable machine looks
            // like one limited to OpenGL 3.0.
            var r = WindowRun.Run(new[] { "--data-dir", Data, "--frames", "3" },
                environment: new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" });
            (code, errors) = (r.ExitCode, r.Errors);
        }
        else
        {
            // A library that cannot be loaded stands for one that is not there: the loader finds this one first.
            // Only the game's own search is pointed at it; the virtual X server needs the real one.
            var libs = Path.Combine(_dir, "libs");
            Directory.CreateDirectory(libs);
            File.WriteAllText(Path.Combine(libs, missing), "");
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The shell's last command is echo, so its own exit status says nothing about the
            // game; $? is therefore written to a file. The library path is set for the dotnet
            // command alone, and -a lets xvfb-run pick a free display number.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "LD_LIBRARY_PATH=\"$CL_LIBS\" dotnet \"$@\"; echo $? >\"$CL_EXIT\"", "sh",
                         WindowRun.Program, "--data-dir", Data, "--frames", "3" })
                psi.ArgumentList.Add(a);
            var exit = Path.Combine(_dir, "exit");
            psi.Environment["CL_LIBS"] = libs;
            psi.Environment["CL_EXIT"] = exit;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not finish");
            // The streams are joined so that the message is found whichever of them it came
            // through.
            errors = await stderr + await output;
            code = int.Parse(File.ReadAllText(exit).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.True(code == 5, $"{missing}: exit {code}\n{errors}");
        Assert.Contains(said, errors);
        Assert.Contains("the game needs OpenGL 3.3", errors);
        Assert.Contains(said, File.ReadAllText(Path.Combine(Data, "game.log")));
    }

    [Fact]
    public async System.Threading.Tasks.Task A_player_run_says_nothing_on_standard_output_and_the_version_heads_its_log()
    {
        var version = WindowRun.Run(new[] { "--version" }, needsDisplay: false, quiet: true);
        Assert.Equal(0, version.ExitCode);
        // For example, "Chroma Lane 1.2.3 (build 4f)" followed by a line feed matches; a log line
        // printed before it would not.
        Assert.Matches(@"^Chroma Lane \d+\.\d+\.\d+ \(build [0-9a-z]+\)\n$", version.Output);

        // Headless with no frame count asked for, ended from outside as a session's end would.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { WindowRun.Program, "--headless", "--autoplay", "--data-dir", Data }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(Data, "game.log");
        var until = DateTime.UtcNow.AddSeconds(60);
        // Polls every 100 ms for up to 60 seconds. Existence is tested first because reading a log
        // that is not there yet would throw. At the deadline the loop simply ends, and the signal
        // is sent all the same.
        while (DateTime.UtcNow < until && !(File.Exists(log) && File.ReadAllText(log).Contains("Game state changed to Complete", StringComparison.Ordinal)))
            System.Threading.Thread.Sleep(100);
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!) kill.WaitForExit();
        Assert.True(game.WaitForExit(60_000));
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{await errors}");
        // The read completes when the stream closes, so this covers everything the game printed
        // from start to exit.
        Assert.Equal("", await output);
        var lines = File.ReadAllLines(log);
        // ReadAllLines strips line ends, so the version text loses its own before the comparison.
        Assert.EndsWith(version.Output.TrimEnd(), lines[0]);
        Assert.Contains(lines, l => l.Contains("Remote Config", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("board hash", StringComparison.Ordinal));
    }

    [LiveWindowFact]
    public void A_second_start_raises_the_running_window_whose_title_carries_the_version()
    {
        using var live = new LiveWindow("--data-dir", Data);
        live.WaitFor("Game state changed to Paused");
        var version = WindowRun.Run(new[] { "--version" }, needsDisplay: false).Output.Trim();
        // The title carries the version without the build: "Chroma Lane 1.2.3 (build 4f)" is cut
        // to "Chroma Lane 1.2.3".
        Assert.Equal(version[..version.IndexOf(" (build", StringComparison.Ordinal)], live.Title);

        // Sharing the data directory makes the two runs collide, and the first one's DISPLAY lets
        // the second reach the window it has to raise. The first game stays up until the method
        // ends, so it still holds the directory here.
        var second = WindowRun.Run(new[] { "--data-dir", Data }, needsDisplay: false, quiet: true,
            environment: new Dictionary<string, string> { ["DISPLAY"] = live.Display });
        Assert.True(second.ExitCode == 3, $"exit {second.ExitCode}\n{second.Errors}");
        Assert.Contains("in use by another running game", second.Errors);
        Assert.Contains("its window has been raised", second.Errors);
    }

    /// <summary>
    /// The descriptor returned is a plain number that nothing closes by itself; the test hands it
    /// to a SafeFileHandle, which then owns it. A negative result means failure.
    /// </summary>
    [DllImport("libc", SetLastError = true)] private static extern int posix_openpt(int flags);
    [DllImport("libc", SetLastError = true)] private static extern int grantpt(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int unlockpt(int fd);
    [DllImport("libc", SetLastError = true)] private static extern nint ptsname(int fd);
}
