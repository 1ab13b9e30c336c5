using System;
using System.Diagnostics;
using System.IO;

namespace Desktop.Tests;

/// <summary>
/// A virtual X screen of the test's own. Xvfb picks a free display number itself and writes it once it accepts
/// connections, so tests running side by side never race for a number (as a scan for a free one would).
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process _xvfb;

    /// <summary>The display to give a client, as ":N".</summary>
    public string Name { get; }

    public static string? MissingReason => OnPath("Xvfb") ? null : "Xvfb is not installed (bash .ci/run installs the xvfb package).";

    public XDisplay(string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi)!;
        // Its complaints would fill the pipe and stall it.
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + number.Result.Trim();
    }

    /// <summary>
    /// Points a client at this screen. The software renderer behind a virtual screen starts a thread per core, and
    /// games running side by side would fight over them, so each gets two unless told otherwise.
    /// </summary>
    public void Serve(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Name;
        if (!psi.Environment.TryGetValue("LP_NUM_THREADS", out var threads) || string.IsNullOrEmpty(threads)) psi.Environment["LP_NUM_THREADS"] = "2";
    }

    internal static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_xvfb.HasExited) _xvfb.Kill(true);
            _xvfb.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _xvfb.Dispose();
    }
}
