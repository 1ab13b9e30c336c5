using Game.Play.Session;
using Game.Scene;

namespace Game.Editor;

/// <summary>
/// The edited level standing in the game's own scene: built once by the scene builder (headless, never played),
/// then kept in step with every edit. A change of cells only touches those cells' figures (a recolour, or one figure
/// swapped for another), so painting on the largest block costs a fraction of a frame; a change of shape, spacing or
/// theme loads the level again as the game does. The world is the process's one: the board goes before a play.
/// </summary>
public sealed class SceneBoard : IDisposable
{
    /// <summary>How high above a grid's floor its cells are picked and outlined: about the middle of a figure, where a press lands.</summary>
    public const float TargetLift = 0.45f, ShooterLift = 0.35f;

    private readonly HeadlessHost _host;
    private readonly GameSession _session;
    private readonly SceneContext _scene;
    private readonly string _fileName;
    private LevelState? _shown;
    private int _revision = -1;

    /// <summary>Rows the block stands advanced toward the bank, to bring the back of a tall block into view; rows past the front are hidden.</summary>
    public int Advance { get; private set; }

    /// <summary>Bumped whenever what the scene shows changes (the window draws its picture again then).</summary>
    public int Version { get; private set; }

    /// <summary>Why the last edit could not be shown (the level does not load); the last shown level stays.</summary>
    public string? Problem { get; private set; }

    public Camera Camera { get; private set; } = null!;
    public World World => _host.World;

