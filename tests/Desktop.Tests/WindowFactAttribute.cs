using Xunit;

namespace Desktop.Tests;

/// <summary>A test that needs an X display: a real one, or a virtual one started through xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.NoDisplayReason is { } why) Skip = why;
    }
}
