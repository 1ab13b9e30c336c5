using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>Starts the real executable and reads back what it wrote.</summary>
public static class WindowRun
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "ChromaLane.dll");

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? NoDisplayReason =>
        HasDisplay || OnPath("Xvfb") ? null : "No X display: DISPLAY is unset and Xvfb is not installed.";

    internal static bool OnPath(string tool) => XDisplay.OnPath(tool);

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs the game with these arguments, on a virtual X screen of its own when there is no display.</summary>
    /// <param name="unset">variables to remove for the game</param>
    /// <param name="unprivileged">run as the user "nobody", for folders and files root could read and write regardless</param>
    /// <param name="onOutputLine">Sees each line of standard output as it is written, to act on the running game.</param>
    /// <param name="quiet">run as a player would, without --verbose</param>
    public static Result Run(IEnumerable<string> args, bool needsDisplay = true, int timeoutSeconds = 180,
        IReadOnlyDictionary<string, string>? environment = null, IEnumerable<string>? unset = null, bool unprivileged = false,
        Action<string>? onOutputLine = null, bool quiet = false)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment != null)
            foreach (var (key, value) in environment) psi.Environment[key] = value;
        foreach (var key in unset ?? Array.Empty<string>()) psi.Environment.Remove(key);
        if (unprivileged && !OperatingSystem.IsWindows())
        {
            var home = Directory.CreateTempSubdirectory("cl-nobody-").FullName;
            File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
            psi.Environment["HOME"] = home;
            psi.Environment["DOTNET_CLI_HOME"] = home;
            psi.FileName = "setpriv";
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        using var screen = needsDisplay && !HasDisplay && psi.FileName == "dotnet" ? new XDisplay() : null;
        screen?.Serve(psi);
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The tests read the log's lines as they come; a player's run keeps them to game.log (quiet: as a player's).
        if (!quiet) psi.ArgumentList.Add("--verbose");
        using var p = Process.Start(psi)!;
        var output = System.Threading.Tasks.Task.Run(() =>
        {
            var all = new System.Text.StringBuilder();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                all.Append(line).Append('\n');
                onOutputLine?.Invoke(line);
            }
            return all.ToString();
        });
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }

    public static ImageResult ReadPng(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlue);
    }

    /// <summary>How many distinct colours, at 4 bits a channel, cover at least a few pixels.</summary>
    public static int DistinctColours(ImageResult img, int minPixels = 20)
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i + 2 < img.Data.Length; i += 3)
        {
            var key = (img.Data[i] >> 4) << 8 | (img.Data[i + 1] >> 4) << 4 | img.Data[i + 2] >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var n = 0;
        foreach (var c in counts.Values) if (c >= minPixels) n++;
        return n;
    }

    /// <summary>Pixels that show this colour lit or shaded: the same hue and saturation, any brightness in a band.</summary>
    public static int PixelsShowing(ImageResult img, byte r, byte g, byte b)
    {
        var target = new System.Numerics.Vector3(r, g, b);
        if (target.Length() < 1f) return 0;
        var dir = System.Numerics.Vector3.Normalize(target);
        var n = 0;
        for (var i = 0; i + 2 < img.Data.Length; i += 3)
        {
            var p = new System.Numerics.Vector3(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            var len = p.Length();
            if (len < 8f) continue;
            var k = len / target.Length();
            if (k < 0.35f || k > 1.4f) continue;
            if (System.Numerics.Vector3.Dot(p / len, dir) > 0.996f) n++;
        }
        return n;
    }
}
