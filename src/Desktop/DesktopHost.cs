using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Engine;

namespace Desktop;

/// <summary>
/// The desktop host: the headless frame plus a window. Its three parts are the window itself
/// (<see cref="DesktopWindow"/>), the frame's input as one queue of events (<see cref="WindowInput"/>) and the
/// frame drawer (<see cref="FrameDrawer"/>); this class joins them around the world's frame, with sound.
/// </summary>
public sealed class DesktopHost : GameHost
{
    private readonly Options _options;
    private readonly string _assets;
    private readonly DesktopWindow _window;
    private WindowInput? _input;
    private FrameDrawer? _drawer;
    private readonly List<WindowEvent> _events = new();
    private bool _mouseDown;
    private int _appliedFps = int.MinValue;
    private bool _bound;
    private readonly List<string> _earlyWarnings = new();
    private readonly Stopwatch _work = new();

    /// <summary>What the window draws and reads of the game; the frame itself runs for <see cref="GameHost.HostedGame"/>.</summary>
    public IWindowGame? Window
    {
        get => _game;
        set
        {
            _game = value;
            // The figures' meshes and their coarse copies are made on a worker while the splash shows, so the
            // first level's first frame draws them as every later frame does.
            if (value != null) _drawer?.PrepareAhead(value.Meshes);
        }
    }

    private IWindowGame? _game;
    public RaylibAudioOutput? Audio { get; private set; }
    private SoundLog? _soundLog;
    public Viewport Viewport => _drawer?.Viewport ?? default;
    public int FramesDrawn => _drawer?.FramesDrawn ?? 0;
    /// <summary>Frames per second achieved after the first ten frames, and the mean time spent per frame before presenting.</summary>
    public (double fps, double workMs) FrameStats => _drawer?.FrameStats ?? (0, 0);
    /// <summary>Seconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameSeconds => _drawer?.FirstFrameSeconds ?? 0;
    /// <summary>Why the last screenshot could not be written; null when it was.</summary>
    public string? ScreenshotProblem => _drawer?.ScreenshotProblem;

    public DesktopHost(WorldOptions options, Options cli, string assetsDirectory) : base(options)
    {
        _options = cli;
        _assets = assetsDirectory;
        _window = new DesktopWindow(World);
    }

    /// <summary>
    /// Opens the window and loads what drawing and sound need. It leaves the world alone, so the game scene can be
    /// built on another thread meanwhile; <see cref="Bind"/> joins the two.
    /// </summary>
    public void Open()
    {
        // The font's glyphs need no GPU: rasterise them while the driver starts.
        string? fontProblem = null;
        var glyphs = System.Threading.Tasks.Task.Run(() => FontAtlas.Rasterise(Path.Combine(_assets, Game.Assets.GameAssets.FontFile), out fontProblem));
        _window.Open(_options, _assets, Warn);
        Action<string> assetProblem = p => World.Log.Error($"[Desktop] The assets in {_assets} have a problem: {p}");
        var glyphSet = glyphs.GetAwaiter().GetResult();
        if (glyphSet == null) Warn($"[Desktop] {fontProblem ?? "The font could not be read"}; texts use the built-in font.");
        _drawer = new FrameDrawer(_assets, glyphSet, Warn, assetProblem, _options.Figures);
        FrameTuning.WindowOpened();
        _input = new WindowInput(X11ButtonWatch.TryOpen(Warn));
        Audio = new RaylibAudioOutput(Warn);
        _drawer.UpdateViewport();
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
        World.ScreenWidth = Viewport.Width;
        World.ScreenHeight = Viewport.Height;
        ApplyFrameRate();
        foreach (var m in _earlyWarnings) World.Log.Warning(m);
        _earlyWarnings.Clear();
    }

    private void Warn(string message)
    {
        if (_bound) World.Log.Warning(message);
        else _earlyWarnings.Add(message);
    }

    public bool ShouldClose => _window.ShouldClose;

    private void ApplyFrameRate()
    {
        // Measuring runs draw as fast as they can (each frame still a 60th of a second of game time).
        var fps = _options.Uncapped ? 0 : World.App.TargetFrameRate <= 0 ? 60 : World.App.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib_cs.Raylib.SetTargetFPS(fps);
    }