    /// <param name="start">
    /// False builds the scene without waking it, so it may be built on another thread while the window opens;
    /// <see cref="Start"/> then wakes it on the thread that draws it.
    /// </param>
    public SceneBoard(string assetsDirectory, string fileName, bool start = true)
    {
        _fileName = fileName;
        // No data folder: nothing the editor's scene does is stored.
        _host = new HeadlessHost(new WorldOptions { Seed = Game.Play.Solver.SceneLevelPlay.DefaultSeed }) { FixedDelta = 1f / 60f };
        try
        {
            _session = GameSession.Build(_host, new GameSetup
            {
                AssetsDirectory = assetsDirectory,
                Services = Services.ServiceSets.CreateRecording(),
                WithBootstrap = false,
            });
            _scene = _session.Scene;
            if (start) Start();
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    public bool Started { get; private set; }

    /// <summary>Wakes the built scene (once).</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        _session.Start(_host);
        _scene.Splash.gameObject.SetActive(false);
        Camera = FindCamera() ?? throw new InvalidOperationException("the game's scene has no camera");
    }

    private Camera? FindCamera()
    {
        foreach (var go in _host.World.Objects)
            if (go.IsAlive && go.activeInHierarchy && go.GetComponent<Camera>() is { enabled: true } c) return c;
        return null;
    }

    private static TargetSpawner Spawner => LevelManager.instance.targetSpawner!;
    private static ShooterManager Shooters => LevelManager.instance.shooterManager!;

    /// <summary>The editor's revision last brought in (shown, or refused with <see cref="Problem"/>).</summary>
    public int Revision => _revision;

    /// <summary>The level the figures show, if any has loaded yet.</summary>
    public LevelState? Shown => _shown;

    /// <summary>Brings the scene to the editor's level; true when it shows this revision.</summary>
    public bool Show(LevelEditor editor)
    {
        if (editor.Revision == _revision) return Problem == null;
        _revision = editor.Revision;
        if (!editor.Loads)
        {
            Problem = "the level does not load";
            return false;
        }
        var state = editor.State;
        var theme = _scene.Board.Assets.Themes.TryGetValue(state.Theme, out var t) ? t : null;
        try
        {
            if (_shown == null || theme == null || _shown.Theme != state.Theme) Load(editor.Text);
            else
            {
                // Rows, columns or a spacing of one grid: that grid is laid out again, the other only patched.
                if (SameBlock(_shown, state)) PatchTargets(_shown, state, theme);
                else LayOutTargets(_shown, state, theme);
                if (SameBank(_shown, state)) PatchShooters(_shown, state, theme);
                else LoadShooters(editor.Text);
                // No frame is stepped: a step of the largest block costs tens of milliseconds, and nothing here needs
                // one. The figures taken away go now (a long session would pile them up otherwise); a new one stands in
                // its resting pose.
                _host.World.FlushDestroys();
            }
        }
        catch (Game.Assets.AssetException e)
        {
            Problem = e.Message;
            return false;
        }
        _shown = state.Clone();
        Problem = null;
        Version++;
        return true;
    }

    private static bool SameBlock(LevelState a, LevelState b) =>
        a.Spacing == b.Spacing && a.Targets.Rows == b.Targets.Rows && a.Targets.Columns == b.Targets.Columns;

    private static bool SameBank(LevelState a, LevelState b) =>
        a.PlayerUnitSpacing == b.PlayerUnitSpacing && a.Shooters.Rows == b.Shooters.Rows && a.Shooters.Columns == b.Shooters.Columns;

    private void Load(string text)
    {
        var level = _scene.Board.Assets.LoadLevelText(text, _fileName);
        Spawner.transform.position = new Vector3(0f, -0.5f, 0f);
        LevelManager.instance.LoadLevel(level);
        // The old figures go now. No frame is stepped (on the largest block a step costs as much as the load): the
        // new figures stand in their resting pose, as a patched one does.
        _host.World.FlushDestroys();
        Advance = Math.Clamp(Advance, 0, Math.Max(0, level.TargetUnits.GetLength(0) - 1));
        PlaceBlock();
    }

    /// <summary>Only the cells that changed: same kind, a new colour; another kind, another figure.</summary>
    private void PatchTargets(LevelState from, LevelState to, LevelTheme theme)
    {
        for (var r = 0; r < to.Targets.Rows; r++)
            for (var c = 0; c < to.Targets.Columns; c++)
                if (from.Targets[r, c] != to.Targets[r, c])
                    PatchTarget(r, c, from.Targets[r, c], to.Targets[r, c], theme, to);
    }

    private void PatchShooters(LevelState from, LevelState to, LevelTheme theme)
    {
        for (var r = 0; r < to.Shooters.Rows; r++)
            for (var c = 0; c < to.Shooters.Columns; c++)
                if (from.Shooters[r, c] != to.Shooters[r, c])
                    PatchShooter(r, c, to.Shooters[r, c], theme, to);
    }

    /// <summary>
    /// The block in a new shape (a row or column added or taken, another spacing): every figure of a kind is as good as
    /// another of it, so the standing ones are moved to the new cells and recoloured, and only the difference in each
    /// kind's count is built or taken away. On the largest block that is a few milliseconds; a load is tens of them.
    /// </summary>
    private void LayOutTargets(LevelState from, LevelState to, LevelTheme theme)
    {
        var old = TargetSpawner.TargetsGrid;
        var spare = new Dictionary<int, Stack<TargetBehaviour>>();
        for (var r = 0; r < old.GetLength(0); r++)
            for (var c = 0; c < old.GetLength(1); c++)
                if (old[r, c] is { } t && from.Targets[r, c] is { } cell)
                {
                    if (!spare.TryGetValue(cell.Kind, out var stack)) spare[cell.Kind] = stack = new Stack<TargetBehaviour>();
                    stack.Push(t);
                }
        var grid = new TargetBehaviour?[to.Targets.Rows, to.Targets.Columns];
        TargetSpawner.TargetsGrid = grid;
        var rows = to.Targets.Rows;
        var offset = to.Spacing * (to.Targets.Columns - 1) * 0.5f;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < to.Targets.Columns; c++)
            {
                if (to.Targets[r, c] is not { } cell || !theme.Targets.TryGetValue(cell.Kind, out var template)) continue;
                if (spare.TryGetValue(cell.Kind, out var stack) && stack.Count > 0)
                {
                    var t = stack.Pop();
                    t.transform.localPosition = new Vector3(to.Spacing * c - offset, 0f, rows - 1 - r);
                    if (t.ColorID != cell.First) t.SetColorID(cell.First, theme);
                    t.gameObject.name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Target-{r} : {c}");
                    grid[r, c] = t;
                }
                else grid[r, c] = NewTarget(template, cell, r, c, theme, to);
            }
        foreach (var stack in spare.Values)
            foreach (var t in stack)
            {
                t.gameObject.SetActive(false);
                Object.Destroy(t.gameObject);
            }
        Advance = Math.Clamp(Advance, 0, Math.Max(0, rows - 1));
        PlaceBlock();
    }

