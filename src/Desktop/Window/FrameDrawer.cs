using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Engine;
using RColor = Raylib_cs.Color;
using Rect = Raylib_cs.Rectangle;
using RL = Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Draws a frame into the letterboxed canvas and copies it to the window: the background, the board's pass (or
/// not, under a covered screen), the canvases with the iris, the game's overlay, the write notice; a screenshot
/// when asked; and the frame counts and times. A window of another shape than the game's draws the board's pass
/// across the whole window, so the margins beside the game show the lane and the sky around it rather than bars.
/// </summary>
public sealed class FrameDrawer : IDisposable
{
    private const float CanvasAspect = 1080f / 1920f;
    // A covered frame past this (its work so far and the board's last pass) leaves the board undrawn.
    private const double CoveredPassLimitMs = 8.0;
    // The notice that the data folder takes no writes: a strip under the level label, in canvas units.
    private const float NoticeX = 60f, NoticeY = 300f, NoticeW = 960f, NoticeH = 150f;

    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly FontAtlas _font;
    private readonly TransitionPainter _transition;
    private readonly OverlayPainter _overlay;
    private Raylib_cs.RenderTexture2D _target;
    private bool _hasTarget;
    // The whole window's picture when the game does not fill it: the board's pass, whose middle is the game's.
    private Raylib_cs.RenderTexture2D _surround;
    private bool _hasSurround;
    private int _windowWidth, _windowHeight;
    private double _lastPassMs;
    private bool _passDrawn;
    private bool _catchingUp;
    private readonly Stopwatch _wall = new();
    private double _workSeconds;
    private int _timedFrames;

    /// <summary>Needs the window open: it loads shaders and textures.</summary>
    public FrameDrawer(string assets, FontAtlas.Glyphs? glyphs, Action<string> warn, Action<string> assetProblem, FigurePlacement figures = FigurePlacement.Auto)
    {
        var shaders = Path.Combine(assets, "shaders");
        _scene = new SceneRenderer(shaders, assetProblem, figures);
        _font = new FontAtlas(glyphs);
        _ui = new UiRenderer(_font);
        _transition = new TransitionPainter(shaders, assetProblem);
        _overlay = new OverlayPainter(_font);
    }

    public Viewport Viewport { get; private set; }
    public int FramesDrawn { get; private set; }
    /// <summary>Frames per second achieved after the first ten frames, and the mean time spent per frame before presenting.</summary>
    public (double fps, double workMs) FrameStats =>
        _timedFrames > 0 ? (_timedFrames / _wall.Elapsed.TotalSeconds, _workSeconds * 1000.0 / _timedFrames) : (0, 0);
    /// <summary>Seconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }
    /// <summary>Why the last screenshot could not be written; null when it was.</summary>
    public string? ScreenshotProblem { get; private set; }

    /// <summary>The figures' meshes and their coarse copies are made on a worker while the splash shows.</summary>
    public void PrepareAhead(System.Collections.Generic.IReadOnlyList<Mesh> meshes) => _scene.PrepareAhead(meshes);

    /// <summary>Fits the canvas to the window; true when its size or place changed.</summary>
    public bool UpdateViewport()
    {
        var ww = Math.Max(1, RL.GetScreenWidth());
        var wh = Math.Max(1, RL.GetScreenHeight());
        var vp = Viewport.Letterbox(ww, wh, CanvasAspect);
        var windowChanged = ww != _windowWidth || wh != _windowHeight;
        if (vp == Viewport && _hasTarget && !windowChanged) return false;
        _windowWidth = ww;
        _windowHeight = wh;
        if (vp != Viewport || !_hasTarget)
        {
            if (_hasTarget) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(vp.Width, vp.Height);
            RL.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
            _hasTarget = true;
        }
        if (_hasSurround) RL.UnloadRenderTexture(_surround);
        _hasSurround = false;
        if (vp.Width < ww || vp.Height < wh)
        {
            _surround = RL.LoadRenderTexture(ww, wh);
            _hasSurround = true;
            // Until the board's next pass the margins show the sky, never the texture's leftovers.
            RL.BeginTextureMode(_surround);
            RL.ClearBackground(Shade(_lastSky, 1f));
            RL.DrawRectangleGradientV(0, 0, ww, wh, Shade(_lastSky, Camera.SkyTopShade), Shade(_lastSky, Camera.SkyBottomShade));
            RL.EndTextureMode();
        }
        var moved = vp != Viewport;
        Viewport = vp;
        return moved;
    }

