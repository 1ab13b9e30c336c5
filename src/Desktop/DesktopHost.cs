using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Engine;
using RColor = Raylib_cs.Color;
using Rect = Raylib_cs.Rectangle;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>Whether an X display can be reached, asked of the X library itself before the window library tries.</summary>
internal static class Display
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>
    /// Why no display can be used, or null when one can. The test connection stays open until <paramref name="release"/>
    /// runs after the window has opened: a virtual X server resets when its last client leaves, and a window opened
    /// during that reset fails.
    /// </summary>
    public static string? Problem(out Action release)
    {
        release = static () => { };
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is available (DISPLAY is not set)";
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return $"the display '{name}' cannot be reached";
            release = () => XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library (libX11) is not installed";
        }
    }
}

/// <summary>The desktop host: the headless frame plus a window, drawing, input and sound.</summary>
public sealed class DesktopHost : GameHost
{
    private const float CanvasAspect = 1080f / 1920f;

    private readonly Options _options;
    private readonly string _assets;
    private bool _windowOpen;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private FontAtlas? _font;
    private TransitionPainter? _transition;
    private OverlayPainter? _overlay;
    private Raylib_cs.RenderTexture2D _target;
    private bool _hasTarget;
    private Viewport _viewport;
    private bool _wasFocused = true;
    private bool _mouseDown;
    private X11ButtonWatch? _rawButtons;
    private int _appliedFps = int.MinValue;
    private readonly GamepadReader _pad = new();
    private readonly KeyInput _overlayPad = new();
    private readonly List<InputKey> _overlayKeys = new();
    private CursorShape _cursor = CursorShape.Default;
    private bool _bound;
    private readonly List<string> _earlyWarnings = new();

    /// <summary>What the window draws and reads of the game; the frame itself runs for <see cref="GameHost.HostedGame"/>.</summary>
    public IWindowGame? Window
    {
        get => _window;
        set
        {
            _window = value;
            // The figures' meshes and their coarse copies are made on a worker while the splash shows, so the
            // first level's first frame draws them as every later frame does.
            if (value != null) _scene?.PrepareAhead(value.Meshes);
        }
    }

    private IWindowGame? _window;
    public RaylibAudioOutput? Audio { get; private set; }
    private SoundLog? _soundLog;
    public Viewport Viewport => _viewport;
    public int FramesDrawn { get; private set; }
    private readonly Stopwatch _wall = new();
    private readonly Stopwatch _work = new();
    private double _workSeconds;
    private int _timedFrames;
    /// <summary>Frames per second achieved after the first ten frames, and the mean time spent per frame before presenting.</summary>
    public (double fps, double workMs) FrameStats =>
        _timedFrames > 0 ? (_timedFrames / _wall.Elapsed.TotalSeconds, _workSeconds * 1000.0 / _timedFrames) : (0, 0);
    /// <summary>Seconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    public DesktopHost(WorldOptions options, Options cli, string assetsDirectory) : base(options)
    {
        _options = cli;
        _assets = assetsDirectory;
    }

