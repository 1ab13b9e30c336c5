using Xunit;

namespace Desktop.Tests;

/// <summary>A test that needs a window and a tmpfs of its own.</summary>
public sealed class WindowTmpfsFactAttribute : FactAttribute
{
    public WindowTmpfsFactAttribute()
    {
        if ((WindowRun.NoDisplayReason ?? Tmpfs.UnavailableReason) is { } why) Skip = why;
    }
}
