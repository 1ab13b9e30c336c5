using Xunit;

namespace Desktop.Tests;

/// <summary>A window test that also records the sound device: needs an X display and a sound server of our own.</summary>
public sealed class CaptureFactAttribute : FactAttribute
{
    public CaptureFactAttribute()
    {
        if ((WindowRun.NoDisplayReason ?? AudioCapture.NoServerReason) is { } why) Skip = why;
    }
}
