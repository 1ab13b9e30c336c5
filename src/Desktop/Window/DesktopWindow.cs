using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The window itself: the display check, opening it (size, icon, the remembered place), fullscreen, keeping its
/// place for next time, the cursor it shows, closing it. Knows nothing of the game.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly World _world;
    private WindowPlacement? _placement;
    private WindowPlacement? _stored;
    private double _placementChangedAt = -1;
    private double _placementAskedAt = double.NegativeInfinity;
    private const double PlacementAskSeconds = 0.25;
    private CursorShape _cursor = CursorShape.Default;

    public DesktopWindow(World world) => _world = world;

    /// <summary>The widest and tallest window icon used.</summary>
    public const int MaxIconSide = 1024;

    public bool IsOpen { get; private set; }

    public bool ShouldClose => IsOpen && RL.WindowShouldClose();

    public bool Focused => RL.IsWindowFocused();

    /// <summary>Opens the window at the size asked for, or where it was last time; throws <see cref="NoDisplayException"/> without a display.</summary>
    public void Open(Options options, string assets, Action<string> warn)
    {
        System.Threading.Tasks.Task.Run(WindowPlacement.WarmUp);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        // The library crashes when its window system cannot start, so the display is tried first.
        if (Display.Problem(out var releaseDisplay) is { } noDisplay)
            throw new NoDisplayException($"no window could be opened: {noDisplay}; {NoDisplayException.Hint}");
        if (GraphicsProbe.Problem(out var releaseProbe) is { } noGl) throw NoDisplayException.Logged(_world.Log, $"no window could be opened: {noGl}");
        // A size or fullscreen asked for on the command line wins over the remembered window.
        var remembered = options.SizeGiven || options.Fullscreen || _world.ConfigDirectory == null
            ? null : WindowPlacement.Load(_world.ConfigDirectory, warn);
        // Opened under the bare name, which the window system keeps as the window's class for the desktop entry.
        // Opened at the default size: the remembered one is fitted to the screen it lands on once screens are known.
        RL.InitWindow(options.Width, options.Height, "Chroma Lane");
        releaseDisplay();
        releaseProbe();
        if (!RL.IsWindowReady()) throw new NoDisplayException($"no window could be opened on this display; {NoDisplayException.Hint}");
        RL.SetWindowTitle(AppVersion.WindowTitle);
        IsOpen = true;
        RL.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
        SetIcon(Path.Combine(assets, "icon.png"), warn);
        // Escape belongs to the game (settings), not to quitting.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        if (remembered != null) Restore(remembered);
        // Taken while still windowed: fullscreen remembers the window it came from.
        _placement = CurrentPlacement(null);
        _stored = remembered;
        if (options.Fullscreen || remembered is { Fullscreen: true }) RL.ToggleBorderlessWindowed();
    }

    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>The cursor the game asked for; the default while the pointer is away.</summary>
    public void ShowCursor(CursorShape wanted)
    {
        if (wanted == _cursor) return;
        _cursor = wanted;
        RL.SetMouseCursor(wanted switch
        {
            CursorShape.Hand => Raylib_cs.MouseCursor.PointingHand,
            CursorShape.NotAllowed => Raylib_cs.MouseCursor.NotAllowed,
            _ => Raylib_cs.MouseCursor.Default,
        });
    }

    /// <summary>The picture the release's desktop entry shows too; a game without it still plays.</summary>
    private static void SetIcon(string path, Action<string> warn)
    {
        byte[] bytes;
        try
        {
            bytes = GuardedFile.ReadAllBytes(path, 4 << 20);
            // The window system takes the icon whole in one request: a picture larger than this is refused by it.
            using var header = new MemoryStream(bytes);
            Sprite.CheckSize(header, "icon");
            using var size = new MemoryStream(bytes);
            if (StbImageSharp.ImageInfo.FromStream(size) is { } info && (info.Width > MaxIconSide || info.Height > MaxIconSide))
                throw new InvalidDataException($"it is {info.Width}x{info.Height} pixels; the largest icon used is {MaxIconSide}x{MaxIconSide}");
        }
        catch (FileNotFoundException)
        {
            warn($"[Desktop] No window icon at '{path}'.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            warn($"[Desktop] The window icon '{path}' could not be read ({e.Message}).");
            return;
        }
        var image = RL.LoadImageFromMemory(".png", bytes);
        if (!RL.IsImageValid(image))
        {
            warn($"[Desktop] The window icon '{path}' could not be read.");
            return;
        }
        // The window system takes 32-bit RGBA only.
        RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Puts the window where it was, on a screen that is still there.</summary>
    private static void Restore(WindowPlacement remembered)
    {
        var screens = new List<(int, int, int, int)>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            screens.Add(((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        var p = remembered.OnScreen(screens);
        RL.SetWindowSize(p.Width, p.Height);
        RL.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>The window as it is now; while fullscreen, the place and size it goes back to.</summary>
    private static WindowPlacement CurrentPlacement(WindowPlacement? before)
    {
        var fullscreen = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (fullscreen && before != null) return before.Fullscreen ? before : before with { Fullscreen = true };
        var at = RL.GetWindowPosition();
        var (x, y, w, h) = ((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        // The same place again is the same record: a window that stays put makes none.
        if (before != null && before.X == x && before.Y == y && before.Width == w && before.Height == h && before.Fullscreen == fullscreen) return before;
        return new WindowPlacement(x, y, w, h, fullscreen);
    }

    /// <summary>Stores the window's place once it has stayed put for a moment (a drag or resize writes once, not every frame).</summary>
    public void TrackPlacement(bool closing)
    {
        if (_world.ConfigDirectory == null || _placement == null) return;
        // Asking where the window is waits on a round trip to the window system, a good part of a frame's own
        // work: it is asked a few times a second, at once when the size or fullscreen changed, and on closing.
        var now = Environment.TickCount64 / 1000.0;
        var fullscreen = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        var resized = RL.GetScreenWidth() != _placement.Width || RL.GetScreenHeight() != _placement.Height;
        if (!closing && _placement == _stored && fullscreen == _placement.Fullscreen && (fullscreen || !resized)
            && now - _placementAskedAt < PlacementAskSeconds) return;
        _placementAskedAt = now;
        _placement = CurrentPlacement(_placement);
        if (_placement == _stored) return;
        if (_placementChangedAt < 0) _placementChangedAt = now;
        if (!closing && now - _placementChangedAt < 0.5) return;
        // A folder that cannot be written is reported once (with the other stored files) and tried again a little later.
        if (_placement.Save(_world.ConfigDirectory, (path, e) => _world.Writes.Failed("the window's place", path, e)))
        {
            _stored = _placement;
            _placementChangedAt = -1;
        }
        else _placementChangedAt = now + 5;
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        RL.CloseWindow();
        IsOpen = false;
    }
}