    /// <summary>
    /// Opens the window and loads what drawing and sound need. It leaves the world alone, so the game scene can be
    /// built on another thread meanwhile; <see cref="Bind"/> joins the two.
    /// </summary>
    public void Open()
    {
        // The font's glyphs need no GPU: rasterise them while the driver starts.
        var glyphs = System.Threading.Tasks.Task.Run(() => FontAtlas.Rasterise(Path.Combine(_assets, Game.Assets.GameAssets.FontFile)));
        System.Threading.Tasks.Task.Run(WindowPlacement.WarmUp);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        // The library crashes when its window system cannot start, so the display is tried first.
        if (Display.Problem(out var releaseDisplay) is { } noDisplay)
            throw new NoDisplayException($"no window could be opened: {noDisplay}; run with --headless to play without one");
        // A size or fullscreen asked for on the command line wins over the remembered window.
        var remembered = _options.SizeGiven || _options.Fullscreen || World.DataDirectory == null
            ? null : WindowPlacement.Load(World.DataDirectory, Warn);
        RL.InitWindow(remembered?.Width ?? _options.Width, remembered?.Height ?? _options.Height, "Chroma Lane");
        releaseDisplay();
        if (!RL.IsWindowReady()) throw new NoDisplayException("no window could be opened on this display; run with --headless to play without one");
        _windowOpen = true;
        RL.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
        SetWindowIcon(Path.Combine(_assets, "icon.png"));
        // Escape belongs to the game (settings), not to quitting.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        if (remembered != null) Restore(remembered);
        // Taken while still windowed: fullscreen remembers the window it came from.
        _placement = CurrentPlacement(null);
        _stored = remembered;
        if (_options.Fullscreen || remembered is { Fullscreen: true }) RL.ToggleBorderlessWindowed();
        var shaders = Path.Combine(_assets, "shaders");
        Action<string> assetProblem = p => World.Log.Error($"[Desktop] The assets in {_assets} have a problem: {p}");
        _scene = new SceneRenderer(shaders, assetProblem);
        var fontFile = Path.Combine(_assets, Game.Assets.GameAssets.FontFile);
        var glyphSet = glyphs.GetAwaiter().GetResult();
        if (glyphSet == null)
            Warn(File.Exists(fontFile) ? $"[Desktop] The font '{fontFile}' could not be read; texts use the built-in font."
                : $"[Desktop] No font at '{fontFile}'; texts use the built-in font.");
        _font = new FontAtlas(glyphSet);
        _ui = new UiRenderer(_font);
        _transition = new TransitionPainter(shaders, assetProblem);
        _overlay = new OverlayPainter(_font);
        _rawButtons = X11ButtonWatch.TryOpen(Warn);
        Audio = new RaylibAudioOutput(Warn);
        UpdateViewport();
    }

    /// <summary>Once the scene is built: the world gets the window's sound, size and frame rate, and the log what the opening found.</summary>
    public void Bind()
    {
        _bound = true;
        if (Audio != null) AudioOutput.For(World).Output = Audio;
        if (Audio != null && _options.SoundLog is { } soundLog)
        {
            try
            {
                _soundLog = new SoundLog(Audio, World, soundLog);
                AudioOutput.For(World).Output = _soundLog;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                World.Log.Error($"[Desktop] Could not write the sound log to {soundLog}: {e.Message}");
            }
        }
        World.ScreenWidth = _viewport.Width;
        World.ScreenHeight = _viewport.Height;
        ApplyFrameRate();
        foreach (var m in _earlyWarnings) World.Log.Warning(m);
        _earlyWarnings.Clear();
    }

    private void Warn(string message)
    {
        if (_bound) World.Log.Warning(message);
        else _earlyWarnings.Add(message);
    }

