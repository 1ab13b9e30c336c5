using Xunit;

namespace Desktop.Tests;

/// <summary>A test that drives a live window and needs a tmpfs of its own.</summary>
public sealed class LiveTmpfsFactAttribute : FactAttribute
{
    public LiveTmpfsFactAttribute()
    {
        if ((LiveWindow.MissingReason ?? Tmpfs.UnavailableReason) is { } why) Skip = why;
    }
}
