namespace Desktop;

/// <summary>
/// Everything the window does only to keep frames short, in one place (none of it changes what the game does).
/// </summary>
public static class FrameTuning
{
    /// <summary>Before the window opens: the game's code is compiled on a spare core while the splash shows.</summary>
    public static void BeforeWindow() => Warmup.Start();
}
