using System;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The figures kept on the GPU and placed by the shader look as the figures transformed into the batch each frame,
/// and their vertices are written when parts first show, not every frame.
/// </summary>
public sealed class FigurePlacementTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private (StbImageSharp.ImageResult image, string output) Shot(string level, int frames, string figures, bool symbols)
    {
        var name = $"{Path.GetFileNameWithoutExtension(level)}-{figures}-{(symbols ? "symbols" : "plain")}";
        var data = Path.Combine(_temp.Path, name);
        Directory.CreateDirectory(data);
        if (symbols) File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"ColorSymbols\": 1 }");
        var file = Path.Combine(_temp.Path, name + ".png");
        var r = WindowRun.Run(new[]
        {
            "--autoplay", "--uncapped", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "5", "--figures", figures, "--data-dir", data,
            "--level", Path.Combine(AppContext.BaseDirectory, "assets", "levels", level), "--screenshot", file,
        });
        Assert.True(r.ExitCode == 0 && File.Exists(file), $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        return (WindowRun.ReadPng(file), r.Output);
    }

    [WindowTheory]
    [InlineData("level15.json", 240, true)] // snipers with symbols, on a level that opens without a card
    [InlineData("level22.json", 200, false)] // helmets and snipers
    [InlineData("level35.json", 240, false)]
    public void Figures_placed_on_the_gpu_look_as_the_batch_draws_them(string level, int frames, bool symbols)
    {
        var (cpu, cpuOut) = Shot(level, frames, "cpu", symbols);
        var (gpu, gpuOut) = Shot(level, frames, "gpu", symbols);
        Assert.Contains("figures transformed into the batch every frame", cpuOut);
        var m = Regex.Match(gpuOut, @"figures placed on the GPU: vertices written in (\d+) frames");
        Assert.True(m.Success, gpuOut);
        // Written as parts show up or change their level of detail: far fewer frames than those drawn.
        Assert.InRange(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 1, frames / 2);

        Assert.Equal((cpu.Width, cpu.Height), (gpu.Width, gpu.Height));
        int off = 0, far = 0;
        for (var i = 0; i + 2 < cpu.Data.Length; i += 3)
        {
            var d = Math.Max(Math.Abs(cpu.Data[i] - gpu.Data[i]), Math.Max(Math.Abs(cpu.Data[i + 1] - gpu.Data[i + 1]), Math.Abs(cpu.Data[i + 2] - gpu.Data[i + 2])));
            if (d > 2) off++;
            if (d > 24) far++;
        }
        var pixels = cpu.Width * cpu.Height;
        // Rounding moves a few edge pixels; a misplaced, miscoloured or wrongly lit part moves thousands. A figure whose
        // coarse copy is made a frame later in one run than the other may differ in a few hundred.
        Assert.True(far < pixels / 500 && off < pixels / 50, $"{level}: {off} pixels differ, {far} by more than 24 levels, of {pixels}");
    }
}
