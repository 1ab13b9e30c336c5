/*
 * Starts the game from a bash script, reads the icon property off its window with xdotool and
 * xprop, and compares it with the icon.png beside the test binaries. The game's own output goes to
 * /dev/null, so standard output carries just the property text. The test parses that into width,
 * height and one number per pixel.
 */
using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Desktop.Tests;

public sealed class WindowIconTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-icon-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowPropertyFact]
    public void The_window_shows_the_icon_the_release_ships()
    {
        // Numbers, not xprop's picture of the icon. The game lives long enough for the window manager property to be read, then is stopped.
        var script = $"dotnet '{WindowRun.Program}' --data-dir '{_dir}/data' --frames 3000 >/dev/null 2>&1 & game=$!\n" +
                     "id=$(xdotool search --sync --name 'Chroma Lane' | head -n1)\n" +
                     "for i in $(seq 100); do out=$(xprop -len 1048576 -id \"$id\" -notype -f _NET_WM_ICON 32c ' = $0+' _NET_WM_ICON 2>/dev/null); case \"$out\" in *=*) break;; esac; sleep 0.1; done\n" +
                     "kill $game; wait $game 2>/dev/null\n" +
                     "printf '%s\\n' \"$out\"\n";
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        // A virtual screen is started only when DISPLAY is unset. Serve writes into the start
        // info's environment, so it has to run before Process.Start.
        using var screen = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? new XDisplay() : null;
        screen?.Serve(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the script runs; a full pipe would block it and the wait
        // below would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the icon check did not finish");

        var text = output.Result;
        var eq = text.IndexOf('=');
        Assert.True(eq > 0, $"the window has no icon property\n{text}\n{errors.Result}");
        // Width and height come first, then the pixels row by row from index 2: a 2x2 icon would
        // give 6 values.
        var values = text[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

        var png = WindowRun.ReadPng(Path.Combine(AppContext.BaseDirectory, "assets", "icon.png"));
        Assert.Equal((png.Width, png.Height), (int.Parse(values[0]), int.Parse(values[1])));
        Assert.Equal(2 + png.Width * png.Height, values.Length);
        // Each pixel is one 32-bit ARGB value: the picture must be the shipped one, pixel for pixel.
        var mismatches = 0;
        for (var i = 0; i < png.Width * png.Height; i++)
        {
            var argb = uint.Parse(values[2 + i]);
            // ReadPng returns three bytes a pixel without alpha, so full opacity is added in the
            // comparison: bytes 10, 20, 30 (hex) must match FF102030.
            var rgb = ((uint)png.Data[i * 3] << 16) | ((uint)png.Data[i * 3 + 1] << 8) | png.Data[i * 3 + 2];
            if (argb != (0xFF000000u | rgb)) mismatches++;
        }
        Assert.Equal(0, mismatches);
    }
}
