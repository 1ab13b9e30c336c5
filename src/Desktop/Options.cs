namespace Desktop;

/// <summary>What the player or a tool asked for on the command line.</summary>
public sealed class Options
{
    public string? DataDir;
    public string? AssetsDir;
    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    /// <summary>--size was given: it wins over the remembered window.</summary>
    public bool SizeGiven;
    public int? Seed;
    public string? RemoteConfig;
    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames;
    public string? Screenshot;
    /// <summary>No frame cap, each frame a fixed 1/60 s of game time: for measuring how much a frame really costs.</summary>
    public bool Uncapped;
    /// <summary>Where the figures' vertices are placed (<c>--figures</c>); by default as suits the GL.</summary>
    public FigurePlacement Figures;
    public bool Autoplay;
    /// <summary>The built-in player follows the hint (<c>--autoplay hint</c>).</summary>
    public bool AutoplayHint;
    /// <summary>Seconds from each chance (or the hint's ring) to the press: <c>--press-delay</c>.</summary>
    public double? PressDelay;
    public bool Headless;
    public string? LevelFile;
    public bool ValidateLevels;
    public string? ReportFile;
    public string? NewLevelFile;

    /// <summary>Where <c>--generate</c> writes a drafted level, and the recipe it drafts from (<c>--recipe</c>).</summary>
    public string? GenerateFile;
    public string? Recipe;
    /// <summary>A folder to draw the tutorial pictures into (<c>--render-tutorials</c>).</summary>
    public string? RenderTutorials;
    /// <summary>A level file to open in the level editor.</summary>
    public string? EditFile;
    /// <summary>Open a new level file in the data folder in the level editor (the desktop entry's action).</summary>
    public bool EditNew;
    public bool Help;
    public bool Version;
    public bool ManPage;
    /// <summary>Information lines on standard output too (a normal run keeps them to game.log).</summary>
    public bool Verbose;
    public string? SoundLog;
    /// <summary>A replay file to play back instead of playing.</summary>
    public string? ReplayFile;
}