    /// <summary>The bank in a new shape: built again as a load builds it (at most 240 figures), and the camera fitted to it.</summary>
    private void LoadShooters(string text)
    {
        var level = _scene.Board.Assets.LoadLevelText(text, _fileName);
        Shooters.Initialize(level.PlayerUnits, level);
        foreach (var go in _host.World.Objects)
            if (go.IsAlive && go.GetComponent<CameraFit>() is { } fit) fit.Fit();
    }

    private void PatchTarget(int r, int c, EditorCell? was, EditorCell? now, LevelTheme theme, LevelState level)
    {
        var grid = TargetSpawner.TargetsGrid;
        var old = grid[r, c];
        if (old != null && was is { } w && now is { } n && w.Kind == n.Kind && theme.ColorIDs.ContainsKey(n.First))
        {
            old.SetColorID(n.First, theme);
            return;
        }
        if (old != null)
        {
            old.gameObject.SetActive(false);
            Object.Destroy(old.gameObject);
            grid[r, c] = null;
        }
        if (now is not { } cell || !theme.Targets.TryGetValue(cell.Kind, out var template)) return;
        grid[r, c] = NewTarget(template, cell, r, c, theme, level);
        if (level.Targets.Rows - 1 - r < Advance) grid[r, c]!.gameObject.SetActive(false);
    }

    private static TargetBehaviour NewTarget(Template template, EditorCell cell, int r, int c, LevelTheme theme, LevelState level)
    {
        var rows = level.Targets.Rows;
        var offset = level.Spacing * (level.Targets.Columns - 1) * 0.5f;
        var go = Object.Instantiate(template, Vector3.Zero, template.Rotation);
        go.transform.SetParent(Spawner.transform, false);
        go.transform.localPosition = new Vector3(level.Spacing * c - offset, 0f, rows - 1 - r);
        go.transform.localRotation = template.Rotation;
        var target = go.GetComponent<TargetBehaviour>()!;
        target.SetColorID(cell.First, theme);
        go.name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Target-{r} : {c}");
        return target;
    }

    private static void PatchShooter(int r, int c, EditorCell? now, LevelTheme theme, LevelState level)
    {
        var grid = Shooters.ShooterGrid;
        if (grid[r, c] is { } old)
        {
            old.gameObject.SetActive(false);
            Object.Destroy(old.gameObject);
            grid[r, c] = null;
        }
        if (now is not { } cell || !theme.Shooters.TryGetValue(cell.Kind, out var template)) return;
        var home = Shooters.CellPositions[r, c];
        var go = Object.Instantiate(template, home, template.Rotation);
        go.transform.SetParent(Shooters.parent, true);
        var shooter = go.GetComponent<ShooterBehaviour>()!;
        shooter.Color[0] = theme.GetColorWithID(cell.First);
        shooter.Color[1] = cell.Kind == Game.Play.Solver.LevelChecks.TwoColourKind ? theme.GetColorWithID(cell.Second) : shooter.Color[0];
        shooter.UpdateColors();
        go.name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Shooter-{r}:{c}");
        grid[r, c] = shooter;
    }

    /// <summary>The colour-blind symbols on the figures, as the game's "Symbols" switch shows them (nothing stored).</summary>
    public bool Symbols
    {
        get => RenderRegistry.Of(World).DecalsShown;
        set
        {
            if (value == Symbols) return;
            RenderRegistry.Of(World).DecalsShown = value;
            Version++;
        }
    }

    /// <summary>Moves the block toward the bank by <paramref name="rows"/> (clamped), hiding the rows that pass the front.</summary>
    public void SetAdvance(int rows)
    {
        var most = Math.Max(0, (_shown?.Targets.Rows ?? 1) - 1);
        rows = Math.Clamp(rows, 0, most);
        if (rows == Advance) return;
        Advance = rows;
        PlaceBlock();
        Version++;
    }