    /// <summary>The picture the release's desktop entry shows too; a game without it still plays.</summary>
    private void SetWindowIcon(string path)
    {
        if (!File.Exists(path))
        {
            Warn($"[Desktop] No window icon at '{path}'.");
            return;
        }
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image))
        {
            Warn($"[Desktop] The window icon '{path}' could not be read.");
            return;
        }
        // The window system takes 32-bit RGBA only.
        RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    public bool ShouldClose => _windowOpen && RL.WindowShouldClose();

    private WindowPlacement? _placement;
    private WindowPlacement? _stored;
    private double _placementChangedAt = -1;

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
        if (fullscreen && before != null) return before with { Fullscreen = true };
        var at = RL.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), fullscreen);
    }

    /// <summary>Stores the window's place once it has stayed put for a moment (a drag or resize writes once, not every frame).</summary>
    private void TrackPlacement(bool closing)
    {
        if (World.DataDirectory == null || _placement == null) return;
        _placement = CurrentPlacement(_placement);
        if (_placement == _stored) return;
        var now = Environment.TickCount64 / 1000.0;
        if (_placementChangedAt < 0) _placementChangedAt = now;
        if (!closing && now - _placementChangedAt < 0.5) return;
        // A folder that cannot be written is reported once (with the other stored files) and tried again a little later.
        if (_placement.Save(World.DataDirectory, (path, e) => World.Writes.Failed("the window's place", path, e)))
        {
            _stored = _placement;
            _placementChangedAt = -1;
        }
        else _placementChangedAt = now + 5;
    }

    private void ApplyFrameRate()
    {
        // Measuring runs draw as fast as they can (each frame still a 60th of a second of game time).
        var fps = _options.Uncapped ? 0 : World.App.TargetFrameRate <= 0 ? 60 : World.App.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        RL.SetTargetFPS(fps);
    }

    private void UpdateViewport()
    {
        var vp = Viewport.Letterbox(RL.GetScreenWidth(), RL.GetScreenHeight(), CanvasAspect);
        if (vp == _viewport && _hasTarget) return;
        _viewport = vp;
        // A playback's world keeps the screen it was recorded on, however the window is sized.
        if (_bound && !InputFromReplay)
        {
            World.ScreenWidth = vp.Width;
            World.ScreenHeight = vp.Height;
        }
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(vp.Width, vp.Height);
        RL.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        _hasTarget = true;
    }

    /// <summary>A playback feeds the game its recorded input: the window's keys and pointer then only reach the window itself.</summary>
    public bool InputFromReplay { get; init; }

    /// <summary>
    /// One frame: keys and pointer, the world's step, sound, drawing. Returns false once the window closes.
    /// <paramref name="delta"/> replaces the frame's measured time (a playback's recorded delta).
    /// </summary>
    public bool Frame(string? screenshotPath = null, float? delta = null)
    {
        if (RL.WindowShouldClose()) return false;
        _work.Restart();
        FrameProfile.Timing = FramesDrawn >= 10;
        FrameProfile.BeginFrame(FramesDrawn);
        UpdateViewport();
        TrackPlacement(closing: false);
        var frozen = HostedGame is { Frozen: true };
        if (InputFromReplay) ReadWindowKeys();
        else
        {
            ReadKeys(frozen);
            ReadPointer(frozen);
            TrackPointer(frozen);
        }
        // A full-screen ad holds the game still; its last frame is drawn again under the ad.
        var held = !RunFrame(delta ?? (_options.Uncapped ? 1f / 60f : RL.GetFrameTime()));
        // Nothing is heard under a full-screen ad.
        if (Audio != null) Audio.Hold = held;
        _soundLog?.Held(held);
        ApplyFrameRate();
        FrameProfile.Lap(FrameProfile.Section.Step);
        Draw(screenshotPath);
        return true;
    }

    /// <summary>During a playback only the window's own keys work.</summary>
    private static void ReadWindowKeys()
    {
        var alt = RL.IsKeyDown(Raylib_cs.KeyboardKey.LeftAlt) || RL.IsKeyDown(Raylib_cs.KeyboardKey.RightAlt);
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            if ((Raylib_cs.KeyboardKey)key == Raylib_cs.KeyboardKey.F11 || ((Raylib_cs.KeyboardKey)key == Raylib_cs.KeyboardKey.Enter && alt))
                RL.ToggleBorderlessWindowed();
    }

    private void ReadKeys(bool frozen)
    {
        var alt = RL.IsKeyDown(Raylib_cs.KeyboardKey.LeftAlt) || RL.IsKeyDown(Raylib_cs.KeyboardKey.RightAlt);
        // The pressed-key queue keeps every press since the last frame, also one already released again
        // (a quick tap, synthetic input), which the key-state view misses.
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            switch ((Raylib_cs.KeyboardKey)key)
            {
                case Raylib_cs.KeyboardKey.F11:
                case Raylib_cs.KeyboardKey.Enter when alt:
                    RL.ToggleBorderlessWindowed();
                    break;
                case Raylib_cs.KeyboardKey.Escape:
                    Window?.Escape();
                    break;
                case var k when PlayKeys.Map(k, alt) is { } play:
                    if (frozen) Window?.OverlayKey(play);
                    else World.Input.Keys.Enqueue(play);
                    break;
            }
        }
        // Under a full-screen ad its own buttons take the keys: none waits to act on the game once the ad is gone.
        if (!frozen) _pad.Read(World.Input.Keys);
        else
        {
            _pad.Read(_overlayPad);
            _overlayPad.TakeAll(_overlayKeys);
            foreach (var key in _overlayKeys) Window?.OverlayKey(key);
            _overlayKeys.Clear();
        }
        var focused = RL.IsWindowFocused();
        if (_wasFocused && !focused) Window?.FocusLost();
        else if (!_wasFocused && focused) Window?.FocusGained();
        _wasFocused = focused;
    }

    // The notice that the data folder takes no writes: a strip under the level label, in canvas units.
    private const float NoticeX = 60f, NoticeY = 300f, NoticeW = 960f, NoticeH = 150f;

    private void DrawWriteNotice()
    {
        if (!World.Writes.NoticeShown) return;
        _overlay!.Fill(NoticeX, NoticeY, NoticeW, NoticeH, new Engine.Color(0.12f, 0.1f, 0.1f, 0.92f), 24f);
        _overlay.Text(World.Writes.NoticeText, NoticeX + 30f, NoticeY + 12f, NoticeW - 60f, NoticeH - 60f, 34f, new Engine.Color(1f, 0.9f, 0.75f));
        _overlay.Text("click to dismiss", NoticeX, NoticeY + NoticeH - 48f, NoticeW, 40f, 26f, new Engine.Color(0.8f, 0.8f, 0.8f));
    }

    private bool PressDismissesNotice(Vector2 p)
    {
        if (!World.Writes.NoticeShown || _overlay == null) return false;
        var r = _overlay.ScreenRect(NoticeX, NoticeY, NoticeW, NoticeH);
        if (p.X < r.X || p.Y < r.Y || p.X > r.X + r.Width || p.Y > r.Y + r.Height) return false;
        World.Writes.DismissNotice();
        return true;
    }

    private void ReadPointer(bool frozen)
    {
        var (rawPresses, rawReleases) = TakeRawClicks();
        // The mouse and a first touch both drive pointer 0; raylib reports a touch as the left button too.
        var pressed = RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        var released = RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left);
        if (pressed)
        {
            var p = _viewport.ToGame(RL.GetMousePosition());
            if (p != null && PressDismissesNotice(p.Value))
            {
                // The press was the player's answer to the notice, not a move in the game.
            }
            else if (p != null && frozen)
            {
                Window?.OverlayPress(p.Value);
            }
            else if (p != null)
            {
                World.Input.Enqueue(new PointerEvent(PointerPhase.Down, p.Value));
                _mouseDown = true;
            }
        }
        if (released && _mouseDown && !frozen)
        {
            var m = RL.GetMousePosition();
            var p = new Vector2(m.X - _viewport.X, m.Y - _viewport.Y);
            World.Input.Enqueue(new PointerEvent(PointerPhase.Up, p));
            _mouseDown = false;
        }
        // Clicks pressed and released again since the last frame leave the button's state unchanged: only the
        // raw count shows them. Each counts once, where the pointer is.
        if (pressed || released || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || !RL.IsCursorOnScreen()) return;
        var at = _viewport.ToGame(RL.GetMousePosition());
        if (at == null) return;
        for (var i = Math.Min(rawPresses, rawReleases); i > 0; i--)
        {
            if (PressDismissesNotice(at.Value)) continue;
            if (frozen)
            {
                Window?.OverlayPress(at.Value);
                continue;
            }
            World.Input.Enqueue(new PointerEvent(PointerPhase.Down, at.Value));
            World.Input.Enqueue(new PointerEvent(PointerPhase.Up, at.Value));
        }
    }

    /// <summary>Where the pointer rests, for hover; the cursor the game asked for last frame.</summary>
    private void TrackPointer(bool frozen)
    {
        var keys = World.Input.Keys;
        keys.PointerPosition = frozen || !RL.IsCursorOnScreen() ? null : _viewport.ToGame(RL.GetMousePosition());
        var wanted = keys.PointerPosition == null ? CursorShape.Default : keys.Cursor;
        if (wanted == _cursor) return;
        _cursor = wanted;
        RL.SetMouseCursor(wanted switch
        {
            CursorShape.Hand => Raylib_cs.MouseCursor.PointingHand,
            CursorShape.NotAllowed => Raylib_cs.MouseCursor.NotAllowed,
            _ => Raylib_cs.MouseCursor.Default,
        });
    }

    private (int presses, int releases) TakeRawClicks()
    {
        if (_rawButtons == null) return (0, 0);
        _rawButtons.Poll();
        return _rawButtons.Take();
    }

    private Camera? FindCamera()
    {
        var cam = Window?.Camera;
        if (cam != null && cam.IsAlive) return cam;
        foreach (var go in World.Objects)
            if (go.IsAlive && go.activeInHierarchy && go.GetComponent<Camera>() is { enabled: true } c) return c;
        return null;
    }

    // A covered frame past this (its work so far and the board's last pass) leaves the board undrawn.
    private const double CoveredPassLimitMs = 8.0;
    private double _lastPassMs;
    private bool _passDrawn;
    private bool _catchingUp;

    private void Draw(string? screenshotPath)
    {
        var w = _viewport.Width;
        var h = _viewport.Height;
        var camera = FindCamera();
        RL.BeginTextureMode(_target);
        var bg = camera?.backgroundColor ?? new Engine.Color(0.6f, 0.8f, 0.95f);
        RL.ClearBackground(Shade(bg, 1f));
        // A soft vertical wash: lighter at the top where the lane fades into the distance.
        RL.DrawRectangleGradientV(0, 0, w, h, Shade(bg, 1.12f), Shade(bg, 0.9f));
        FrameProfile.Lap(FrameProfile.Section.Clear);
        var transition = Window?.Transition;
        // Under the splash or a closed iris the board cannot show. Such a frame skips the board's pass when the
        // frame's work so far (a level load) and what the pass last took would not fit its time, and while a new
        // block is being measured a part a frame; covered frames after that draw it again, so the first frame that
        // shows a new block is not the first to draw it. The first pass is drawn whatever covers it: it sets up
        // what every later one uses.
        var hidden = _ui!.Prepare(World, w, h) || (transition != null && TransitionPainter.Covers(transition));
        if (camera != null)
        {
            var full = _work.Elapsed.TotalMilliseconds + _lastPassMs > CoveredPassLimitMs;
            if (hidden && _passDrawn && (_catchingUp || full))
            {
                // A frame that is full already (the load's) leaves the taking up to the next ones.
                _catchingUp = full || !_scene!.KeepUp(World, camera, w, h);
                FrameProfile.Lap(FrameProfile.Section.Collect);
                FrameProfile.PassLeftOut();
                // The next covered frame judges by its own work.
                _lastPassMs = 0;
            }
            else
            {
                var passStart = Stopwatch.GetTimestamp();
                _scene!.Draw(World, camera, w, h);
                _lastPassMs = Stopwatch.GetElapsedTime(passStart).TotalMilliseconds;
                _passDrawn = true;
                _catchingUp = false;
            }
        }
        // The iris covers the board and its screens; the splash stays above it.
        _ui!.Draw(World, Window?.TransitionBelow, transition == null ? null : () => _transition!.Draw(transition, w, h));
        if (Window != null) Window.DrawOverlay(_overlay!.Begin(w, h));
        DrawWriteNotice();
        FrameProfile.Lap(FrameProfile.Section.Ui);
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(RColor.Black);
        var src = new Rect(0, 0, w, -h); // render textures are stored upside down
        RL.DrawTexturePro(_target.Texture, src, new Rect(_viewport.X, _viewport.Y, w, h), Vector2.Zero, 0f, RColor.White);
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        FrameProfile.Lap(FrameProfile.Section.Resolve);
        if (FramesDrawn >= 10)
        {
            _workSeconds += _work.Elapsed.TotalSeconds;
            _timedFrames++;
        }
        if (FramesDrawn == 10) _wall.Start();
        RL.EndDrawing();
        FrameProfile.EndFrame(judged: screenshotPath == null);
        FramesDrawn++;
        if (FramesDrawn == 1) FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    /// <summary>Why the last screenshot could not be written; null when it was.</summary>
    public string? ScreenshotProblem { get; private set; }

    private void SaveScreenshot(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotProblem = $"cannot write '{full}': {e.Message}";
            World.Log.Error($"[Desktop] Could not write the screenshot to {full}: {e.Message}");
            return;
        }
        try
        {
            // The library's own result is not trusted alone: the file must be there afterwards.
            File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotProblem = $"cannot write '{full}': {e.Message}";
            World.Log.Error($"[Desktop] Could not write the screenshot to {full}: {e.Message}");
            return;
        }
        var image = RL.LoadImageFromScreen();
        var written = RL.ExportImage(image, full) && File.Exists(full);
        RL.UnloadImage(image);
        ScreenshotProblem = written ? null : $"cannot write '{full}'";
        if (!written) World.Log.Error($"[Desktop] Could not write the screenshot to {full}");
    }

    private static RColor Shade(Engine.Color c, float k) =>
        new((byte)Math.Clamp(c.r * k * 255f, 0, 255), (byte)Math.Clamp(c.g * k * 255f, 0, 255), (byte)Math.Clamp(c.b * k * 255f, 0, 255), (byte)255);

    public override void Dispose()
    {
        if (_windowOpen)
        {
            TrackPlacement(closing: true);
            _soundLog?.Dispose();
            Audio?.Dispose();
            _rawButtons?.Dispose();
            _overlay?.Dispose();
            _transition?.Dispose();
            _ui?.Dispose();
            _font?.Dispose();
            _scene?.Dispose();
            if (_hasTarget) RL.UnloadRenderTexture(_target);
            RL.CloseWindow();
            _windowOpen = false;
        }
        base.Dispose();
    }
}
