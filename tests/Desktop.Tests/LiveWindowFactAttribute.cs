using Xunit;

namespace Desktop.Tests;

/// <summary>A test that drives the running game with real X input: needs Xvfb, xdotool and ImageMagick's import.</summary>
public sealed class LiveWindowFactAttribute : FactAttribute
{
    public LiveWindowFactAttribute()
    {
        if (LiveWindow.MissingReason is { } why) Skip = why;
    }
}
