using System.Runtime.CompilerServices;
/// <summary>
/// The live target block: builds it from a level, advances it down the lane during play, fast-forwards while
/// nothing is in range, and counts the kills down to the level's completion.
/// </summary>
public sealed class TargetSpawner : Behaviour
{
    static TargetSpawner() => World.RegisterStaticReset(ResetStatics);

    private const float FastForwardScale = 4f;
    private const int CheckInterval = 30;
    /// <summary>Figures of a finished block <see cref="ClearAhead"/> destroys a frame (about 2 ms of work).</summary>
    public const int ClearAheadPerFrame = 200;

    public float moveSpeed = -0.25f;
    /// <summary>Figures built ahead for the block; the spawn builds what it does not find there.</summary>
    public FigureReserve? reserve;

    public static TargetBehaviour?[,] TargetsGrid = new TargetBehaviour?[0, 0];
    private static GameObject? helmetParent;
    public static Transform HelmetParent => helmetParent!.transform;

    private TargetData?[,] _units = new TargetData?[0, 0];
    public static bool canRun;
    public static uint currentEnemyCount;
    private uint frame;
    private bool _clearingAhead;

    private static void ResetStatics()
    {
        TargetsGrid = new TargetBehaviour?[0, 0];
        helmetParent = null;
        canRun = false;
        currentEnemyCount = 0;
    }

    /// <summary>Frames the block has advanced; never reset (the fast-forward check runs on every 30th).</summary>
    public uint Frame => frame;

    protected override void OnEnable() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnGameStateChanged;

    public void Initialize(LevelData levelData)
    {
        Clear();
        GetData(levelData);
        Spawn(levelData);
        moveSpeed = -levelData.MoveSpeedY;
    }

    /// <summary>
    /// Takes a finished block away a slice a frame while the screen is covered, so the load that follows has less to
    /// destroy in its own frame (a large block's destruction is most of a restart frame otherwise). Its level has
    /// ended, so nothing plays on it any more: the shots still in flight go now, as the load would send them; the
    /// load destroys whatever is left.
    /// </summary>
    public void ClearAhead()
    {
        if (canRun) return;
        BulletPool.instance.Kill();
        _clearingAhead = true;
    }

    private void ClearSome()
    {
        // Destroyed figures leave the list at the end of the frame, so each frame takes the last ones still there.
        var own = transform.children;
        var end = Math.Max(own.Count - ClearAheadPerFrame, 0);
        for (var i = own.Count - 1; i >= end; i--) Object.Destroy(own[i].gameObject);
        if (end == 0) _clearingAhead = false;
    }

    public void Clear()
    {
        _clearingAhead = false;
        if (helmetParent.Exists())
        {
            var children = helmetParent!.transform.children;
            for (var i = 0; i < children.Count; i++) Tweens.Kill(children[i].gameObject);
            Object.Destroy(helmetParent);
        }
        helmetParent = new GameObject("HelmetParent", gameObject.World);
        canRun = false;
        var own = transform.children;
        for (var i = 0; i < own.Count; i++) Object.Destroy(own[i].gameObject);
        transform.position = new Vector3(0f, -0.5f, 0f);
    }

    public void GetData(LevelData levelData)
    {
        var grid = levelData.TargetUnits;
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        _units = new TargetData?[rows, cols];
        TargetsGrid = new TargetBehaviour?[rows, cols];
        currentEnemyCount = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var cell = grid[r, c];
                if (cell == null) continue;
                if (cell.Id >= 0) currentEnemyCount++;
                _units[r, c] = new TargetData(cell);
            }
        // Helmets knocked off in play are parented here one by one.
        if (helmetParent.Exists()) helmetParent!.transform.ReserveChildren((int)currentEnemyCount);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Spawn(LevelData levelData)
    {
        var theme = levelData.LevelTheme!;
        int rows = _units.GetLength(0), cols = _units.GetLength(1);
        var s = levelData.Spacing;
        var offset = s * (cols - 1) * 0.5f;
        var z0 = transform.position.Z;
        for (var i = rows - 1; i >= 0; i--)
            for (var j = 0; j < cols; j++)
            {
                var cell = _units[i, j];
                if (cell == null || !theme.Targets.TryGetValue(cell.Id, out var template)) continue;
                var pos = new Vector3(s * j - offset, transform.position.Y, z0 + (rows - 1 - i));
                var go = reserve != null && reserve.Take(template) is { } built
                    ? Object.Place(built, pos, template.Rotation)
                    : Object.Instantiate(template, pos, template.Rotation);
                go.transform.SetParent(transform, true);
                var local = go.transform.localPosition;
                go.transform.localPosition = new Vector3(local.X, 0f, local.Z);
                var target = go.GetComponent<TargetBehaviour>()!;
                target.SetColorID(cell.ColorIDs[0], theme);
                go.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Target-{0} : {1}", i, j);
                TargetsGrid[i, j] = target;
            }
    }

    public void StartMovement()
    {
        if (canRun) return;
        canRun = true;
        int rows = TargetsGrid.GetLength(0), cols = TargetsGrid.GetLength(1);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var t = TargetsGrid[r, c];
                if (t.Exists()) t!.Run(0.5f);
            }
    }

    private void OnGameStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.Complete:
            case GameState.Fail:
                canRun = false;
                Time.timeScale = 1f;
                break;
            case GameState.Gameplay:
                StartMovement();
                break;
            default:
                Time.timeScale = 1f;
                break;
        }
    }

    protected override void Update()
    {
        if (_clearingAhead && !canRun) ClearSome();
        if (!canRun) return;
        var f = frame;
        frame = unchecked(frame + 1);
        if (f % CheckInterval == 0)
        {
            var any = AnyFrontTargetInRange(TargetsGrid);
            var scale = Time.timeScale;
            if (!any && Approximately(scale, 1f)) Time.timeScale = FastForwardScale;
            else if (any && Approximately(scale, FastForwardScale)) Time.timeScale = 1f;
        }
        transform.position += new Vector3(0f, 0f, moveSpeed * Time.deltaTime);
    }

    /// <summary>
    /// Whether the front-target scan (the list FirstColumnTargeting offers) would be non-empty. Only its emptiness
    /// matters here, so the scan stops at the first hit and builds no list.
    /// </summary>
    public static bool AnyFrontTargetInRange(TargetBehaviour?[,] grid)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        for (var r = rows - 1; r >= 0; r--)
            for (var c = 0; c < cols; c++)
            {
                var t = grid[r, c];
                if (t == null || !t.IsAliveUnit) continue;
                if (t.WorldPosition.Length() > TwoDArrayExtensions.Range) break;
                return true;
            }
        return false;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static void RemoveEnemy(TargetBehaviour enemy)
    {
        int rows = TargetsGrid.GetLength(0), cols = TargetsGrid.GetLength(1);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                if (!ReferenceEquals(TargetsGrid[r, c], enemy)) continue;
                TargetsGrid[r, c] = null;
                currentEnemyCount--;
                LevelManager.instance.OnEnemyKilled(currentEnemyCount);
                if (currentEnemyCount == 0) GameManager.ChangeGameState?.Invoke(GameState.Complete);
                return;
            }
    }
}
