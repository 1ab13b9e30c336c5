using Xunit;

namespace Desktop.Tests;

/// <summary>A window test that also reads X properties of the game's window.</summary>
public sealed class WindowPropertyFactAttribute : FactAttribute
{
    public WindowPropertyFactAttribute()
    {
        if (WindowRun.NoDisplayReason is { } why) Skip = why;
        else if (!WindowRun.OnPath("xprop") || !WindowRun.OnPath("xdotool")) Skip = "xprop and xdotool are needed to read the window's properties.";
    }
}
