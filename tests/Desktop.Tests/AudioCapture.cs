using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;

namespace Desktop.Tests;

/// <summary>
/// A private sound server with one virtual output ("cap") whose monitor is recorded while the real game plays into
/// it. The server lives in its own runtime folder, is started once per test run and stopped when the run ends.
/// </summary>
public static class AudioCapture
{
    private sealed record Server(string? Failure, string RuntimeDir);

    private static readonly Lazy<Server> Started = new(Start);

    public static string? NoServerReason => Started.Value.Failure;

    /// <summary>What a child process needs to play into the server.</summary>
    public static IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = Started.Value.RuntimeDir,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(Started.Value.RuntimeDir, "pulse", "native"),
    };

    /// <summary>Where recordings are kept after the run, for people and for CI to pick up.</summary>
    public static string ArtefactDirectory => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "captures")).FullName;

    private static Server Start()
    {
        if (!OperatingSystem.IsLinux()) return new Server("The sound capture runs on Linux only.", "");
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec" })
            if (!OnPath(tool)) return new Server($"No sound server to record from: {tool} is not installed (bash .ci/run installs pulseaudio and pulseaudio-utils).", "");
        var dir = Directory.CreateTempSubdirectory("cl-pulse-").FullName;
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (Launch(dir) is { } failure) return new Server(failure, dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Tool("pactl", dir, "exit");
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return new Server(null, dir);
    }

    /// <summary>
    /// The server as a capture needs it: started again in its folder when it no longer answers (a long run of other
    /// tests before the captures can outlast it), so one lost server does not fail every capture after it.
    /// </summary>
    public static void EnsureRunning()
    {
        var server = Started.Value;
        if (server.Failure != null || Answers()) return;
        Launch(server.RuntimeDir);
    }

    /// <summary>Kills the private server at once, as a sound server that crashes; <see cref="EnsureRunning"/> starts it again.</summary>
    public static void KillServer()
    {
        var pidFile = Path.Combine(Started.Value.RuntimeDir, "pulse", "pid");
        if (Started.Value.Failure != null || !File.Exists(pidFile)) return;
        var pid = File.ReadAllText(pidFile).Trim();
        using (var kill = Process.Start("kill", new[] { "-KILL", pid })) kill.WaitForExit();
        var sw = Stopwatch.StartNew();
        while (Answers() && sw.Elapsed < TimeSpan.FromSeconds(10)) System.Threading.Thread.Sleep(50);
    }

    /// <summary>True while the private server answers.</summary>
    public static bool Answers() => Started.Value.Failure == null && Tool("pactl", Started.Value.RuntimeDir, "info").Code == 0;

    /// <summary>Starts the server in <paramref name="dir"/> with its capture sink; null once it answers, else why not.</summary>
    private static string? Launch(string dir)
    {
        // Anonymous access on the private socket: the game needs no cookie, and only this folder's owner can reach it.
        // As root the server warns that it is meant for users; it runs all the same. No real-time scheduling: as root
        // it would take it, and on a loaded machine the kernel's real-time CPU limit can kill it mid-run.
        var start = Tool("pulseaudio", dir, "--daemonize=yes", "--exit-idle-time=-1", "-n", "--use-pid-file=yes",
            "--realtime=no", "--high-priority=no",
            "--load=module-native-protocol-unix auth-anonymous=1", "--load=module-null-sink sink_name=cap");
        if (start.Code != 0) return $"The sound server did not start (exit {start.Code}): {start.Text.Trim()}";
        var sw = Stopwatch.StartNew();
        while (Tool("pactl", dir, "info").Code != 0)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) return "The sound server started but does not answer.";
            System.Threading.Thread.Sleep(100);
        }
        var sink = Tool("pactl", dir, "set-default-sink", "cap");
        return sink.Code != 0 ? $"The sound server has no capture sink: {sink.Text.Trim()}" : null;
    }

    /// <summary>What the server says about itself (for a failure message).</summary>
    public static string ServerState() => Tool("pactl", Started.Value.RuntimeDir, "list", "short", "sinks").Text + Tool("pactl", Started.Value.RuntimeDir, "info").Text;

    private static bool OnPath(string tool)
    {
        foreach (var d in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, tool))) return true;
        return false;
    }

    private static (int Code, string Text) Tool(string file, string runtimeDir, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        psi.Environment["HOME"] = runtimeDir;
        psi.Environment.Remove("PULSE_SERVER");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000))
        {
            p.Kill(true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>Records the capture sink into a WAV file until disposed.</summary>
    public sealed class Recorder : IDisposable
    {
        private readonly Process _parec;
        public readonly string Path;

        public Recorder(string path)
        {
            Path = path;
            var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-d", "cap.monitor", "--file-format=wav", "--latency-msec=10", path }) psi.ArgumentList.Add(a);
            foreach (var (k, v) in Environment) psi.Environment[k] = v;
            _parec = Process.Start(psi)!;
        }

        /// <summary>Wall clock (ms since 1970) just before the recorder was told to stop.</summary>
        public double StoppedMs { get; private set; }

        private bool _stopped;

        public void Dispose()
        {
            if (_stopped) return;
            _stopped = true;
            StoppedMs = NowMs();
            // An interrupt lets the recorder finish the file; a kill would leave it without its last stretch.
            using (var kill = Process.Start("kill", new[] { "-INT", _parec.Id.ToString(CultureInfo.InvariantCulture) })) kill.WaitForExit();
            if (!_parec.WaitForExit(10000)) _parec.Kill();
            _parec.Dispose();
        }
    }

    public static double NowMs() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / (double)TimeSpan.TicksPerMillisecond;
}