    /// <summary>A playback feeds the game its recorded input: the window's keys and pointer then only reach the window itself.</summary>
    public bool InputFromReplay { get; init; }

    /// <summary>
    /// One frame: the window's events, the world's step, sound, drawing. Returns false once the window closes.
    /// <paramref name="delta"/> replaces the frame's measured time (a playback's recorded delta).
    /// </summary>
    public bool Frame(string? screenshotPath = null, float? delta = null)
    {
        if (Raylib_cs.Raylib.WindowShouldClose() || EndSignals.Requested) return false;
        _work.Restart();
        FrameProfile.Timing = FramesDrawn >= 10;
        FrameProfile.BeginFrame(FramesDrawn);
        // A playback's world keeps the screen it was recorded on, however the window is sized.
        if (_drawer!.UpdateViewport() && _bound && !InputFromReplay)
        {
            World.ScreenWidth = Viewport.Width;
            World.ScreenHeight = Viewport.Height;
        }
        _window.TrackPlacement(closing: false);
        var frozen = HostedGame is { Frozen: true };
        _events.Clear();
        _input!.Collect(_events, Viewport, frozen, fromPlayer: !InputFromReplay);
        foreach (var e in _events) Dispatch(e, frozen);
        if (!InputFromReplay) _window.ShowCursor(World.Input.PointerPosition == null ? CursorShape.Default : World.Input.Cursor);
        // A full-screen ad holds the game still; its last frame is drawn again under the ad.
        var held = !RunFrame(delta ?? (_options.Uncapped ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime()));
        // Nothing is heard under a full-screen ad.
        if (Audio != null) Audio.Hold = held;
        _soundLog?.Held(held);
        ApplyFrameRate();
        FrameProfile.Lap(FrameProfile.Section.Step);
        _drawer.Draw(World, Window, _work, screenshotPath);
        return true;
    }

    /// <summary>Where one of the frame's events goes: the window, the game's session, the world's input, the ad overlay or the notice.</summary>
    private void Dispatch(in WindowEvent e, bool frozen)
    {
        switch (e.Kind)
        {
            case WindowEvent.Kinds.Fullscreen:
                _window.ToggleFullscreen();
                break;
            case WindowEvent.Kinds.Escape:
                Window?.Escape();
                break;
            case WindowEvent.Kinds.Action:
                // Under a full-screen ad its own buttons take the keys: none waits to act on the game once the ad is gone.
                if (frozen) Window?.OverlayKey(e.Action);
                else World.Input.Actions.Enqueue(e.Action);
                break;
            case WindowEvent.Kinds.FocusLost:
                Window?.FocusLost();
                break;
            case WindowEvent.Kinds.FocusGained:
                Window?.FocusGained();
                break;
            case WindowEvent.Kinds.PointerDown:
                if (_drawer!.DismissNotice(World, e.At!.Value)) break;
                if (frozen) Window?.OverlayPress(e.At.Value);
                else
                {
                    World.Input.Enqueue(new PointerEvent(PointerPhase.Down, e.At.Value));
                    _mouseDown = true;
                }
                break;
            case WindowEvent.Kinds.PointerUp:
                if (!_mouseDown || frozen) break;
                World.Input.Enqueue(new PointerEvent(PointerPhase.Up, e.At!.Value));
                _mouseDown = false;
                break;
            case WindowEvent.Kinds.Click:
                if (_drawer!.DismissNotice(World, e.At!.Value)) break;
                if (frozen) Window?.OverlayPress(e.At.Value);
                else
                {
                    World.Input.Enqueue(new PointerEvent(PointerPhase.Down, e.At.Value));
                    World.Input.Enqueue(new PointerEvent(PointerPhase.Up, e.At.Value));
                }
                break;
            case WindowEvent.Kinds.PointerRest:
                // Hover is for play: under an ad the game sees no pointer.
                World.Input.PointerPosition = frozen ? null : e.At;
                break;
        }
    }

    public override void Dispose()
    {
        if (_window.IsOpen)
        {
            _window.TrackPlacement(closing: true);
            _soundLog?.Dispose();
            Audio?.Dispose();
            _input?.Dispose();
            _drawer?.Dispose();
            _window.Dispose();
        }
        base.Dispose();
    }
}