    private void PlaceBlock()
    {
        Spawner.transform.position = new Vector3(0f, -0.5f, -Advance);
        var grid = TargetSpawner.TargetsGrid;
        var rows = grid.GetLength(0);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < grid.GetLength(1); c++)
                if (grid[r, c] is { } t && t.gameObject.IsAlive)
                {
                    var show = rows - 1 - r >= Advance;
                    if (t.gameObject.activeSelf != show) t.gameObject.SetActive(show);
                }
    }

    // ---------------- where cells are ----------------

    /// <summary>The middle of a cell, at the height it is picked at, in world space.</summary>
    public Vector3 CellCentre(EditorGrid grid, int row, int column)
    {
        var level = _shown!;
        if (grid == EditorGrid.Targets)
        {
            var offset = level.Spacing * (level.Targets.Columns - 1) * 0.5f;
            var p = Spawner.transform.position;
            return new Vector3(level.Spacing * column - offset, p.Y + TargetLift, p.Z + level.Targets.Rows - 1 - row);
        }
        var home = Shooters.CellPositions[row, column];
        return home with { Y = home.Y + ShooterLift };
    }

    /// <summary>The half sizes of a cell of the grid along x (its column pitch) and z (a row).</summary>
    public Vector2 CellHalf(EditorGrid grid) =>
        grid == EditorGrid.Targets ? new Vector2(_shown!.Spacing / 2f, 0.5f) : new Vector2(_shown!.PlayerUnitSpacing / 2f, 0.5f);

    /// <summary>Whether a row of the grid stands in the scene now (not advanced past the front).</summary>
    public bool RowShown(EditorGrid grid, int row) => grid == EditorGrid.Shooters || _shown!.Targets.Rows - 1 - row >= Advance;

    /// <summary>A cell's corner on screen (pixels of a picture of the given size).</summary>
    public Vector2 ToScreen(Vector3 world, int width, int height)
    {
        // The camera only moves when the level loads: its matrices are made once per picture, not per corner.
        if (_projectedFor != (Version, width, height))
        {
            _viewProjection = Camera.ViewMatrix * Camera.ProjectionMatrix(width / (float)Math.Max(1, height));
            _projectedFor = (Version, width, height);
        }
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector2((clip.X / w + 1f) * 0.5f * width, (1f - clip.Y / w) * 0.5f * height);
    }

    private Matrix4x4 _viewProjection;
    private (int, int, int) _projectedFor = (-1, 0, 0);

    /// <summary>The cell under a point of a picture of the given size, through the camera that drew it.</summary>
    public (EditorGrid Grid, int Row, int Column)? Hit(Vector2 point, int width, int height)
    {
        if (_shown == null) return null;
        var ray = Camera.ScreenPointToRay(point, width, height);
        // The block first: it lies beyond the bank, so a ray that crosses its floor there means it.
        foreach (var grid in new[] { EditorGrid.Targets, EditorGrid.Shooters })
        {
            var cells = _shown.Grid(grid);
            if (cells.Rows == 0 || cells.Columns == 0) continue;
            var origin = CellCentre(grid, 0, 0);
            if (MathF.Abs(ray.direction.Y) < 1e-5f) continue;
            var distance = (origin.Y - ray.origin.Y) / ray.direction.Y;
            if (distance <= 0) continue;
            var at = ray.GetPoint(distance);
            var half = CellHalf(grid);
            var column = (int)MathF.Round((at.X - origin.X) / (half.X * 2f));
            // Rows run toward the player in the block (row 0 is its back) and away from it in the bank.
            var pitch = grid == EditorGrid.Shooters && cells.Rows > 1 ? MathF.Max(1e-3f, origin.Z - CellCentre(grid, 1, 0).Z) : 1f;
            var row = (int)MathF.Round((origin.Z - at.Z) / pitch);
            if (!cells.Contains(row, column) || !RowShown(grid, row)) continue;
            return (grid, row, column);
        }
        return null;
    }

    /// <summary>How many rows of the block, counted from its front, show in a picture of the given size.</summary>
    public int RowsInView(int width, int height)
    {
        if (_shown == null || _shown.Targets.Rows == 0) return 1;
        var ray = Camera.ScreenPointToRay(new Vector2(width / 2f, 2f), width, height);
        var y = Spawner.transform.position.Y + TargetLift;
        if (ray.direction.Y > -1e-4f) return _shown.Targets.Rows;
        // Counted from the front line, where the block's front row stands before it advances.
        var far = ray.GetPoint((y - ray.origin.Y) / ray.direction.Y).Z;
        return Math.Max(1, (int)MathF.Floor(far + 0.5f));
    }

    public void Dispose() => _host.Dispose();
}
