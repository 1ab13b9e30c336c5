using System.IO;
using Xunit;

namespace Desktop.Tests;

/// <summary>A window test on a machine without a sound card (where the game has no device once its server is away).</summary>
public sealed class NoSoundCardFactAttribute : FactAttribute
{
    public NoSoundCardFactAttribute()
    {
        if (WindowRun.NoDisplayReason is { } why) Skip = why;
        else if (Directory.Exists("/dev/snd")) Skip = "This machine has a sound card, so the game always finds a device.";
    }
}