    private Engine.Color _lastSky = new(0.6f, 0.8f, 0.95f);

    private IWindowGame? _overlayGame;
    private Action<OverlayPainter>? _overlayDraw;

    /// <summary>The game's overlay drawing as one delegate kept while the game is the same: none made a frame.</summary>
    private Action<OverlayPainter> OverlayOf(IWindowGame game)
    {
        if (!ReferenceEquals(game, _overlayGame) || _overlayDraw == null)
        {
            _overlayGame = game;
            _overlayDraw = game.DrawOverlay;
        }
        return _overlayDraw;
    }

    /// <summary>A press on the write notice dismisses it; true when it did (the press was the answer, not a move in the game).</summary>
    public bool DismissNotice(World world, Vector2 p)
    {
        if (!world.Writes.NoticeShown) return false;
        var r = _overlay.ScreenRect(NoticeX, NoticeY, NoticeW, NoticeH);
        if (p.X < r.X || p.Y < r.Y || p.X > r.X + r.Width || p.Y > r.Y + r.Height) return false;
        world.Writes.DismissNotice();
        return true;
    }

    /// <param name="work">Started at the frame's start: the covered-screen rule judges by it.</param>
    public void Draw(World world, IWindowGame? game, Stopwatch work, string? screenshotPath)
    {
        var w = Viewport.Width;
        var h = Viewport.Height;
        var camera = game?.Camera is { IsAlive: true } cam ? cam : null;
        var bg = camera?.backgroundColor ?? new Engine.Color(0.6f, 0.8f, 0.95f);
        _lastSky = bg;
        var transition = game?.Transition;
        // Under the splash or a closed iris the board cannot show. Such a frame skips the board's pass when the
        // frame's work so far (a level load) and what the pass last took would not fit its time, and while a new
        // block is being measured a part a frame; covered frames after that draw it again, so the first frame that
        // shows a new block is not the first to draw it. The first pass is drawn whatever covers it: it sets up
        // what every later one uses.
        var hidden = _ui.Prepare(world, w, h) || (transition != null && TransitionPainter.Covers(transition));
        FrameProfile.Lap(FrameProfile.Section.Collect);
        // The rows the top bar's haze and the overlay's banner cover whole: the sky and the board's pass beneath
        // them cannot show.
        var covered = _hasSurround ? 0 : Math.Min(_ui.CoveredTopRows, h);
        var coveredBottom = _hasSurround || game == null ? 0 : _overlay.CoveredBottomRows(w, h, OverlayOf(game));
        if (covered + coveredBottom >= h) covered = coveredBottom = 0;
        RL.BeginTextureMode(_target);
        // With a wide pass its middle is copied over all of the game's picture: the sky is drawn there instead.
        if (_hasSurround) RL.ClearBackground(Shade(bg, 1f));
        else Sky(bg, w, h, covered, coveredBottom);
        FrameProfile.Lap(FrameProfile.Section.Clear);
        if (camera == null && _hasSurround)
        {
            RL.EndTextureMode();
            RL.BeginTextureMode(_surround);
            Sky(bg, _windowWidth, _windowHeight);
            RL.EndTextureMode();
            RL.BeginTextureMode(_target);
        }
        if (camera != null)
        {
            // A block placed in this frame makes the next pass far longer than the last one was.
            var full = work.Elapsed.TotalMilliseconds + _lastPassMs > CoveredPassLimitMs || (!_catchingUp && _scene.Behind);
            if (hidden && _passDrawn && (_catchingUp || full))
            {
                // A frame that is full already (the load's) leaves the taking up to the next ones.
                _catchingUp = full || (_hasSurround
                    ? !_scene.KeepUp(world, camera, _windowWidth, _windowHeight, SceneRenderer.Surrounding(camera, Viewport, _windowWidth, _windowHeight))
                    : !_scene.KeepUp(world, camera, w, h));
                FrameProfile.Lap(FrameProfile.Section.Collect);
                FrameProfile.PassLeftOut();
                // The next covered frame judges by its own work.
                _lastPassMs = 0;
            }
            else
            {
                var passStart = Stopwatch.GetTimestamp();
                if (_hasSurround) DrawSurround(world, camera, bg);
                else if (covered + coveredBottom > 0)
                {
                    RL.BeginScissorMode(0, covered, w, h - covered - coveredBottom);
                    _scene.Draw(world, camera, w, h);
                    RL.EndScissorMode();
                }
                else _scene.Draw(world, camera, w, h);
                _lastPassMs = Stopwatch.GetElapsedTime(passStart).TotalMilliseconds;
                _passDrawn = true;
                _catchingUp = false;
            }
        }
        // The iris covers the board and its screens; the splash stays above it.
        _ui.Draw(world, game?.TransitionBelow, transition == null ? null : () => _transition.Draw(transition, w, h));
        game?.DrawOverlay(_overlay.Begin(w, h));
        DrawWriteNotice(world);
        FrameProfile.Lap(FrameProfile.Section.Ui);
        RL.EndTextureMode();

        RL.BeginDrawing();
        // The copy writes every pixel of a window the game fills; only margins need the clear.
        if (_hasSurround || Viewport.X != 0 || Viewport.Y != 0 || w != _windowWidth || h != _windowHeight) RL.ClearBackground(RColor.Black);
        if (_hasSurround) DrawMargins(transition);
        var src = new Rect(0, 0, w, -h); // render textures are stored upside down
        Copy(_target.Texture, src, new Rect(Viewport.X, Viewport.Y, w, h));
        if (screenshotPath != null) SaveScreenshot(world, screenshotPath);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        FrameProfile.Lap(FrameProfile.Section.Rasterise);
        if (FramesDrawn >= 10)
        {
            _workSeconds += work.Elapsed.TotalSeconds;
            _timedFrames++;
        }
        if (FramesDrawn == 10) _wall.Start();
        RL.EndDrawing();
        FrameProfile.EndFrame(judged: screenshotPath == null);
        FramesDrawn++;
        if (FramesDrawn == 1) FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    /// <summary>The sky's wash over rows <paramref name="top"/> to <paramref name="bottom"/>, from one height on the game's screen to another.</summary>
    private void SkyBand(Engine.Color bg, int top, int bottom, float fromDown, float toDown)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        RL.DrawRectangleGradientV(0, top, _windowWidth, bottom - top, ToRaylib(Camera.SkyAt(bg, fromDown)), ToRaylib(Camera.SkyAt(bg, toDown)));
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    private static RColor ToRaylib(Engine.Color c) =>
        new((byte)Math.Clamp(c.r * 255f, 0, 255), (byte)Math.Clamp(c.g * 255f, 0, 255), (byte)Math.Clamp(c.b * 255f, 0, 255), (byte)255);

    /// <summary>
    /// A finished picture copied as it is. Blending would weigh it by its own alpha, which translucent fills drawn
    /// into it have lowered (the alpha channel blends like the colours): over black that darkens every translucent
    /// part of the screen, a grey band where a fade should be invisible.
    /// </summary>
    private static void Copy(Raylib_cs.Texture2D texture, Rect src, Rect dst)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        RL.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, RColor.White);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    /// <summary>The background: a soft vertical wash, lighter at the top where the lane fades into the distance.</summary>
    /// <param name="covered">Rows at the top that the canvases cover whole: cut off, the wash's colours below stay the same.</param>
    /// <param name="coveredBottom">Rows at the bottom that the overlay covers whole, cut off in the same way.</param>
    private static void Sky(Engine.Color bg, int w, int h, int covered = 0, int coveredBottom = 0)
    {
        RL.ClearBackground(Shade(bg, 1f));
        // Opaque: drawn without blending, which a software renderer pays for on every pixel.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        var cut = covered + coveredBottom > 0;
        if (cut) RL.BeginScissorMode(0, covered, w, h - covered - coveredBottom);
        RL.DrawRectangleGradientV(0, 0, w, h, Shade(bg, Camera.SkyTopShade), Shade(bg, Camera.SkyBottomShade));
        if (cut) RL.EndScissorMode();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The board's pass across the whole window, then its middle copied under the game's canvases: one pass, and
    /// the game's part is pixel for pixel what the game alone would draw (the same camera, scale and centre).
    /// Called inside the game target's texture mode; leaves it so.
    /// </summary>
    private void DrawSurround(World world, Camera camera, Engine.Color bg)
    {
        var vp = Viewport;
        RL.EndTextureMode();
        RL.BeginTextureMode(_surround);
        // The game's own wash, carried on past its top and bottom.
        var h = (float)Math.Max(1, vp.Height);
        RL.ClearBackground(Shade(bg, 1f)); // and the depth the pass tests against
        SkyBand(bg, 0, _windowHeight, -vp.Y / h, (_windowHeight - vp.Y) / h);
        _scene.Draw(world, camera, _windowWidth, _windowHeight, SceneRenderer.Surrounding(camera, vp, _windowWidth, _windowHeight));
        // Above a tall window's game the top bar's haze goes on: sky only, as the far lane fades under it.
        if (vp.Y > 0) SkyBand(bg, 0, vp.Y, -vp.Y / h, 0f);
        RL.EndTextureMode();
        RL.BeginTextureMode(_target);
        // Render textures are stored upside down: the game's rows, counted from the window's top, sit that far from the texture's bottom.
        var src = new Rect(vp.X, _windowHeight - vp.Y - vp.Height, vp.Width, -vp.Height);
        Copy(_surround.Texture, src, new Rect(0, 0, vp.Width, vp.Height));
    }

    /// <summary>
    /// The window's margins: the wide pass, then what lies over the whole game (its dimming layers and the iris)
    /// continued over them, so a dimmed or covered game is not framed by a bright board.
    /// </summary>
    private void DrawMargins(Engine.Material? transition)
    {
        var vp = Viewport;
        // The letterbox fills the window one way, so the margins are the two sides or the top and bottom.
        Span<Rect> margins = stackalloc Rect[2];
        if (vp.Width < _windowWidth)
        {
            margins[0] = new Rect(0, 0, vp.X, _windowHeight);
            margins[1] = new Rect(vp.X + vp.Width, 0, _windowWidth - vp.X - vp.Width, _windowHeight);
        }
        else
        {
            margins[0] = new Rect(0, 0, _windowWidth, vp.Y);
            margins[1] = new Rect(0, vp.Y + vp.Height, _windowWidth, _windowHeight - vp.Y - vp.Height);
        }
        // GL counts the window's rows from the bottom.
        var centre = new Vector2(vp.X + vp.Width * 0.5f, _windowHeight - vp.Y - vp.Height * 0.5f);
        foreach (var m in margins)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            // Render textures are stored upside down.
            Copy(_surround.Texture, new Rect(m.X, _windowHeight - m.Y - m.Height, m.Width, -m.Height), m);
            // In the game's order: the fills under the iris, the iris, the fills above it (the splash).
            var veils = _ui.Veils;
            for (var i = 0; i < _ui.VeilsBelowBetween; i++) RL.DrawRectangleRec(m, veils[i]);
            if (transition != null) _transition.Draw(transition, vp.Width, vp.Height, centre, (int)m.X, (int)m.Y, (int)m.Width, (int)m.Height);
            for (var i = _ui.VeilsBelowBetween; i < veils.Count; i++) RL.DrawRectangleRec(m, veils[i]);
        }
    }

