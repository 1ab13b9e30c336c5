using Xunit;

namespace Desktop.Tests;

/// <summary>A table of cases that needs an X display, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.NoDisplayReason is { } why) Skip = why;
    }
}
