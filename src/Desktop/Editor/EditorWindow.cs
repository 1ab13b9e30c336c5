/*
 * Shows a LevelEditor in a raylib window and turns keys, mouse and panel buttons into calls on it.
 * The runner calls Frame until it returns false or a quit or play request is set; a frame takes
 * input, picks up finished background work, then draws. Panel buttons are drawn and tested for a
 * click in one call, so drawing can also change the level. The editor's Revision ties the parts
 * together: scene, proof and draft each carry the revision they were made for, and a difference
 * updates the scene or cancels the proof or draft.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Editor;
using Game.Play.Solver;
using Key = Raylib_cs.KeyboardKey;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Desktop.Editor;

/// <summary>
/// The editor's window: the board as the level lays it out (block over the lane, turrets, the shooter bank) with a
/// cell grid, and beside it the palette, kinds, settings, summaries, problems and proof. Every action has a key.
/// It holds no level of its own: everything it shows is read from the <see cref="LevelEditor"/> each frame.
/// </summary>
public sealed class EditorWindow : IDisposable
{
    public const string Title = "Chroma Lane level editor";

    private static readonly RColor Back = new(24, 26, 32, 255);
    private static readonly RColor Lane = new(48, 52, 62, 255);
    private static readonly RColor GridLine = new(80, 86, 100, 255);
    private static readonly RColor Ink = new(230, 232, 238, 255);
    private static readonly RColor Dim = new(150, 156, 170, 255);
    private static readonly RColor Bad = new(255, 80, 70, 255);
    private static readonly RColor Good = new(110, 210, 120, 255);
    private static readonly RColor Cursor = new(255, 214, 60, 255);

    private readonly LevelEditor _ed;
    private readonly string _assets;
    private readonly Options _options;
    private readonly FontAtlas _font;

    private EditorGrid _grid = EditorGrid.Targets;
    /// <summary>
    /// Each grid keeps its own cursor, so Tab comes back to the cell where that grid was left. Rows
    /// and columns count from 0.
    /// </summary>
    private readonly Dictionary<EditorGrid, (int Row, int Column)> _cursor = new() { [EditorGrid.Targets] = (0, 0), [EditorGrid.Shooters] = (0, 0) };
    /// <summary>
    /// One corner of the selection; the other is the cursor of the active grid. Null means just the
    /// cursor's cell. It has no grid of its own, so code that switches _grid must clear it or set
    /// it anew, as Tab, the mouse and a click on a problem do.
    /// </summary>
    private (int Row, int Column)? _anchor;
    /// <summary>
    /// Positions in Palette, TargetKinds and ShooterKinds, not colour or kind ids. ColourId and
    /// Brush clamp them, so after a change to a theme with fewer entries the brush takes the last
    /// one.
    /// </summary>
    private int _colour, _second, _targetKind, _shooterKind;
    private bool _symbols;
    // Large: a tall block opens showing its front rows.
    private int _targetTop = int.MaxValue / 2;
    /// <summary>
    /// Set by the arrow keys and by a click on a problem. Frame acts on it after input and clears
    /// it, so a click, which is noticed while drawing, takes effect in the next frame.
    /// </summary>
    private bool _followCursor;

    /// <summary>
    /// Which mouse stroke is under way. Mouse sets one of them together with BeginStroke and clears
    /// both together with EndStroke, so the editor's stroke calls stay paired.
    /// </summary>
    private bool _painting, _erasing;
    private string _message = "";
    private RColor _messageColour = Ink;
    /// <summary>
    /// While this is set, Key_ sends keys to the question and to nothing else, and the status line
    /// shows it in place of the message.
    /// </summary>
    private Question? _question;
    /// <summary>
    /// The digits typed so far for a place in the level list; null when nothing is being typed,
    /// while an empty string means the entry is open and still blank.
    /// </summary>
    private string? _typing;
    private ProofRun? _proof;
    private DraftRun? _draft;
    private int _recipe;
    /// <summary>
    /// 0 means no draft was started in this window; seeds are drawn from 1 up, so a real one cannot
    /// be mistaken for it.
    /// </summary>
    private int _lastSeed;
    // Why the last draft gave nothing, in full under the Draft button (the status line cuts a long one).
    private string? _draftProblem;
    private IReadOnlyList<string> _answer = Array.Empty<string>();
    /// <summary>
    /// The revision the shown answer was proved at. The answer stays on the panel after an edit,
    /// and this is how DrawPanel knows to mark it as older than the level.
    /// </summary>
    private int _answerRevision = -1;
    private int _frames;
    private readonly System.Diagnostics.Stopwatch _opened = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// _work times one frame's own work; _clock runs on from the end of the first frame and gives
    /// the frame rate and the late frames.
    /// </summary>
    private readonly System.Diagnostics.Stopwatch _work = new(), _clock = new();
    private readonly FramePacer _pacer = new(60);
    private double _workTotal, _workWorst;
    // Frames and seconds at the first frame a second in: the rate past the start-up (the scene's first picture).
    private (int Frames, double Seconds)? _settled;
    // Seconds from the first frame's end to the last one's: the rate is of frames, not of closing the window after them.
    private double _shownFor;
    // Frames after the first second that came more than 17.5 ms after the one before.
    private int _late;

    /// <summary>Asked for by a key or button; the runner leaves the window to do it.</summary>
    public bool PlayRequested { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Keys is just the text shown; Key_ decides which letters reach Answer (y, s or q). The
    /// question is cleared before Answer runs, so an answer may put up another question.
    /// </summary>
    private sealed record Question(string Text, string Keys, Action<char> Answer);

    /// <summary>
    /// Opens the window, or throws NoDisplayException when there is no display to open it on. The
    /// editor is shared with the caller and outlives the window, so Dispose leaves it alone.
    /// </summary>
    public EditorWindow(LevelEditor editor, string assets, Options options, EditorWindowMemory? memory)
    {
        _ed = editor;
        _assets = assets;
        _options = options;
        // The game's scene is built while the window opens (they share nothing); the cells are drawn flat until it is up.
        if (editor.Assets != null) _building = System.Threading.Tasks.Task.Run(() => new SceneBoard(assets, Path.GetFileName(editor.FilePath), start: false));
        // Log level and config flags come before InitWindow: raylib reads the flags as it creates
        // the window, so a resizable flag set this way later would do nothing for it.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        if (Display.Problem(out var release) is { } noDisplay)
            throw new NoDisplayException($"no window could be opened: {noDisplay}");
        RL.InitWindow(options.SizeGiven ? options.Width : 1280, options.SizeGiven ? options.Height : 900, Title);
        release();
        if (!RL.IsWindowReady()) throw new NoDisplayException("no window could be opened on this display");
        RL.SetWindowMinSize(640, 480);
        // Escape is raylib's default exit key. Here it cancels a question, an entry, a draft, a
        // proof or a selection, so it must not close the window as well.
        RL.SetExitKey(Key.Null);
        // Paced by deadlines of our own: the window's cap, waiting from each frame's end, falls short of 60 under load.
        RL.SetTargetFPS(0);
        _font = new FontAtlas(FontAtlas.Rasterise(Path.Combine(assets, Game.Assets.GameAssets.FontFile), out _));
        if (memory != null) Restore(memory);
    }

    // ---------------- the scene the level is painted on ----------------

    private SceneBoard? _scene;
    private SceneRenderer? _sceneRenderer;
    private Raylib_cs.RenderTexture2D _picture;
    /// <summary>
    /// What _picture holds: the scene version drawn in it and its size. A width of 0 means no
    /// texture is loaded, so there is nothing to free; version -1 marks a texture that still has to
    /// be drawn.
    /// </summary>
    private (int Version, int W, int H) _pictureOf = (-1, 0, 0);
    // V: the flat drawing of the cells instead (every kind's number shows there, hidden ones too).
    private bool _flat;

    /// <summary>
    /// The scene build running in the background. Null when the editor has no assets to build from,
    /// or once TakeScene or CloseScene has dealt with it.
    /// </summary>
    private System.Threading.Tasks.Task<SceneBoard>? _building;

    /// <summary>Takes up the scene once its build is done: woken, drawn by a renderer of this window, shown the level.</summary>
    private void TakeScene()
    {
        // A failed build counts as completed too, so it passes this test and its exception comes
        // out at GetResult below. Until the build ends the method returns at once, and the frame
        // goes on with flat cells.
        if (_building is not { IsCompleted: true } building) return;
        _building = null;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // GetResult rethrows the build's own exception, where Result would wrap it in an
            // AggregateException that the filter below would not match.
            _scene = building.GetAwaiter().GetResult();
            _scene.Start();
            // G may have been pressed while the scene was still being built, so the current
            // setting is handed over here.
            _scene.Symbols = _symbols;
            _sceneRenderer = new SceneRenderer(Path.Combine(_assets, "shaders"), p => Console.WriteLine("[Editor] scene: " + p));
            _scene.Show(_ed);
            FrameTuning.EditorSceneUp();
            Console.WriteLine($"[Editor] scene built, {(System.DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start ({clock.Elapsed.TotalMilliseconds:0} ms to wake and show)");
        }
        catch (Exception e) when (e is Game.Assets.AssetException or InvalidOperationException or IOException or Game.Scene.SceneBuildException)
        {
            Console.WriteLine("[Editor] no scene: " + e.Message);
            // Drops whatever was half set up. _scene and _building are both null afterwards, so
            // LiveScene gives null for the rest of this window's life and the flat drawing stays.
            CloseScene();
            Say("the game's scene could not be built, so the cells are drawn flat: " + e.Message, Bad);
        }
    }

    private void CloseScene()
    {
        // A build still under way finishes into the world first: the world must not go while it is being filled.
        if (_building != null)
        {
            // Blocks until the build ends, then disposes its scene. A build that failed in one of
            // the listed ways left no scene to dispose, so its exception is swallowed.
            try { _building.GetAwaiter().GetResult().Dispose(); } catch (Exception e) when (e is Game.Assets.AssetException or InvalidOperationException or IOException or Game.Scene.SceneBuildException) { }
            _building = null;
        }
        // Each part is tested and reset on its own, so the method works on a scene that is half
        // built, and a second call finds nothing left to free.
        if (_pictureOf.W > 0) RL.UnloadRenderTexture(_picture);
        _pictureOf = (-1, 0, 0);
        _sceneRenderer?.Dispose();
        _sceneRenderer = null;
        _scene?.Dispose();
        _scene = null;
    }

    /// <summary>The scene, brought to the level as it stands; null when the flat drawing stands in (V, or a level that does not load).</summary>
    private SceneBoard? LiveScene()
    {
        // Called several times a frame, by the mouse, the cursor and the drawing. Once the scene
        // carries the editor's revision, later calls take the short way out below.
        TakeScene();
        if (_flat || _scene == null) return null;
        // At an unchanged revision Problem alone decides, so a level the scene could not show is
        // not tried again until the next edit.
        if (_scene.Revision == _ed.Revision) return _scene.Problem == null ? _scene : null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shows = _scene.Show(_ed);
        // Kept for the line Dispose prints, as are the drawing times below.
        _syncWorst = Math.Max(_syncWorst, clock.Elapsed.TotalMilliseconds);
        return shows ? _scene : null;
    }

    private double _syncWorst, _drawnTotal, _drawnWorst;
    private int _drawn;

    private void DrawScene(Layout l, SceneBoard scene)
    {
        var (w, h) = (l.BoardW, l.BoardH);
        // A resized board needs a texture of the new size. The old one is freed first, and version
        // -1 makes the test below draw the new one even though the scene itself did not change.
        if (_pictureOf.W != w || _pictureOf.H != h)
        {
            if (_pictureOf.W > 0) RL.UnloadRenderTexture(_picture);
            _picture = RL.LoadRenderTexture(w, h);
            _pictureOf = (-1, w, h);
        }
        // The figures stand still in the editor: the picture is drawn again only when the scene changed.
        if (_pictureOf.Version != scene.Version)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            RL.BeginTextureMode(_picture);
            // The colour's channels run from 0 to 1 and are cut down to bytes: 0.5 gives 127.
            // Alpha is set to 255, so the picture covers what lies behind it.
            var bg = scene.Camera.backgroundColor;
            RL.ClearBackground(new RColor((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255));
            _sceneRenderer!.Draw(scene.World, scene.Camera, w, h);
            RL.EndTextureMode();
            // Recorded after the drawing, so the next frames with this version and size just copy
            // the texture to the screen.
            _pictureOf = (scene.Version, w, h);
            if (_drawn++ == 0) Console.WriteLine($"[Editor] scene drawn, {(System.DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
            _drawnTotal += clock.Elapsed.TotalMilliseconds;
            _drawnWorst = Math.Max(_drawnWorst, clock.Elapsed.TotalMilliseconds);
        }
        // Render textures are stored upside down.
        RL.DrawTextureRec(_picture.Texture, new Raylib_cs.Rectangle(0, 0, w, -h), new Vector2(l.BoardX, 0), RColor.White);
        // Grid lines and outlines are projected from the scene and can run past the board's edge;
        // the scissor cuts them off before the panel.
        RL.BeginScissorMode(l.BoardX, 0, w, h);
        DrawSceneGrid(l, scene, EditorGrid.Targets);
        DrawSceneGrid(l, scene, EditorGrid.Shooters);
        var problemCells = ProblemCells();
        var (nearest, farthest) = RowsInView(l, scene);
        // Rows count from the back, so the nearest row has the larger number: with nearest 25 and
        // farthest 13, rows 13 to 25 pass. The shooter bank does not scroll, so its cells pass
        // without a test.
        bool InView(CellPlace p) => p.Grid == EditorGrid.Shooters || (p.Row >= farthest && p.Row <= nearest);
        foreach (var place in problemCells)
        {
            if (!InView(place)) continue;
            var g = _ed.State.Grid(place.Grid);
            // A column below 0 means the problem is about the whole row, which gets one box from
            // the first column to the last. Single cells are gathered in _outlined and drawn
            // together by OutlineRuns.
            if (place.Column < 0)
            {
                if (g.Contains(place.Row, 0) && scene.RowShown(place.Grid, place.Row)) Outline(l, scene, place.Grid, place.Row, 0, place.Row, g.Columns - 1, Bad, 2, false);
            }
            else if (g.Contains(place.Row, place.Column) && scene.RowShown(place.Grid, place.Row)) _outlined.Add(place);
        }
        OutlineRuns(l, scene);
        // Cells the scene has no figure for (a kind the theme lacks, a marked gap) carry their number.
        foreach (var grid in new[] { EditorGrid.Targets, EditorGrid.Shooters })
        {
            var g = _ed.State.Grid(grid);
            for (var r = 0; r < g.Rows; r++)
            {
                if (!scene.RowShown(grid, r) || (grid == EditorGrid.Targets && (r < farthest || r > nearest))) continue;
                // The pattern matches a filled cell with a negative kind; an empty cell is null
                // and falls through.
                for (var c = 0; c < g.Columns; c++)
                    if (g[r, c] is { Kind: < 0 } hidden)
                    {
                        var p = SceneToWindow(l, scene, scene.CellCentre(grid, r, c));
                        Text(hidden.Kind.ToString(CultureInfo.InvariantCulture), p.X - 6, p.Y - 8, 16, Ink);
                    }
            }
        }
        var (cr, cc) = _cursor[_grid];
        // a0 is the anchor and a1 the cursor. Without an anchor both are the cursor's cell, so the
        // same outline call draws a one-cell box.
        var (a0, a1) = _anchor is { } a ? (a, (cr, cc)) : ((cr, cc), (cr, cc));
        // One end in view is enough: a selection that reaches out of view is still drawn, and the
        // scissor trims it. When neither end row is shown, nothing is outlined.
        if (scene.RowShown(_grid, a1.Item1) || scene.RowShown(_grid, a0.Item1))
            Outline(l, scene, _grid, a0.Item1, a0.Item2, a1.Item1, a1.Item2, Cursor, 3, _anchor != null);
        if (scene.Advance > 0) Text($"the block advanced {scene.Advance} rows to show its back (PageUp, PageDown, wheel)", l.BoardX + 8, 4, 16, Ink);
        RL.EndScissorMode();
    }

    /// <summary>
    /// Filled by DrawScene and emptied by OutlineRuns within the same frame; a field, so that no
    /// new list is made for each frame.
    /// </summary>
    private readonly List<CellPlace> _outlined = new();

    /// <summary>
    /// The problem cells' outlines, a row's neighbours drawn as one run: its long edges once and a line at each cell's
    /// side, the same lines as a box a cell but half as many (a level short everywhere outlines all its cells).
    /// </summary>
    private void OutlineRuns(Layout l, SceneBoard scene)
    {
        // The loop below compares neighbours in the list and nothing else, so the cells of one row
        // must stand together with their columns rising.
        _outlined.Sort((a, b) => a.Grid != b.Grid ? a.Grid.CompareTo(b.Grid) : a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Column.CompareTo(b.Column));
        for (var i = 0; i < _outlined.Count;)
        {
            var first = _outlined[i];
            // A run goes on while the next cell is in the same row and at most one column further.
            // A cell listed twice is taken in as well: columns 2, 3, 3, 4, 7 give a run from 2 to
            // 4, then one of 7 alone.
            var j = i + 1;
            while (j < _outlined.Count && _outlined[j].Grid == first.Grid && _outlined[j].Row == first.Row && _outlined[j].Column <= _outlined[j - 1].Column + 1) j++;
            var last = _outlined[j - 1].Column;
            var (p0, p1, p2, p3) = Corners(l, scene, first.Grid, first.Row, first.Column, first.Row, last);
            RL.DrawLineEx(p0, p1, 2, Bad);
            RL.DrawLineEx(p2, p3, 2, Bad);
            // Each cell draws its left side and the last its right side too. A run of three cells
            // takes 2 long edges and 4 sides, 6 lines where three boxes would take 12.
            for (var c = first.Column; c <= last; c++)
            {
                var (q0, q1, q2, q3) = Corners(l, scene, first.Grid, first.Row, c, first.Row, c);
                RL.DrawLineEx(q3, q0, 2, Bad);
                if (c == last) RL.DrawLineEx(q1, q2, 2, Bad);
            }
            i = j;
        }
        _outlined.Clear();
    }

    /// <summary>
    /// The scene answers in the board's own pixels. The board starts at the window's top but not
    /// necessarily at its left edge, so only x is shifted.
    /// </summary>
    private Vector2 SceneToWindow(Layout l, SceneBoard scene, Vector3 world) => scene.ToScreen(world, l.BoardW, l.BoardH) + new Vector2(l.BoardX, 0);

    /// <summary>The corners of a block of cells on the grid's floor, at the height a press picks them.</summary>
    private (Vector2, Vector2, Vector2, Vector2) Corners(Layout l, SceneBoard scene, EditorGrid grid, int r0, int c0, int r1, int c1)
    {
        // The two cells may come in any order, as an anchor can lie on either side of the cursor;
        // sorting them first lets the rest take ra, ca as the low corner.
        var (ra, rb) = (Math.Min(r0, r1), Math.Max(r0, r1));
        var (ca, cb) = (Math.Min(c0, c1), Math.Max(c0, c1));
        var half = scene.CellHalf(grid);
        var first = scene.CellCentre(grid, ra, ca);
        var last = scene.CellCentre(grid, rb, cb);
        var (x0, x1) = (first.X - half.X, last.X + half.X);
        // Both ends of Z are compared, so the box is right whichever way rows run in depth. X
        // relies on columns running toward larger X. half.Y is the half size along Z, not a
        // height.
        var (zMax, zMin) = (Math.Max(first.Z, last.Z) + half.Y, Math.Min(first.Z, last.Z) - half.Y);
        var y = first.Y;
        // The order goes round the box: low X and low Z, high X and low Z, high X and high Z, low
        // X and high Z. Callers rely on it: 3 to 0 is the left side, 1 to 2 the right.
        return (SceneToWindow(l, scene, new Vector3(x0, y, zMin)), SceneToWindow(l, scene, new Vector3(x1, y, zMin)),
            SceneToWindow(l, scene, new Vector3(x1, y, zMax)), SceneToWindow(l, scene, new Vector3(x0, y, zMax)));
    }

    private void Outline(Layout l, SceneBoard scene, EditorGrid grid, int r0, int c0, int r1, int c1, RColor colour, float thick, bool fill)
    {
        var (p0, p1, p2, p3) = Corners(l, scene, grid, r0, c0, r1, c1);
        // The two halves of the box meet on the line from p0 to p2. raylib drops triangles wound
        // the wrong way, and which way that is depends on how the camera turns the corners.
        if (fill)
        {
            var shade = new RColor(255, 255, 255, 50);
            // Either winding: only one of each pair is drawn.
            RL.DrawTriangle(p0, p1, p2, shade);
            RL.DrawTriangle(p0, p2, p1, shade);
            RL.DrawTriangle(p0, p2, p3, shade);
            RL.DrawTriangle(p0, p3, p2, shade);
        }
        RL.DrawLineEx(p0, p1, thick, colour);
        RL.DrawLineEx(p1, p2, thick, colour);
        RL.DrawLineEx(p2, p3, thick, colour);
        RL.DrawLineEx(p3, p0, thick, colour);
    }

    /// <summary>The lines around the cells in view (a large block has 1500: only the rows that show).</summary>
    private void DrawSceneGrid(Layout l, SceneBoard scene, EditorGrid grid)
    {
        var g = _ed.State.Grid(grid);
        if (g.Rows == 0 || g.Columns == 0) return;
        int first = 0, last = g.Rows - 1;
        // RowsInView gives the nearest row first, which is the larger number, so it is unpacked as
        // last, then first.
        if (grid == EditorGrid.Targets) (last, first) = RowsInView(l, scene);
        // An advance past the whole block leaves no row: with 10 rows and an advance of 10, last
        // is -1 and first is 0.
        if (first > last) return;
        // Dark: the lane is light.
        var colour = new RColor(20, 24, 34, 150);
        // Each column gets both its edges, as one line each through all the rows in view, so the
        // number of lines grows with rows plus columns and not with cells.
        for (var c = 0; c < g.Columns; c++)
        {
            var (p0, p1, p2, p3) = Corners(l, scene, grid, first, c, last, c);
            RL.DrawLineEx(p0, p3, 1, colour);
            RL.DrawLineEx(p1, p2, 1, colour);
        }
        for (var r = first; r <= last; r++)
        {
            var (p0, p1, p2, p3) = Corners(l, scene, grid, r, 0, r, g.Columns - 1);
            RL.DrawLineEx(p0, p1, 1, colour);
            RL.DrawLineEx(p3, p2, 1, colour);
        }
    }

    /// <summary>The block's rows in view: the nearest (the front once advanced) and the farthest (row numbers count from the back).</summary>
    private (int Nearest, int Farthest) RowsInView(Layout l, SceneBoard scene)
    {
        // Row r stands rows - 1 - r from the front: those from the advance to the far edge of the view.
        var last = _ed.State.Targets.Rows - 1 - scene.Advance;
        // With 30 rows, an advance of 4 and 12 rows in view, the nearest is 30 - 1 - 4 = 25 and
        // the farthest 25 - 12 = 13. Near the back of the block the farthest stops at 0.
        return (last, Math.Max(0, last - scene.RowsInView(l.BoardW, l.BoardH)));
    }

    /// <summary>The cell under a window point: through the scene's camera when it shows the level, else the flat drawing's.</summary>
    private (EditorGrid Grid, int Row, int Column)? CellAt(Layout l, Vector2 p)
    {
        // Null for a point outside the board, which lets Mouse treat the panel and the gaps
        // between cells alike: there is no cell to paint.
        if (!l.InBoard(p)) return null;
        // The scene wants a point measured from the board's left edge, the opposite shift to
        // SceneToWindow; the flat layout takes the window point as it is.
        if (LiveScene() is { } scene) return scene.Hit(p - new Vector2(l.BoardX, 0), l.BoardW, l.BoardH);
        return l.Hit(p);
    }

    /// <summary>Advances or draws back the block in the scene so the cursor's row shows.</summary>
    private void FollowInScene(Layout l, SceneBoard scene)
    {
        var rows = _ed.State.Targets.Rows;
        // The advance counts rows from the front while the cursor's row counts from the back, so
        // the row is turned round first. With 30 rows, row 5 is 24 from the front.
        var fromFront = rows - 1 - _cursor[EditorGrid.Targets].Row;
        var inView = scene.RowsInView(l.BoardW, l.BoardH);
        // Moves the block as little as it can. With 12 rows in view and an advance of 0, a cursor
        // 24 from the front gives 24 - 12 + 1 = 13, which makes it the farthest row shown; one
        // nearer than the advance becomes the front row.
        if (fromFront < scene.Advance) scene.SetAdvance(fromFront);
        else if (fromFront >= scene.Advance + inView) scene.SetAdvance(fromFront - inView + 1);
    }

    /// <summary>What the window was doing, kept across a play or a reopened window.</summary>
    public EditorWindowMemory Remember() => new(_grid, _cursor[EditorGrid.Targets], _cursor[EditorGrid.Shooters], _colour, _second, _targetKind, _shooterKind,
        _symbols, _targetTop, _message);

    private void Restore(EditorWindowMemory m)
    {
        (_grid, _colour, _second, _targetKind, _shooterKind, _symbols, _targetTop, _message) =
            (m.Grid, m.Colour, m.Second, m.TargetKind, m.ShooterKind, m.Symbols, m.TargetTop, m.Message);
        // The selection, the panel's scroll, the flat view and the message's colour are not in the
        // memory: a reopened window starts without a selection, unscrolled, on the scene, with the
        // message in plain ink.
        _cursor[EditorGrid.Targets] = m.TargetCursor;
        _cursor[EditorGrid.Shooters] = m.ShooterCursor;
    }

    /// <summary>Asks before quitting with unsaved changes (also when the window was closed under it).</summary>
    public void AskToQuit()
    {
        // With nothing unsaved there is nothing to ask, and the request is set at once.
        if (!_ed.Dirty)
        {
            QuitRequested = true;
            return;
        }
        _question = new Question($"{Path.GetFileName(_ed.FilePath)} has unsaved changes.", "S save and quit, Q quit without saving, Esc keep editing", k =>
        {
            // Quits after a save that went through. If the save has a question of its own, that
            // one is put up next and carries the wish to quit along with it.
            if (k == 's') SaveNow(quitAfter: true);
            else if (k == 'q') QuitRequested = true;
        });
    }

    /// <summary>One frame; false when the window system asks to close.</summary>
    public bool Frame()
    {
        // Leaves before anything is drawn. The runner then decides whether to end or to reopen the
        // window and ask about unsaved changes.
        if (RL.WindowShouldClose()) return false;
        _work.Restart();
        // Laid out before input, so presses are matched with what is on the screen, and again
        // after it, because input can change the number of rows and columns or the scroll.
        var layout = Layout.Of(RL.GetScreenWidth(), RL.GetScreenHeight(), _ed.State, _targetTop);
        Input(layout);
        layout = Layout.Of(RL.GetScreenWidth(), RL.GetScreenHeight(), _ed.State, _targetTop);
        if (_followCursor && _grid == EditorGrid.Targets && LiveScene() is { } shown) FollowInScene(layout, shown);
        else if (_followCursor && _grid == EditorGrid.Targets)
            layout = Layout.Of(RL.GetScreenWidth(), RL.GetScreenHeight(), _ed.State, layout.ScrollToShow(_cursor[_grid].Row));
        _followCursor = false;
        // The layout's own figure becomes the next scroll position, so PageUp and the wheel count
        // from the row really laid out and not from the huge starting value.
        _targetTop = layout.TargetTop;
        // After input, so an edit or an undo made in this frame cancels a stale proof or draft
        // right away; before drawing, so a result shows in the frame it is picked up.
        KeepProof();
        KeepDraft();
        RL.BeginDrawing();
        RL.ClearBackground(Back);
        if (LiveScene() is { } scene) DrawScene(layout, scene);
        else DrawBoard(layout);
        DrawPanel(layout);
        DrawStatus();
        // Read before EndDrawing and the pacer, both of which can wait, so the figure is the
        // editor's own work and not the time left over in the frame.
        var work = _work.Elapsed.TotalMilliseconds;
        RL.EndDrawing();
        _pacer.Wait();
        // The first frame holds the start-up, so it is logged by itself and the clock starts at
        // its end. The averages in Dispose therefore divide by one frame fewer than were drawn.
        if (_frames++ == 0)
        {
            var sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine($"[Editor] first frame {sinceStart:0} ms after start, {_opened.Elapsed.TotalMilliseconds:0} ms after opening {Path.GetFileName(_ed.FilePath)}");
            _clock.Restart();
        }
        else
        {
            _workTotal += work;
            _workWorst = Math.Max(_workWorst, work);
            var end = _clock.Elapsed.TotalSeconds;
            // Must come before the next line: _shownFor still holds the previous frame's end here,
            // and the difference is the time between the two.
            if (_settled != null && end - _shownFor > 0.0175) _late++;
            _shownFor = end;
            // Set once, at the first frame that ends a second or more after the clock started.
            // Late frames are counted from the frame after it.
            if (_settled == null && _clock.Elapsed.TotalSeconds >= 1) _settled = (_frames, _clock.Elapsed.TotalSeconds);
        }
        return true;
    }

    // ---------------- the brush ----------------

    private IReadOnlyList<int> Palette => _ed.Theme?.ColorIDs.Keys.ToList() ?? new List<int>();
    /// <summary>
    /// Built anew at each use, so they follow a change of theme. The order by kind number is what
    /// gives _targetKind and _shooterKind their meaning. Without a theme the lists hold kind 0
    /// alone.
    /// </summary>
    private IReadOnlyList<int> TargetKinds => _ed.Theme?.Targets.Keys.Order().ToList() ?? new List<int> { 0 };
    private IReadOnlyList<int> ShooterKinds => _ed.Theme?.Shooters.Keys.Order().ToList() ?? new List<int> { 0 };

    /// <summary>
    /// Turns a palette position into a colour id; 1 stands in when the palette is empty. With five
    /// colours, a position of 7 left from a larger theme gives the fifth.
    /// </summary>
    private int ColourId(int index) => Palette.Count == 0 ? 1 : Palette[Math.Clamp(index, 0, Palette.Count - 1)];

    /// <summary>
    /// The cell the next paint or fill puts down, made from the chosen positions. The second colour
    /// counts for the two-colour shooter kind alone; a cell of another kind is made from the first.
    /// </summary>
    private EditorCell Brush(EditorGrid grid)
    {
        var colour = ColourId(_colour);
        if (grid == EditorGrid.Targets) return EditorCell.One(TargetKinds[Math.Clamp(_targetKind, 0, TargetKinds.Count - 1)], colour);
        var kind = ShooterKinds[Math.Clamp(_shooterKind, 0, ShooterKinds.Count - 1)];
        return kind == LevelChecks.TwoColourKind ? new EditorCell(kind, colour, ColourId(_second)) : EditorCell.One(kind, colour);
    }

    /// <summary>
    /// Goes from the kind number to the theme's entry, then by that entry's name to the template
    /// with the figures. A kind the theme lacks reads as "(none)"; one without a template shows its
    /// name and no figures.
    /// </summary>
    private string KindName(EditorGrid grid, int kind)
    {
        var theme = _ed.Theme;
        if (theme == null) return kind.ToString(CultureInfo.InvariantCulture);
        if (grid == EditorGrid.Targets)
        {
            if (!theme.Targets.TryGetValue(kind, out var t)) return $"{kind} (none)";
            return _ed.Templates.Targets.TryGetValue(t.Name, out var d) ? $"{kind} {t.Name}: health {d.Health}{(d.Helmet ? ", helmet" : "")}" : $"{kind} {t.Name}";
        }
        if (!theme.Shooters.TryGetValue(kind, out var s)) return $"{kind} (none)";
        var two = kind == LevelChecks.TwoColourKind ? ", two colours" : "";
        return _ed.Templates.Shooters.TryGetValue(s.Name, out var sd) ? $"{kind} {s.Name}: {sd.Ammo} shots{two}{(sd.Strategy == Game.Assets.TargetingKind.IgnoreSorting ? ", sees through" : "")}" : $"{kind} {s.Name}";
    }

    // ---------------- input ----------------

    private void Input(Layout layout)
    {
        var ctrl = RL.IsKeyDown(Key.LeftControl) || RL.IsKeyDown(Key.RightControl);
        var shift = RL.IsKeyDown(Key.LeftShift) || RL.IsKeyDown(Key.RightShift);
        // The pressed-key queue keeps a tap that was already released by now; a modifier pressed before it in the same
        // queue counts as held for it, though a slow frame may find it released already.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = (Key)k;
            if (key is Key.LeftShift or Key.RightShift) shift = true;
            else if (key is Key.LeftControl or Key.RightControl) ctrl = true;
            else Key_(key, ctrl, shift);
        }
        // Runs after the keys, so the L that opened the entry has set _typing already; its own
        // letter is still in the character queue and is dropped here, since digits alone are kept.
        // Four digits make 9999 the largest place.
        if (_typing != null)
            for (var ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
                if (ch is >= '0' and <= '9' && _typing.Length < 4) _typing += (char)ch;
        // Comes last and takes the shift as the key queue left it, so a shift tapped just before a
        // click counts for it.
        Mouse(layout, shift);
    }

    private void Key_(Key key, bool ctrl, bool shift)
    {
        // Two modes come before the commands: an open question takes the key first, then the typed
        // entry. Both return, so no command runs underneath them.
        if (_question != null)
        {
            var q = _question;
            if (key == Key.Escape || key == Key.N) { _question = null; Say("not done"); return; }
            // Other keys give '\0' and leave the question open. Escape and N have closed it above
            // without calling Answer.
            var ch = key switch { Key.Y => 'y', Key.S => 's', Key.Q => 'q', _ => '\0' };
            if (ch == '\0') return;
            // Cleared before the answer is called: saving may put up a new question, which
            // clearing afterwards would wipe out.
            _question = null;
            q.Answer(ch);
            return;
        }
        if (_typing != null)
        {
            if (key == Key.Escape) { _typing = null; Say("not listed"); }
            else if (key == Key.Backspace && _typing.Length > 0) _typing = _typing[..^1];
            else if (key is Key.Enter or Key.KpEnter)
            {
                // Places are typed from 1 and passed on from 0, so "3" becomes 2. A blank entry
                // does not parse and becomes int.MaxValue, the end of the list as the status line
                // promises.
                var at = int.TryParse(_typing, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n - 1 : int.MaxValue;
                _typing = null;
                Say(_ed.AddToLevelList(at));
            }
            return;
        }
        var (row, column) = _cursor[_grid];
        var g = _ed.State.Grid(_grid);
        // The first case that matches wins, so the narrower ones stand first: Ctrl+Shift+Z before
        // Ctrl+Z, Ctrl with an arrow before the bare arrow, Ctrl+Delete before Delete. Moving one
        // below its plainer form would change what the keys do.
        switch (key)
        {
            case Key.Z when ctrl && shift:
            case Key.Y when ctrl:
                Say(_ed.Redo() ? "redone" : "nothing to redo");
                break;
            case Key.Z when ctrl:
                Say(_ed.Undo() ? "undone" : "nothing to undo");
                break;
            case Key.S when ctrl:
                SaveNow(quitAfter: false);
                break;
            case Key.Q when ctrl:
                AskToQuit();
                break;
            case Key.Up or Key.Down or Key.Left or Key.Right when ctrl:
                MoveSelection(key);
                break;
            case Key.Up or Key.Down or Key.Left or Key.Right:
                // The first Shift+arrow pins the corner where the cursor stands; later ones keep
                // it and move the cursor, so the selection grows or shrinks. An arrow without
                // Shift drops it.
                if (shift) _anchor ??= (row, column);
                else _anchor = null;
                var (dr, dc) = Step(key);
                _cursor[_grid] = (Math.Clamp(row + dr, 0, g.Rows - 1), Math.Clamp(column + dc, 0, g.Columns - 1));
                _followCursor = true;
                break;
            case Key.Tab:
                _grid = _grid == EditorGrid.Targets ? EditorGrid.Shooters : EditorGrid.Targets;
                _anchor = null;
                break;
            case >= Key.One and <= Key.Nine:
                var index = key - Key.One;
                if (index >= Palette.Count) { Say($"the palette has {Palette.Count} colours", Bad); break; }
                if (shift) _second = index;
                else _colour = index;
                break;
            case Key.K:
                var kinds = _grid == EditorGrid.Targets ? TargetKinds.Count : ShooterKinds.Count;
                // A reference to the active grid's own field, so the step below changes the target
                // kind or the shooter kind without being written twice.
                ref var kind = ref (_grid == EditorGrid.Targets ? ref _targetKind : ref _shooterKind);
                // Shift steps back by adding one less than the count: with 4 kinds, position 0
                // goes to (0 + 3) % 4 = 3. The Max keeps the remainder from dividing by zero on an
                // empty list.
                kind = (kind + (shift ? kinds - 1 : 1)) % Math.Max(1, kinds);
                break;
            case Key.Space or Key.Enter or Key.F:
                // With an anchor the whole rectangle between it and the cursor is filled, else the
                // cursor's cell. Both go through Report, which shows a refusal.
                Report(_anchor is { } a ? _ed.FillRect(_grid, a.Row, a.Column, row, column, Brush(_grid)) : _ed.Paint(_grid, row, column, Brush(_grid)));
                break;
            case Key.Delete when ctrl:
                Report(shift ? _ed.RemoveColumn(_grid, column) : _ed.RemoveRow(_grid, row));
                // Report checks the active grid's cursor too, but this also drops the selection,
                // whose anchor could still point at the removed row or column.
                ClampCursors();
                break;
            case Key.Delete or Key.Backspace:
                Report(_anchor is { } b ? _ed.FillRect(_grid, b.Row, b.Column, row, column, null) : _ed.Erase(_grid, row, column));
                break;
            case Key.Insert:
                Report(shift ? _ed.InsertColumn(_grid, column) : _ed.InsertRow(_grid, row));
                break;
            case Key.R:
                Report(_ed.FillRow(_grid, row, Brush(_grid)));
                break;
            case Key.C:
                Report(_ed.FillColumn(_grid, column, Brush(_grid)));
                break;
            case Key.LeftBracket or Key.RightBracket:
                // Brackets, comma and period, semicolon and apostrophe all work alike: a fixed
                // step up or down from the current value. Limits are left to the editor, and a
                // refusal shows through Report.
                Report(_ed.SetMoveSpeedY(_ed.State.MoveSpeedY + (key == Key.RightBracket ? 0.01f : -0.01f)));
                break;
            case Key.Comma or Key.Period:
                Report(_ed.SetSpacing(_ed.State.Spacing + (key == Key.Period ? 0.05f : -0.05f)));
                break;
            case Key.Semicolon or Key.Apostrophe:
                Report(_ed.SetPlayerUnitSpacing(_ed.State.PlayerUnitSpacing + (key == Key.Apostrophe ? 0.05f : -0.05f)));
                break;
            case Key.T:
                NextTheme();
                break;
            case Key.U:
                NextTutorial();
                break;
            case Key.G:
                _symbols = !_symbols;
                // The scene holds a copy of the setting and has to be told; if it is not up yet,
                // TakeScene hands the setting over later.
                if (_scene != null) _scene.Symbols = _symbols;
                break;
            case Key.P:
                Prove();
                break;
            case Key.D:
                Draft();
                break;
            case Key.E:
                NextRecipe();
                break;
            case Key.A:
                Ask(a => a with { Columns = a.Columns + (shift ? -1 : 1) });
                break;
            case Key.W:
                Ask(a => a with { Rows = a.Rows + (shift ? -1 : 1) });
                break;
            case Key.O:
                Ask(a => a with { Colours = a.Colours + (shift ? -1 : 1) });
                break;
            case Key.H:
                Ask(a => a with { Difficulty = a.Difficulty + (shift ? -DraftAsk.DifficultyStep : DraftAsk.DifficultyStep) });
                break;
            case Key.Escape:
                // One thing a press: a running draft goes first, then a running proof, then the
                // selection. With all three, it takes three presses to clear them.
                if (_draft != null) CancelDraft("cancelled");
                else if (_proof != null) CancelProof("cancelled");
                else _anchor = null;
                break;
            case Key.F5:
                Play();
                break;
            case Key.V:
                TogglePreview();
                break;
            case Key.L:
                _typing = "";
                break;
            // The two branches have opposite signs because they count from opposite ends: the
            // scene's advance is in rows from the front, while _targetTop is the first row shown,
            // counted from the back. PageUp adds 10 to one and takes 10 from the other.
            case Key.PageUp or Key.PageDown:
                // Up goes toward the back of the block, in the scene as in the flat drawing.
                if (LiveScene() is { } scene) scene.SetAdvance(scene.Advance + (key == Key.PageUp ? 10 : -10));
                else _targetTop = Math.Max(0, _targetTop + (key == Key.PageDown ? 10 : -10));
                break;
        }
    }

    /// <summary>
    /// Row and column change for an arrow key. The last arm is the right arrow, so callers must
    /// pass one of the four arrows.
    /// </summary>
    private static (int, int) Step(Key key) => key switch { Key.Up => (-1, 0), Key.Down => (1, 0), Key.Left => (0, -1), _ => (0, 1) };

    private void MoveSelection(Key key)
    {
        var (row, column) = _cursor[_grid];
        var a = _anchor ?? (row, column);
        var (dr, dc) = Step(key);
        // The cursor and the anchor move after the editor has accepted the move; on a refusal both
        // stay, still marking the cells that were to be moved.
        if (Report(_ed.MoveSelection(_grid, a.Row, a.Column, row, column, dr, dc)))
        {
            _cursor[_grid] = (row + dr, column + dc);
            if (_anchor != null) _anchor = (a.Row + dr, a.Column + dc);
        }
    }

    private void ClampCursors()
    {
        foreach (var grid in new[] { EditorGrid.Targets, EditorGrid.Shooters })
        {
            var g = _ed.State.Grid(grid);
            var (r, c) = _cursor[grid];
            _cursor[grid] = (Math.Clamp(r, 0, g.Rows - 1), Math.Clamp(c, 0, g.Columns - 1));
        }
        // The anchor may lie outside the changed grid as well, so it is dropped and not clamped.
        _anchor = null;
    }

    private void NextTheme()
    {
        var themes = _ed.Assets?.Themes.Keys.Order(StringComparer.Ordinal).ToList() ?? new List<string>();
        if (themes.Count == 0) return;
        // Steps round the sorted names: the last of three goes (2 + 1) % 3 = 0, back to the first.
        // A theme that is not in the assets has index -1 and so goes to the first.
        Report(_ed.SetTheme(themes[(themes.IndexOf(_ed.State.Theme) + 1) % themes.Count]));
    }

    private void NextTutorial()
    {
        // Null is the "no tutorial" choice and part of the round, so the key reaches it after the
        // last name. Without assets it is the one choice.
        var names = new List<string?> { null };
        names.AddRange(_ed.Assets?.Tutorials.Keys.Order(StringComparer.Ordinal) ?? Enumerable.Empty<string>());
        Report(_ed.SetTutorial(names[(names.IndexOf(_ed.State.Tutorial) + 1) % names.Count]));
    }

    private bool Report(bool done)
    {
        // Edits from keys and mouse end here with the editor's yes or no. An accepted edit that
        // left the revision as it was keeps a running proof. Undo and redo do not pass through, so
        // KeepProof and KeepDraft compare revisions as well.
        if (!done) Say("not done: " + _ed.Refused, Bad);
        else if (_proof != null && _proof.Revision != _ed.Revision) CancelProof("the level changed; prove it again");
        if (done && _draft != null && _draft.Revision != _ed.Revision) CancelDraft("cancelled: the level changed");
        ClampCursors_IfNeeded();
        return done;
    }

    private void ClampCursors_IfNeeded()
    {
        var g = _ed.State.Grid(_grid);
        var (r, c) = _cursor[_grid];
        // Clamps when the cursor has really left the grid, because ClampCursors also drops the
        // selection, which should survive an ordinary fill or paint.
        if (r >= g.Rows || c >= g.Columns) ClampCursors();
    }

    private void Mouse(Layout layout, bool shift)
    {
        var p = RL.GetMousePosition();
        var wheel = RL.GetMouseWheelMove();
        // The wheel over the panel scrolls it (a small window cannot show all of it).
        if (wheel != 0 && !layout.InBoard(p)) _panelScroll = Math.Max(0, _panelScroll - (int)MathF.Round(wheel * 40));
        // Turning the wheel up goes toward the back of the block in both drawings, three rows a
        // notch, with opposite signs for the same reason as PageUp.
        if (wheel != 0 && layout.InBoard(p))
        {
            if (LiveScene() is { } scene) scene.SetAdvance(scene.Advance + (int)MathF.Round(wheel * 3));
            else _targetTop = Math.Max(0, _targetTop - (int)MathF.Round(wheel * 3));
        }
        // Held state, true for as long as the button is down. The tests with "Pressed" below are
        // true in the first frame of a press alone, and start a stroke or a selection.
        var left = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        var right = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        var hit = CellAt(layout, p);
        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && hit is { } start)
        {
            _grid = start.Grid;
            if (shift)
            {
                // Shift with a press anchors and starts no stroke. The cursor moves to the same
                // cell below and follows the pointer while the button is held, so dragging
                // stretches the selection.
                _anchor = (start.Row, start.Column);
            }
            else
            {
                _anchor = null;
                _painting = true;
                _ed.BeginStroke();
            }
        }
        if (RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Right) && hit is { } eraseStart)
        {
            _grid = eraseStart.Grid;
            _erasing = true;
            _anchor = null;
            _ed.BeginStroke();
        }
        // Cells count while they belong to the grid the press began in: a stroke drawn from the
        // block down into the bank leaves the shooters alone. The paint repeats each frame while
        // the button is held, also on the same cell.
        if (hit is { } at && at.Grid == _grid && (left || right))
        {
            _cursor[_grid] = (at.Row, at.Column);
            if (_painting && left) Report(_ed.Paint(at.Grid, at.Row, at.Column, Brush(at.Grid)));
            else if (_erasing && right) Report(_ed.Erase(at.Grid, at.Row, at.Column));
        }
        // Looks at the button and not at the cell, so a stroke also ends when the button is let go
        // over the panel or between cells. Otherwise the editor would be left inside an open
        // stroke.
        if ((_painting && !left) || (_erasing && !right))
        {
            _painting = _erasing = false;
            _ed.EndStroke();
        }
    }

    // ---------------- save, prove ----------------

    private bool SaveNow(bool quitAfter, bool overwrite = false, bool dropComments = false)
    {
        // Saves, or asks first and calls itself with one more permission. Each question carries on
        // what was granted before it, so a file that changed on disk and would also lose comments
        // can ask twice and then save. True means that this very call saved.
        var result = _ed.Save(overwrite, dropComments);
        Console.WriteLine($"[Editor] save: {result.Status}: {result.Message}");
        switch (result.Status)
        {
            case SaveStatus.Saved:
                Say(result.Message, Good);
                if (quitAfter) QuitRequested = true;
                return true;
            case SaveStatus.ChangedOnDisk:
                _question = new Question(result.Message, "Y overwrite it, N or Esc leave it", k => { if (k == 'y') SaveNow(quitAfter, overwrite: true, dropComments); });
                return false;
            case SaveStatus.CommentsWillGo:
                _question = new Question(result.Message, "Y save, N or Esc leave the file as it is", k => { if (k == 'y') SaveNow(quitAfter, overwrite, dropComments: true); });
                return false;
            default:
                Say(result.Message, Bad);
                return false;
        }
    }

    /// <summary>V: the flat drawing of the cells (kind numbers, gaps) and back to the scene.</summary>
    private void TogglePreview()
    {
        _flat = !_flat;
        Console.WriteLine(_flat ? "[Editor] flat cells" : "[Editor] scene");
        Say(_flat ? "the cells drawn flat, with every kind's number: V goes back to the scene" : "the level as the game shows it");
    }

    private void Play()
    {
        // Sets a request and no more: the runner sees it after this frame, closes the window and
        // starts the game.
        if (!_ed.Loads) { Say("the level does not load yet: fix the problems listed first", Bad); return; }
        PlayRequested = true;
    }

    private void Prove()
    {
        if (!_ed.Loads) { Say("the level does not load yet: fix the problems listed first", Bad); return; }
        // A proof already running is ended first, so at most one runs. The new one gets the
        // level's text as it is now, and the revision by which a later edit is noticed.
        _proof?.Dispose();
        _answer = Array.Empty<string>();
        _proof = new ProofRun(_assets, _ed.Text, Path.GetFileName(_ed.FilePath), _ed.Revision);
        Console.WriteLine("[Editor] proving");
        Say("proving… (Esc cancels)");
    }

    private void CancelProof(string why)
    {
        _proof?.Dispose();
        _proof = null;
        Console.WriteLine("[Editor] proof cancelled");
        Say("proof " + why);
    }

    /// <summary>Picks up a finished proof; an edit since it started makes it stale.</summary>
    private void KeepProof()
    {
        if (_proof == null) return;
        // Tested before Finished, so a proof that ended in the same frame as an edit is dropped
        // and not shown as the answer for the changed level.
        if (_proof.Revision != _ed.Revision) { CancelProof("cancelled: the level changed"); return; }
        if (!_proof.Finished) return;
        var answer = _proof.Answer().ToList();
        // The row the shipped table would give the level, as the validator's report writes it; the summaries' own
        // figures when the report did not come.
        var cells = _proof.Row();
        // The row can be null when no report came; the score is then checked for null by itself
        // before its line is added.
        var score = ProofRun.Score(cells);
        // The rest of the method adds lines below the proof's own: the difficulty row, the score
        // if there is one, and a place on the shipped curve when the proof gave presses and
        // seconds to measure.
        answer.Add("difficulty: " + (cells != null ? "| " + string.Join(" | ", cells.Select(c => $"{c.Heading} {c.Cell}")) + " |"
            : ProofRun.TableRow(answer, _ed.Summary, _ed.State.MoveSpeedY)));
        if (score != null) answer.Add($"difficulty score {score} of 100");
        if (ProofRun.Measures(answer) is { } m)
            foreach (var place in ShippedCurve.Read(_assets).Place(m.Presses, m.Seconds, score)) answer.Add("on the shipped curve, " + place);
        _answer = answer;
        _answerRevision = _proof.Revision;
        _proof.Dispose();
        _proof = null;
        foreach (var line in answer) Console.WriteLine("[Editor] proof: " + line);
        Say("proved", Good);
    }

    /// <summary>The recipes shipped in the assets' recipes folder, by name.</summary>
    private List<string> Recipes()
    {
        var folder = Path.Combine(_assets, Game.Generation.Recipe.Folder);
        if (!Directory.Exists(folder)) return new List<string>();
        // Read from disk at each call, so a recipe added while the editor runs turns up. The
        // ordinal sort keeps positions the same from call to call, which _recipe relies on.
        return Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
    }

    private string? RecipeName()
    {
        var names = Recipes();
        // The folder may hold fewer recipes than when _recipe was set; the remainder keeps the
        // position inside the list.
        return names.Count == 0 ? null : names[_recipe % names.Count];
    }

    private void NextRecipe()
    {
        var names = Recipes();
        if (names.Count == 0) { Say($"there are no recipes in {Path.Combine(_assets, Game.Generation.Recipe.Folder)}", Bad); return; }
        _recipe = (_recipe + 1) % names.Count;
        // Sizes set for the previous recipe do not carry over: with this cleared, CurrentAsk
        // starts again from the new recipe's own figures.
        _ask = null;
        var ask = CurrentAsk();
        Console.WriteLine($"[Editor] recipe {names[_recipe]}{(ask == null ? "" : $": {ask}")}");
        Say($"recipe {names[_recipe]}: D drafts a level from it");
    }

    // What the next draft is asked for: the chosen recipe's own size, colours and difficulty until the designer changes them.
    private DraftAsk? _ask;

    private Game.Generation.Recipe? CurrentRecipe(out string? why)
    {
        why = null;
        // Null comes with the reason in why, both when there are no recipes and when the chosen
        // one cannot be read, so callers can show it as it is.
        if (RecipeName() is not { } name) { why = $"there are no recipes in {Path.Combine(_assets, Game.Generation.Recipe.Folder)}"; return null; }
        try
        {
            return Game.Generation.Recipe.Find(_assets, name);
        }
        catch (Game.Generation.RecipeException e)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The colours the recipe's theme has: a draft cannot ask for more.</summary>
    private int ThemeColours(Game.Generation.Recipe recipe) =>
        _ed.Assets != null && _ed.Assets.Themes.TryGetValue(recipe.Theme, out var theme) ? theme.ColorIDs.Count : 12;

    private DraftAsk? CurrentAsk()
    {
        // The first call after a change of recipe works the figures out and keeps them; later
        // calls, one a frame from the panel among them, return the same ones until Ask changes
        // them.
        if (_ask != null) return _ask;
        if (CurrentRecipe(out _) is not { } recipe) return null;
        return _ask = DraftAsk.From(recipe).Within(ThemeColours(recipe));
    }

    private void Ask(Func<DraftAsk, DraftAsk> change)
    {
        if (CurrentRecipe(out var why) is not { } recipe || CurrentAsk() is not { } ask) { Say(why ?? "no recipe to draft from", Bad); return; }
        // The change gives a new record, which is then brought within the limits, so a step too
        // far is corrected here and the keys and buttons need no checks of their own.
        _ask = change(ask).Within(ThemeColours(recipe));
        Console.WriteLine($"[Editor] draft asks for {_ask}");
        Say($"the next draft: {_ask} (D drafts it)");
    }

    /// <summary>D: a level drafted from the chosen recipe at a fresh seed, proved before it replaces the grids (one undo step).</summary>
    private void Draft()
    {
        if (CurrentRecipe(out var why) is not { } chosen || CurrentAsk() is not { } ask) { Say(why ?? "no recipe to draft from", Bad); return; }
        var recipe = chosen.Name;
        // Pressing D during a draft replaces it: the running one is ended before a new seed is
        // drawn.
        _draft?.Dispose();
        // A fresh seed a press: pressing again gives another level, and the seed shown lets a designer draft it again from the command line.
        _lastSeed = System.Random.Shared.Next(1, 1_000_000);
        _draftProblem = null;
        _draft = new DraftRun(_assets, recipe, ask.RecipeText(chosen), _lastSeed, _ed.Revision);
        Console.WriteLine($"[Editor] drafting from {recipe} ({ask}) at seed {_lastSeed}");
        Say($"drafting from {recipe} ({ask}) at seed {_lastSeed}… (Esc cancels)");
    }

    private void CancelDraft(string why)
    {
        _draft?.Dispose();
        _draft = null;
        Console.WriteLine("[Editor] draft cancelled");
        Say("draft " + why);
    }

    /// <summary>Picks up a finished draft; an edit since it started cancels it.</summary>
    private void KeepDraft()
    {
        if (_draft == null) return;
        if (_draft.Revision != _ed.Revision) { CancelDraft("cancelled: the level changed"); return; }
        if (!_draft.Finished) return;
        var (text, why) = _draft.Answer();
        // Read out before the draft is disposed and forgotten, since the messages below still name
        // them.
        var (recipe, seed) = (_draft.Recipe, _draft.Seed);
        _draft.Dispose();
        _draft = null;
        // No text means no level came out, and why holds the reason. It is kept in _draftProblem
        // too, so it stays on the panel after the next message has taken the status line.
        if (text == null)
        {
            Console.WriteLine($"[Editor] no draft: {why}");
            _draftProblem = $"no draft from {recipe} at seed {seed}: {why}";
            Say(_draftProblem, Bad);
            return;
        }
        if (!_ed.ReplaceWith(text))
        {
            Console.WriteLine($"[Editor] no draft: {_ed.Refused}");
            Say($"the draft from {recipe} at seed {seed} was not taken: {_ed.Refused}", Bad);
            return;
        }
        // KeepProof has already run in this frame, so without this the panel would show a proof of
        // the old level until the next one.
        if (_proof != null) CancelProof("cancelled: the level changed");
        // The drafted grids can be smaller than the old ones, in the grid that is not active as
        // well, so both cursors are brought inside.
        ClampCursors();
        Console.WriteLine($"[Editor] drafted from {recipe} at seed {seed}");
        Say($"drafted from {recipe} at seed {seed}, proved winnable: edit it as you like, Ctrl+Z brings the old level back", Good);
    }

    public void Say(string text, RColor? colour = null)
    {
        _message = text;
        _messageColour = colour ?? Ink;
    }

    // ---------------- drawing ----------------

    private RColor ColourOf(int id)
    {
        // Alpha is forced to 255, so a cell covers what is behind it. An id the theme lacks is
        // painted magenta, which makes it stand out on the board.
        if (_ed.Theme != null && _ed.Theme.ColorIDs.TryGetValue(id, out var c)) return new RColor(c.r, c.g, c.b, (byte)255);
        return new RColor(255, 0, 255, 255);
    }

    private void DrawBoard(Layout l)
    {
        RL.DrawRectangle(l.BoardX, 0, l.BoardW, l.BoardH, Lane);
        var problemCells = ProblemCells();

        // The block: its back at the top, its front row nearest the turrets.
        var t = _ed.State.Targets;
        DrawCellGrid(l, EditorGrid.Targets, t);
        for (var r = l.TargetTop; r < t.Rows; r++)
        {
            if (!l.TargetRowShown(r)) continue;
            var y = l.TargetRowY(r);
            for (var c = 0; c < t.Columns; c++)
            {
                var centre = new Vector2(l.TargetColumnX(c), y);
                var s = l.TargetUnit;
                if (t[r, c] is { Kind: >= 0 } cell) DrawTarget(cell, centre, s);
                else if (t[r, c] is { } hidden) DrawMark(centre, s, $"{hidden.Kind}");
                // A problem with column -1 is about the whole row; here each of its cells gets a
                // box, where the scene draws a single one round the row. Cells under 20 pixels
                // take a thinner line.
                if (problemCells.Contains(new CellPlace(EditorGrid.Targets, r, c)) || problemCells.Contains(new CellPlace(EditorGrid.Targets, r, -1)))
                    RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(centre.X - s / 2 + 1, centre.Y - s / 2 + 1, s - 2, s - 2), s < 20 ? 1 : 2, Bad);
            }
        }
        if (l.TargetTop > 0) Text($"{l.TargetTop} rows behind (PageUp)", l.BoardX + 8, 4, 16, Dim);
        // The bank the front row must never reach, the turrets, the shooters.
        RL.DrawRectangle(l.BoardX, l.BankY, l.BoardW, 3, Bad);
        var slots = Game.Scene.BoardScenePart.Layout.SlotCount;
        var slotW = Math.Min(60, l.BoardW / (slots + 2));
        for (var i = 0; i < slots; i++)
        {
            // Centres the row of slots. With four of 60 pixels the pitch is 70: the first starts 2
            // x 70 - 5 = 135 left of the middle, and the last ends 70 + 5 + 60 = 135 right of it.
            var x = l.BoardX + l.BoardW / 2 + (i - slots / 2f) * (slotW + 10) + 5;
            RL.DrawRectangle((int)x, l.TurretY, slotW, 24, new RColor(120, 124, 134, 255));
        }
        var sh = _ed.State.Shooters;
        DrawCellGrid(l, EditorGrid.Shooters, sh);
        for (var r = 0; r < sh.Rows; r++)
            for (var c = 0; c < sh.Columns; c++)
            {
                var centre = new Vector2(l.ShooterColumnX(c), l.ShooterRowY(r));
                var s = l.ShooterUnit;
                if (sh[r, c] is { Kind: >= 0 } cell) DrawShooter(cell, centre, s);
                else if (sh[r, c] is { } hidden) DrawMark(centre, s, $"{hidden.Kind}");
                if (problemCells.Contains(new CellPlace(EditorGrid.Shooters, r, c)) || problemCells.Contains(new CellPlace(EditorGrid.Shooters, r, -1)))
                    RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(centre.X - s / 2 + 1, centre.Y - s / 2 + 1, s - 2, s - 2), s < 20 ? 1 : 2, Bad);
            }

        // The cursor and the selection.
        var (cr, cc) = _cursor[_grid];
        var (a0, a1) = _anchor is { } a ? (a, (cr, cc)) : ((cr, cc), (cr, cc));
        // The anchor can lie on either side of the cursor, so rows and columns are sorted apart;
        // the rectangle then runs from the first cell's top left to the last cell's bottom right.
        var r0 = Math.Min(a0.Item1, a1.Item1);
        var r1 = Math.Max(a0.Item1, a1.Item1);
        var c0 = Math.Min(a0.Item2, a1.Item2);
        var c1 = Math.Max(a0.Item2, a1.Item2);
        var first = l.CellRect(_grid, r0, c0);
        var last = l.CellRect(_grid, r1, c1);
        var rect = new Raylib_cs.Rectangle(first.X, first.Y, last.X + last.Width - first.X, last.Y + last.Height - first.Y);
        if (_anchor != null) RL.DrawRectangleRec(rect, new RColor(255, 255, 255, 40));
        RL.DrawRectangleLinesEx(rect, 3, Cursor);
    }

    /// <summary>The lines around every cell, a line per row and column edge (not a rectangle per cell: a large block has 1500).</summary>
    private static void DrawCellGrid(Layout l, EditorGrid grid, CellGrid cells)
    {
        var rows = new List<int>();
        for (var r = 0; r < cells.Rows; r++)
            if (grid == EditorGrid.Shooters || l.TargetRowShown(r)) rows.Add(r);
        // With no row in view there is no first or last row to measure the lines from.
        if (rows.Count == 0) return;
        var topLeft = l.CellRect(grid, rows[0], 0);
        var bottomRight = l.CellRect(grid, rows[^1], cells.Columns - 1);
        for (var c = 0; c < cells.Columns; c++)
        {
            var a = l.CellRect(grid, rows[0], c);
            RL.DrawLine((int)a.X, (int)topLeft.Y, (int)a.X, (int)(bottomRight.Y + bottomRight.Height), GridLine);
            RL.DrawLine((int)(a.X + a.Width), (int)topLeft.Y, (int)(a.X + a.Width), (int)(bottomRight.Y + bottomRight.Height), GridLine);
        }
        foreach (var r in rows)
        {
            var a = l.CellRect(grid, r, 0);
            RL.DrawLine((int)topLeft.X, (int)a.Y, (int)(bottomRight.X + bottomRight.Width), (int)a.Y, GridLine);
        }
        // Each row above drew its top edge, so the bottom of the last one is still missing.
        RL.DrawLine((int)topLeft.X, (int)(bottomRight.Y + bottomRight.Height), (int)(bottomRight.X + bottomRight.Width), (int)(bottomRight.Y + bottomRight.Height), GridLine);
    }

    private readonly HashSet<CellPlace> _problemCells = new();
    private IReadOnlyList<EditorProblem>? _problemsSeen;

    /// <summary>The cells the problems point at, gathered again only when the problems change.</summary>
    private HashSet<CellPlace> ProblemCells()
    {
        // Compares the list object and not its contents, so it relies on the editor handing out a
        // new list when the problems change. The set returned is the kept one: callers read it and
        // must not change it.
        if (ReferenceEquals(_problemsSeen, _ed.Problems)) return _problemCells;
        _problemsSeen = _ed.Problems;
        _problemCells.Clear();
        foreach (var p in _ed.Problems)
            foreach (var place in p.Places) _problemCells.Add(place);
        return _problemCells;
    }

    private void DrawTarget(EditorCell cell, Vector2 centre, float size)
    {
        var radius = size * 0.38f;
        RL.DrawCircleV(centre, radius, ColourOf(cell.First));
        var theme = _ed.Theme;
        var health = 1;
        var helmet = false;
        // Two steps: the kind gives the theme's entry, whose name gives the template. If either is
        // missing, the target is drawn with health 1 and no helmet.
        if (theme != null && theme.Targets.TryGetValue(cell.Kind, out var t) && _ed.Templates.Targets.TryGetValue(t.Name, out var d)) (health, helmet) = (d.Health, d.Helmet);
        if (helmet) RL.DrawCircleSector(centre, radius + 2, 180, 360, 12, new RColor(70, 74, 84, 255));
        // The half disc above reaches 2 pixels past the target; painting the colour over it at 0.8
        // of the radius leaves a dark rim as the helmet.
        if (helmet) RL.DrawCircleV(centre, radius * 0.8f, ColourOf(cell.First));
        if (health > 1 && size >= 16) Text(health.ToString(CultureInfo.InvariantCulture), centre.X - size * 0.12f, centre.Y - size * 0.2f, size * 0.42f, RColor.Black);
        if (_symbols && size >= 20) DrawSymbol(cell.First, centre, size);
    }

    private void DrawShooter(EditorCell cell, Vector2 centre, float size)
    {
        var w = size * 0.8f;
        var x = centre.X - w / 2;
        var y = centre.Y - w / 2;
        // Other kinds take the first colour for both halves, so the two rectangles below look like
        // one square.
        var second = cell.Kind == LevelChecks.TwoColourKind ? cell.Second : cell.First;
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(x, y, w / 2, w), ColourOf(cell.First));
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(x + w / 2, y, w / 2, w), ColourOf(second));
        var theme = _ed.Theme;
        if (theme != null && theme.Shooters.TryGetValue(cell.Kind, out var s) && _ed.Templates.Shooters.TryGetValue(s.Name, out var d)
            && d.Strategy == Game.Assets.TargetingKind.IgnoreSorting)
        {
            // A sniper's scope.
            RL.DrawCircleLinesV(centre, w * 0.3f, RColor.Black);
            RL.DrawLineEx(centre - new Vector2(w * 0.4f, 0), centre + new Vector2(w * 0.4f, 0), 2, RColor.Black);
        }
        if (_symbols && size >= 20) DrawSymbol(cell.First, centre, size);
    }

    private void DrawSymbol(int colour, Vector2 centre, float size)
    {
        // A colour the theme lacks has no symbol to look up, so nothing is drawn for it.
        if (_ed.Theme == null || !_ed.Theme.ColorIDs.ContainsKey(colour)) return;
        var name = Game.Accessibility.ColorSymbols.Name(_ed.Theme.Symbols.SymbolOf(colour));
        Text(name[..1].ToUpperInvariant(), centre.X - size * 0.12f, centre.Y - size * 0.22f, size * 0.45f, RColor.White);
    }

    private void DrawMark(Vector2 centre, float size, string text) => Text(text, centre.X - size * 0.3f, centre.Y - size * 0.25f, size * 0.4f, Dim);

    /// <summary>
    /// The panel's pen: the top of the next line, in window pixels with the scroll taken off. Lines
    /// moves it down itself; after Text and Button the caller must.
    /// </summary>
    private float _y;
    /// <summary>
    /// _panelTop and _panelLeft are set at the start of DrawPanel for Clicked, so a button drawn
    /// before that would be tested against the last frame's edges.
    /// </summary>
    private int _panelScroll, _panelTop, _panelLeft;
    /// <summary>
    /// Where the panel's content ended in the last frame, as if unscrolled; it limits the scroll in
    /// the next one.
    /// </summary>
    private float _panelBottom;

    private void DrawPanel(Layout l)
    {
        float x = l.PanelX + 12;
        float w = l.Width - l.PanelX - 24;
        (_panelLeft, _panelTop) = (l.PanelX, l.PanelY);
        RL.BeginScissorMode(l.PanelX, l.PanelY, l.Width - l.PanelX, l.Height - 28 - l.PanelY);
        // The panel stops above the 28 pixels of the status line. With content down to 1200 in a
        // window 900 high, the scroll goes up to 1200 - 872 = 328. A shorter content pulls the
        // scroll back.
        _panelScroll = Math.Min(_panelScroll, Math.Max(0, (int)_panelBottom - (l.Height - 28)));
        _y = l.PanelY + 10 - _panelScroll;
        Text($"{Path.GetFileName(_ed.FilePath)}{(_ed.Dirty ? " *" : "")}{(_ed.IsNew ? " (new)" : "")}", x, _y, 24, Ink);
        _y += 30;
        if (_ed.OpenedBroken != null) Lines(_ed.OpenedBroken, x, w, Bad);

        var bx = x;
        // Button draws, moves bx past itself and tells whether it was pressed, so the action runs
        // in the middle of drawing. What is drawn further down already shows the change.
        if (Button(ref bx, _proof == null ? "Prove (P)" : "Cancel (Esc)")) { if (_proof == null) Prove(); else CancelProof("cancelled"); }
        if (Button(ref bx, "Play (F5)")) Play();
        if (Button(ref bx, "Save (Ctrl+S)")) SaveNow(quitAfter: false);
        if (Button(ref bx, "Undo")) Say(_ed.Undo() ? "undone" : "nothing to undo");
        if (Button(ref bx, "Redo")) Say(_ed.Redo() ? "redone" : "nothing to redo");
        if (Button(ref bx, "List (L)")) _typing = "";
        _y += 34;
        bx = x;
        if (Button(ref bx, _draft == null ? "Draft (D)" : "Cancel draft (Esc)")) { if (_draft == null) Draft(); else CancelDraft("cancelled"); }
        if (Button(ref bx, $"recipe {RecipeName() ?? "none"} (E)")) NextRecipe();
        if (_draft != null)
        {
            // Measured against the search's time limit, so the bar shows time used and not work
            // done; it stops at full if the draft runs on.
            var fraction = (float)Math.Min(1, _draft.Seconds / new SearchLimits().MaxRealTime);
            Text(string.Create(CultureInfo.InvariantCulture, $"drafting at seed {_draft.Seed}… {_draft.Seconds:0.0} s"), bx, _y + 2, 16, Ink);
            RL.DrawRectangle((int)bx, (int)_y + 21, 160, 6, GridLine);
            RL.DrawRectangle((int)bx, (int)_y + 21, (int)(160 * fraction), 6, Cursor);
        }
        else if (_lastSeed != 0) Text($"last seed {_lastSeed}", bx, _y + 5, 16, Dim);
        _y += 34;
        if (CurrentAsk() is { } ask)
        {
            // The draft's size, colours and difficulty: a key each (Shift lowers), or the buttons.
            bx = x;
            Text("asks for", bx, _y + 5, 16, Dim);
            bx += 70;
            // Works on bx and _y of the method around it, so each field starts where the last one
            // ended. The 80 in the test is room for the two buttons beside the label.
            void Field(string label, Func<DraftAsk, DraftAsk> less, Func<DraftAsk, DraftAsk> more)
            {
                // A narrow panel (a portrait window) takes the fields on more lines.
                if (bx + _font.Measure(label, 16) + 80 > x + w)
                {
                    bx = x + 70;
                    _y += 34;
                }
                if (Button(ref bx, "-")) Ask(less);
                Text(label, bx, _y + 5, 16, Ink);
                bx += _font.Measure(label, 16) + 6;
                if (Button(ref bx, "+")) Ask(more);
                bx += 6;
            }
            Field($"{ask.Columns} columns (A)", a => a with { Columns = a.Columns - 1 }, a => a with { Columns = a.Columns + 1 });
            Field($"{ask.Rows} rows (W)", a => a with { Rows = a.Rows - 1 }, a => a with { Rows = a.Rows + 1 });
            Field($"{ask.Colours} colours (O)", a => a with { Colours = a.Colours - 1 }, a => a with { Colours = a.Colours + 1 });
            Field($"difficulty {ask.Difficulty} (H)", a => a with { Difficulty = a.Difficulty - DraftAsk.DifficultyStep },
                a => a with { Difficulty = a.Difficulty + DraftAsk.DifficultyStep });
            _y += 34;
        }
        if (_draft == null && _draftProblem != null) { Lines(_draftProblem, x, w, Bad); _y += 4; }

        // Palette and kinds.
        Text($"Paint {(_grid == EditorGrid.Targets ? "targets" : "shooters")} (Tab)   colour 1-9, second Shift+1-9, kind K", x, _y, 16, Dim);
        _y += 20;
        var px = x;
        for (var i = 0; i < Palette.Count; i++)
        {
            var id = Palette[i];
            var r = new Raylib_cs.Rectangle(px, _y, 34, 34);
            RL.DrawRectangleRec(r, ColourOf(id));
            if (i == _colour) RL.DrawRectangleLinesEx(r, 3, Cursor);
            if (i == _second) RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(px + 5, _y + 5, 24, 24), 2, Ink);
            Text((i + 1).ToString(CultureInfo.InvariantCulture), px + 3, _y + 2, 14, RColor.Black);
            if (_symbols && _ed.Theme != null) Text(Game.Accessibility.ColorSymbols.Name(_ed.Theme.Symbols.SymbolOf(id)), px, _y + 36, 11, Dim);
            // A click chooses the first colour; the second is chosen with Shift and a digit.
            if (Clicked(r)) _colour = i;
            // Room for the symbol's name under each colour.
            px += _symbols ? 62 : 40;
        }
        _y += _symbols ? 52 : 42;
        var kinds = _grid == EditorGrid.Targets ? TargetKinds : ShooterKinds;
        var chosen = _grid == EditorGrid.Targets ? _targetKind : _shooterKind;
        for (var i = 0; i < kinds.Count; i++)
        {
            var r = new Raylib_cs.Rectangle(x, _y, w / 2f - 4, 20);
            if (i == chosen) RL.DrawRectangleRec(r, new RColor(70, 76, 92, 255));
            Text(KindName(_grid, kinds[i]), x + 4, _y + 2, 15, i == chosen ? Ink : Dim);
            if (Clicked(r)) { if (_grid == EditorGrid.Targets) _targetKind = i; else _shooterKind = i; }
            _y += 21;
        }

        // Settings.
        _y += 6;
        var s = _ed.State;
        Text($"theme {s.Theme} (T)   tutorial {s.Tutorial ?? "none"} (U)   symbols {(_symbols ? "on" : "off")} (G)", x, _y, 16, Ink);
        _y += 20;
        Text(string.Create(CultureInfo.InvariantCulture, $"spacing {s.Spacing:0.##} (, .)   playerUnitSpacing {s.PlayerUnitSpacing:0.##} (; ')   moveSpeedY {s.MoveSpeedY:0.##} ([ ])"), x, _y, 16, Ink);
        _y += 20;
        var sum = _ed.Summary;
        Text($"block {sum.TargetGrid.Columns}x{sum.TargetGrid.Rows} (at most {Game.Assets.AssetLimits.MaxTargetColumns}x{Game.Assets.AssetLimits.MaxTargetRows}, {Game.Assets.AssetLimits.MaxTargets} targets)   bank {sum.ShooterGrid.Columns}x{sum.ShooterGrid.Rows} (at most {Game.Assets.AssetLimits.MaxShooterColumns}x{Game.Assets.AssetLimits.MaxShooterRows})", x, _y, 15, Dim);
        _y += 19;
        Lines("Insert adds a row, Shift+Insert a column, Ctrl+Del removes the row, Ctrl+Shift+Del the column; R, C fill the row, the column; Shift+arrows select, Ctrl+arrows move it", x, w, Dim);
        _y += 6;

        // Summaries, one colour a line.
        // Columns at fixed places: the font is proportional.
        var cols = new[] { x + 16, x + 150, x + 220, x + 290, x + 370, x + 430 };
        string[] heads = { "colour", "targets", "health", "shooters", "ammo" };
        for (var i = 0; i < heads.Length; i++) Text(heads[i], cols[i], _y, 16, Dim);
        _y += 19;
        foreach (var c in sum.Colours)
        {
            RL.DrawRectangle((int)x, (int)_y + 2, 12, 12, ColourOf(c.Colour));
            var colour = c.Short ? Bad : Ink;
            Text($"{c.Colour} {c.Name}", cols[0], _y, 16, colour);
            Text(c.Targets.ToString(CultureInfo.InvariantCulture), cols[1], _y, 16, colour);
            Text(c.Health.ToString(CultureInfo.InvariantCulture), cols[2], _y, 16, colour);
            Text(c.Shooters.ToString(CultureInfo.InvariantCulture), cols[3], _y, 16, colour);
            Text(c.Ammo.ToString(CultureInfo.InvariantCulture), cols[4], _y, 16, colour);
            if (c.Short) Text("short", cols[5], _y, 16, Bad);
            _y += 18;
        }
        Text(string.Create(CultureInfo.InvariantCulture, $"total: {sum.TotalEnemyCount} targets, health {sum.TotalEnemyHealth}, {sum.TotalPlayerUnitCount} shooters, ammo {sum.TotalAmmo}"), x, _y, 16, Ink);
        _y += 26;

        // Problems, then the proof.
        if (_ed.Problems.Count == 0) { Text("no problems: the level loads and nothing rules it out", x, _y, 16, Good); _y += 22; }
        else
        {
            Text($"{_ed.Problems.Count} problem{(_ed.Problems.Count == 1 ? "" : "s")} (outlined in red; click one to go to its cells):", x, _y, 16, Bad);
            _y += 20;
            // Eight problems are listed at most, so that the proof below stays within reach; the
            // heading gives the full number, and the board outlines the cells of them all.
            foreach (var p in _ed.Problems.Take(8))
            {
                // Lines moves _y by as many lines as the text wraps to, so the height to click is
                // known after it has drawn.
                var top = _y;
                Lines(p.Text, x, w, Bad);
                // A click on a problem takes the cursor to the first cell it is about.
                if (p.Places.Count > 0 && Clicked(new Raylib_cs.Rectangle(x, top, w, _y - top)))
                {
                    var place = p.Places[0];
                    _grid = place.Grid;
                    // A problem about a whole row has column -1, which is no place for a cursor;
                    // it goes to the first column.
                    _cursor[_grid] = (place.Row, Math.Max(0, place.Column));
                    _anchor = null;
                    _followCursor = true;
                }
            }
        }
        _y += 6;
        if (_proof != null)
        {
            var fraction = (float)Math.Min(1, _proof.Seconds / new SearchLimits().MaxRealTime);
            Text(string.Create(CultureInfo.InvariantCulture, $"proving… {_proof.Seconds:0.0} s (Esc cancels)"), x, _y, 16, Ink);
            _y += 20;
            RL.DrawRectangle((int)x, (int)_y, (int)w, 8, GridLine);
            RL.DrawRectangle((int)x, (int)_y, (int)(w * fraction), 8, Cursor);
            _y += 14;
        }
        else if (_answer.Count > 0)
        {
            // The proof's lines stay after an edit, with this note in front, until a new proof
            // starts and clears them.
            if (_answerRevision != _ed.Revision) { Text("(proved before the last edit)", x, _y, 15, Dim); _y += 18; }
            foreach (var line in _answer) Lines(line, x, w, line.Contains("NOT WON", StringComparison.Ordinal) ? Bad : Ink);
        }
        // The scroll is added back to get the unscrolled end: a pen at 1090 with a scroll of 100
        // gives 1090 + 100 + 10 = 1200.
        _panelBottom = _y + _panelScroll + 10;
        RL.EndScissorMode();
    }

    private void DrawStatus()
    {
        var h = RL.GetScreenHeight();
        var w = RL.GetScreenWidth();
        if (_question != null)
        {
            // A question needs two lines, so it takes 60 pixels where the status line takes 28 and
            // covers the panel's last lines; the return keeps the message from being drawn over
            // it.
            RL.DrawRectangle(0, h - 60, w, 60, new RColor(70, 40, 30, 255));
            Text(_question.Text, 10, h - 56, 18, Ink);
            Text(_question.Keys, 10, h - 30, 18, Cursor);
            return;
        }
        RL.DrawRectangle(0, h - 28, w, 28, new RColor(12, 13, 16, 255));
        var text = _typing != null ? $"add to levels/levels.json at place (1 first; empty = last): {_typing}_   Enter, Esc" : _message;
        Text(text, 10, h - 24, 18, _typing != null ? Cursor : _messageColour);
    }

    private void Lines(string text, float x, float w, RColor colour)
    {
        var lines = new List<string>();
        // Broken to the width at the same size it is drawn in, 15; with another size the lines
        // would overrun the panel or end early.
        _font.Wrap(text, 15, w, lines);
        foreach (var line in lines)
        {
            Text(line, x, _y, 15, colour);
            _y += 17;
        }
    }

    private bool Button(ref float x, string label)
    {
        // The width follows the label, so a button whose label changes, such as Prove and Cancel,
        // pushes the ones after it along.
        var w = _font.Measure(label, 16) + 16;
        var r = new Raylib_cs.Rectangle(x, _y, w, 28);
        var over = RL.CheckCollisionPointRec(RL.GetMousePosition(), r);
        RL.DrawRectangleRec(r, over ? new RColor(90, 98, 118, 255) : new RColor(62, 68, 84, 255));
        Text(label, x + 8, _y + 5, 16, Ink);
        x += w + 6;
        return Clicked(r);
    }

    // Only where the panel shows: a control scrolled out of it takes no press.
    private bool Clicked(Raylib_cs.Rectangle r) =>
        RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && RL.CheckCollisionPointRec(RL.GetMousePosition(), r) && RL.GetMousePosition().Y >= _panelTop
        && RL.GetMousePosition().X >= _panelLeft;

    private void Text(string text, float x, float y, float size, RColor colour) => _font.Draw(text, new Vector2(x, y), size, colour);

    public void Screenshot(string path)
    {
        // Copies what the window shows now, so a frame must have been drawn before; the runner
        // calls this right after Frame. The image is raylib's own memory, hence the finally.
        var image = RL.LoadImageFromScreen();
        try
        {
            GuardedFile.WriteAtomic(Path.GetFullPath(path), FrameDrawer.EncodePng(image));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Stops a running proof (the window is going away, or the level is about to be played).</summary>
    public void StopProof()
    {
        // Cancelling also sets the status message, which Remember then carries into the next
        // window. Dispose ends both without a message.
        if (_proof != null) CancelProof("cancelled");
        if (_draft != null) CancelDraft("cancelled");
    }

    private bool _disposed;

    /// <summary>
    /// The rate without the start-up: settled at 60 frames and 1.0 s, with 360 frames at 6.0 s,
    /// gives 300 / 5 = 60.0. Less than half a second past that point is too short to judge, and the
    /// text stays empty.
    /// </summary>
    private string Settled() => _settled is { } s && _shownFor > s.Seconds + 0.5
        ? string.Create(CultureInfo.InvariantCulture, $" ({(_frames - s.Frames) / (_shownFor - s.Seconds):0.0} after the first second, {_late} frames over 17.5 ms, {_pacer.Resets} more than a frame late)")
        : "";

    public void Dispose()
    {
        // The runner disposes the window before playing and its using does so again, so a second
        // call must do nothing.
        if (_disposed) return;
        _disposed = true;
        // A proof outlives no window: its process goes with it; the preview's world and textures go too.
        _proof?.Dispose();
        _proof = null;
        _draft?.Dispose();
        _draft = null;
        // Texture, renderer and font live in the window's graphics context, so they are freed
        // before CloseWindow takes it away.
        CloseScene();
        // A single frame has no time between frames; the test keeps the divisions by _frames - 1
        // and _shownFor from dividing by zero.
        if (_frames > 1)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[Editor] {_frames} frames drawn, {(_frames - 1) / _shownFor:0.0} fps{Settled()}, {_workTotal / (_frames - 1):0.00} ms of work a frame (worst {_workWorst:0.00} ms); the scene: worst update {_syncWorst:0.00} ms, drawn {_drawn} times, {(_drawn == 0 ? 0 : _drawnTotal / _drawn):0.00} ms each (worst {_drawnWorst:0.00} ms)"));
        _font.Dispose();
        RL.CloseWindow();
    }
}

/// <summary>What a reopened editor window picks up again.</summary>
public sealed record EditorWindowMemory(EditorGrid Grid, (int, int) TargetCursor, (int, int) ShooterCursor, int Colour, int Second, int TargetKind, int ShooterKind,
    bool Symbols, int TargetTop, string Message);
