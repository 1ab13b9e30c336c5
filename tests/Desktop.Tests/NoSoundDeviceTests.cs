using System;
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace Desktop.Tests;

/// <summary>The game where no sound server answers: it plays on, silent (apart from the capture tests, which share a server).</summary>
public sealed class NoSoundDeviceTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    [NoSoundCardFact]
    public void Without_a_sound_device_the_game_plays_silent_after_one_warning()
    {
        var data = Path.Combine(_temp.Path, "silent");
        var r = WindowRun.Run(new[] { "--autoplay", "--frames", "240", "--seed", "5", "--data-dir", data },
            environment: new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(_temp.Path, "no-server") });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var all = r.Output + r.Errors;
        Assert.Single(all.Split('\n'), l => l.Contains("no sound device", StringComparison.Ordinal));
        Assert.Contains("Game state changed to Gameplay", all);
        // The sound library's own search for a card says nothing: the one warning is all the journal gets.
        Assert.Equal(new[] { "WARNING: Audio: no sound device could be opened; the game runs silent." },
            r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
