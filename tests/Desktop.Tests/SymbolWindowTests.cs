/*
 * Runs the game twice with the same seed, level and frame count, changing only the stored
 * ColorSymbols value, and compares how many pure black pixels the two screenshots hold.
 */
using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests;

public sealed class SymbolWindowTests : IDisposable
{
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private ImageResult Shot(string name, bool symbols)
    {
        // Named per run, so the two runs share neither stored settings nor a screenshot.
        var data = Path.Combine(_dir, name + "-data");
        Directory.CreateDirectory(data);
        // The fifth level: waiting shooters, a seated one and a full block are all on screen early on.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{ \"ColorSymbols\": {(symbols ? 1 : 0)}, \"LevelIndex\": 4 }}");
        var file = Path.Combine(_dir, name + ".png");
        var r = WindowRun.Run(new[] { "--autoplay", "--frames", "90", "--seed", "5", "--data-dir", data, "--screenshot", file });
        Assert.True(r.ExitCode == 0 && File.Exists(file), $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        return WindowRun.ReadPng(file);
    }

    [WindowFact]
    public void The_symbols_switch_draws_ink_on_the_figures()
    {
        // The Tests qualifier is needed because this class's own Shot method hides the Shot class
        // that counts ink.
        var off = Tests.Shot.PureInk(Shot("off", false));
        var on = Tests.Shot.PureInk(Shot("on", true));
        // Black already present without symbols cancels out; 1000 pixels off needs at least 1401
        // on.
        Assert.True(on > off + 400, $"symbols on: {on} black pixels, off: {off}");
    }
}