    private void DrawWriteNotice(World world)
    {
        if (!world.Writes.NoticeShown) return;
        _overlay.Fill(NoticeX, NoticeY, NoticeW, NoticeH, new Engine.Color(0.12f, 0.1f, 0.1f, 0.92f), 24f);
        _overlay.Text(world.Writes.NoticeText, NoticeX + 30f, NoticeY + 12f, NoticeW - 60f, NoticeH - 60f, 34f, new Engine.Color(1f, 0.9f, 0.75f));
        _overlay.Text("click to dismiss", NoticeX, NoticeY + NoticeH - 48f, NoticeW, 40f, 26f, new Engine.Color(0.8f, 0.8f, 0.8f));
    }

    private void SaveScreenshot(World world, string path)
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
            world.Log.Error($"[Desktop] Could not write the screenshot to {full}: {e.Message}");
            return;
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            GuardedFile.WriteAtomic(full, EncodePng(image));
            ScreenshotProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ScreenshotProblem = $"cannot write '{full}': {e.Message}";
            world.Log.Error($"[Desktop] Could not write the screenshot to {full}: {e.Message}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The picture as PNG bytes, so that it reaches the disk through the game's own writer.</summary>
    internal static unsafe byte[] EncodePng(Raylib_cs.Image image)
    {
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        var size = 0;
        var data = RL.ExportImageToMemory(image, type, &size);
        if (data == null || size <= 0) throw new InvalidDataException("the picture could not be encoded");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            RL.MemFree(data);
        }
    }

    private static RColor Shade(Engine.Color c, float k) =>
        new((byte)Math.Clamp(c.r * k * 255f, 0, 255), (byte)Math.Clamp(c.g * k * 255f, 0, 255), (byte)Math.Clamp(c.b * k * 255f, 0, 255), (byte)255);

    public void Dispose()
    {
        _overlay.Dispose();
        _transition.Dispose();
        _ui.Dispose();
        _font.Dispose();
        _scene.Dispose();
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_hasSurround) RL.UnloadRenderTexture(_surround);
        _hasSurround = false;
    }
}
