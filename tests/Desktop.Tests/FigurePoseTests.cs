using System;
using System.IO;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The figures the window draws are posed: a figure's animation moves its body only while it is drawn, so a
/// window that stopped telling the animations what it drew would show a bank of figures standing stock-still.
/// </summary>
public sealed class FigurePoseTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private StbImageSharp.ImageResult Shot(int frames)
    {
        // Nobody presses anything: the level waits for its first tap, and only the figures' idle bob moves.
        var level = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "bench", "levels", "scale-6x10.json");
        var shot = Path.Combine(_temp.Path, $"f{frames}.png");
        var r = WindowRun.Run(new[]
        {
            "--uncapped", "--frames", frames.ToString(), "--seed", "5", "--level", level,
            "--data-dir", Path.Combine(_temp.Path, $"data{frames}"), "--screenshot", shot,
        });
        Assert.True(r.ExitCode == 0 && File.Exists(shot), $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("Game state changed to Paused", r.Output);
        return WindowRun.ReadPng(shot);
    }

    [WindowFact]
    public void The_waiting_bank_bobs_between_two_moments()
    {
        // A quarter of the bob's 1.6 s cycle apart.
        var a = Shot(200);
        var b = Shot(224);
        // The bank: below the turrets, above the ad banner.
        var changed = 0;
        for (var y = a.Height / 2; y < a.Height * 9 / 10; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var i = (y * a.Width + x) * 3;
                if (a.Data[i] != b.Data[i] || a.Data[i + 1] != b.Data[i + 1] || a.Data[i + 2] != b.Data[i + 2]) changed++;
            }
        Assert.True(changed > 2000, $"{changed} pixels of the bank changed in 0.4 s");
    }
}
