/*
 * Holds every shooter either in a waiting grid or in a turret slot and moves it between the two.
 * Initialize fills the grid for a level; a press calls AddShooter, which takes a front-row shooter
 * out of its column, closes the column up and wires the shooter to a turret. Update then drives
 * Fire on each seated shooter, whose events repaint and turn that turret. A seat ends through
 * RemoveShooter once its shooter is spent, or through RemoveRandom, which pushes the shooter back
 * into a column. Slots, turrets and seat positions share one index.
 */
using System.Runtime.CompilerServices;
using Game.Features.AudioSystem._Src;

/// <summary>
/// The player's side of the board: the wait queue of shooters, the turret slots, the per-frame firing loop,
/// the stall check that starts the no-match countdown, and the bank trigger that fails the level.
/// </summary>
public sealed class ShooterManager : Behaviour
{
    static ShooterManager() => World.RegisterStaticReset(() => instance = null!);

    public static ShooterManager instance = null!;

    /// <summary>
    /// Counted in frames, not seconds: at 60 frames per second the stall check looks twice a
    /// second.
    /// </summary>
    private const int StallCheckInterval = 30;
    private const float StallSeconds = 3.0f;
    private const float SendBackJumpPower = 1.4f;
    private const float SendBackJumpSeconds = 0.45f;
    /// <summary>
    /// One array shared by all calls; Turret.Set only reads it, and writing to it would tint every
    /// turret reset later.
    /// </summary>
    private static readonly Color32[] White = { Color32.White, Color32.White };

    // Editor-set by the scene builder (three arrays of the same length).
    public ShooterBehaviour?[] _shooters = new ShooterBehaviour?[3];
    public Turret?[] _turrets = new Turret?[3];
    public Transform?[] _positions = new Transform?[3];
    public Transform? parent;
    public NoMatchUi? noMatchUi;

    private TargetData?[,] _units = new TargetData?[0, 0];
    private ShooterBehaviour?[,] _shooterBehaviours = new ShooterBehaviour?[0, 0];
    /// <summary>
    /// World positions, which the column moves jump to and CameraFit measures, so an empty cell
    /// needs its real place too: left at zero it would stretch the measured box to the origin.
    /// </summary>
    private Vector3[,] positions = new Vector3[0, 0];

    private uint frame;

    /// <summary>The stall check's frame counter (it looks on every 30th); read by the hint's board.</summary>
    public uint StallCheckFrame => frame;
    /// <summary>
    /// Gates firing and the shot timers only; IdleCheck runs regardless.
    /// </summary>
    public bool canRun = true;

    private Action<LevelData>? _onLevelLoaded;
    private Action<GameState>? _onStateChanged;

    /// <summary>The shooter waiting in each cell [row, column]; row 0 is next to the turrets.</summary>
    public ShooterBehaviour?[,] ShooterGrid => _shooterBehaviours;
    /// <summary>The home position of each cell.</summary>
    public Vector3[,] CellPositions => positions;
    public IReadOnlyList<ShooterBehaviour?> Slots => _shooters;
    public IReadOnlyList<Turret?> Turrets => _turrets;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        // The delegates are kept in fields so that OnDisable removes the same ones that were
        // added, and enabling again makes no new ones.
        _onStateChanged ??= GameManagerOnOnGameStateChanged;
        _onLevelLoaded ??= OnLevelLoaded;
        GameManager.GameStateChanged += _onStateChanged;
        LevelManager.LevelLoaded += _onLevelLoaded;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= _onStateChanged;
        LevelManager.LevelLoaded -= _onLevelLoaded;
    }

    // ---- building ----

    public void Initialize(TargetData?[,] units, LevelData levelData)
    {
        // Must come before the spawn: the new shooters become children of the same parent that
        // Clear empties.
        Clear();
        int rows = units.GetLength(0), cols = units.GetLength(1);
        _units = new TargetData?[rows, cols];
        _shooterBehaviours = new ShooterBehaviour?[rows, cols];
        positions = new Vector3[rows, cols];
        for (var i = 0; i < _turrets.Length; i++) _turrets[i]!.Set(White, true);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var cell = units[r, c];
                // The grid gets its own array and entries, so closing up a column here does not
                // blank cells in the caller's array.
                if (cell != null) _units[r, c] = new TargetData(cell);
            }
        SpawnToWaitQueue(levelData);
    }

    public void Clear()
    {
        // Only the slots are emptied here; the grid arrays are replaced by Initialize.
        for (var i = 0; i < _shooters.Length; i++) _shooters[i] = null;
        var children = parent!.children;
        // Seating a shooter does not change its parent, so this removes seated shooters as well as
        // waiting ones.
        for (var i = 0; i < children.Count; i++) Object.Destroy(children[i].gameObject);
    }

    /// <summary>
    /// Builds one shooter per filled cell from _units, which Initialize must have sized together
    /// with positions and _shooterBehaviours. The attribute has the runtime compile the method
    /// fully on its first call instead of going through tiered compilation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SpawnToWaitQueue(LevelData levelData)
    {
        var theme = levelData.LevelTheme!;
        var s = levelData.PlayerUnitSpacing;
        int rows = _units.GetLength(0), n = _units.GetLength(1);
        // Centres the columns on x = 0: with 3 columns and a spacing of 2 the offset is 2, giving
        // x = -2, 0 and 2. Spacing applies across only; rows are always 1 apart in z.
        var offset = s * (n - 1) * 0.5f;
        var z = parent!.position.Z;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < n; c++)
            {
                // Every cell gets its home, also those that start empty: a column that closes up or takes a
                // shooter back moves shooters into them.
                positions[r, c] = HomePosition(new Vector3(s * c - offset, 0f, z - r));
                var cell = _units[r, c];
                // An id the theme has no template for leaves the cell empty, though it keeps its
                // home position.
                if (cell == null || !theme.Shooters.TryGetValue(cell.Id, out var template)) continue;
                var go = Object.Instantiate(template, new Vector3(s * c - offset, 0f, z - r), template.Rotation);
                go.transform.SetParent(parent, true);
                var local = go.transform.localPosition;
                go.transform.localPosition = new Vector3(local.X, 0.2f, local.Z);
                var shooter = go.GetComponent<ShooterBehaviour>()!;
                shooter.Color[0] = theme.GetColorWithID(cell.ColorIDs[0]);
                shooter.Color[1] = theme.GetColorWithID(cell.ColorIDs[1]);
                // Only id 1 keeps two colours. This has to precede UpdateColors, which sets the
                // second ammunition to 0 when both colours match; otherwise a one-colour shooter
                // would keep shots in its second slot.
                if (cell.Id != 1) shooter.Color[1] = shooter.Color[0];
                shooter.UpdateColors();
                positions[r, c] = go.transform.position;
                go.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Shooter-{0}:{1}", r, c);
                _shooterBehaviours[r, c] = shooter;
            }
    }

    /// <summary>
    /// Goes through the parent's local space to give an empty cell the same local height of 0.2
    /// that a spawned shooter gets, whatever the parent's own height.
    /// </summary>
    private Vector3 HomePosition(Vector3 world)
    {
        var local = parent!.InverseTransformPoint(world);
        return parent.TransformPoint(new Vector3(local.X, 0.2f, local.Z));
    }

    // ---- the moves ----

    public void AddShooter(ShooterBehaviour newShooter)
    {
        // A seated shooter is no longer in the grid, so pressing it also ends in the refusal
        // shake.
        if (!IsInFrontRow(newShooter))
        {
            newShooter.ShakeRefused(0.1f, 0.15f, 10, 90);
            return;
        }
        var slot = -1;
        for (var i = 0; i < _shooters.Length; i++)
        {
            if (_shooters[i] != null) continue;
            slot = i;
            break;
        }
        // With every slot taken the press does nothing, and the shooter keeps its place because
        // the grid has not been touched yet.
        if (slot < 0) return;

        RemoveAndShiftFromUnits(newShooter);
        var turret = _turrets[slot]!;
        turret.SetColor(newShooter.Color, newShooter.Ammo, newShooter.secondColorAmmo, newShooter.IsSniper);
        Wire(newShooter, turret);
        _shooters[slot] = newShooter;
        AudioService.instance.PlayAudioByName("Swoosh");
        newShooter.JumpTo(_positions[slot]!.position, 0.5f, 0.2f).SetEase(Ease.OutBounce);
    }

    private bool IsInFrontRow(ShooterBehaviour shooter)
    {
        // Without this, a grid with no rows but some columns would be indexed at row 0 and throw.
        if (_shooterBehaviours.GetLength(0) == 0) return false;
        for (var c = 0; c < _shooterBehaviours.GetLength(1); c++)
            if (ReferenceEquals(_shooterBehaviours[0, c], shooter)) return true;
        return false;
    }

    private static void Wire(ShooterBehaviour shooter, Turret turret)
    {
        shooter.OnColorChanged += turret.ChangeColorHandler;
        shooter.OnFireEnemyPosition += turret.FireHandler;
        shooter.OnFireColor += turret.PlayBulletHandler;
    }

    /// <summary>
    /// Must mirror Wire exactly: a handler left behind would let the shooter go on recolouring and
    /// turning a turret it has left, even after another shooter sits there.
    /// </summary>
    private static void Unwire(ShooterBehaviour shooter, Turret turret)
    {
        shooter.OnColorChanged -= turret.ChangeColorHandler;
        shooter.OnFireEnemyPosition -= turret.FireHandler;
        shooter.OnFireColor -= turret.PlayBulletHandler;
    }

    public void RemoveAndShiftFromUnits(ShooterBehaviour shooterToRemove)
    {
        int rows = _shooterBehaviours.GetLength(0), cols = _shooterBehaviours.GetLength(1);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                if (!ReferenceEquals(_shooterBehaviours[r, c], shooterToRemove)) continue;
                _shooterBehaviours[r, c] = null;
                _units[r, c] = null;
                ShiftUnits(r, c);
                return;
            }
    }

    /// <summary>
    /// Moves everything behind the start cell one row forward and empties the last row. The start
    /// cell is overwritten, so its shooter must already be out. Gaps are carried along, not closed:
    /// A, B, empty, D with A removed becomes B, empty, D, empty. With a single row the loop is
    /// skipped and that row is just cleared.
    /// </summary>
    public void ShiftUnits(int startRow, int startCol)
    {
        var rows = _shooterBehaviours.GetLength(0);
        for (var i = startRow; i <= rows - 2; i++)
        {
            _shooterBehaviours[i, startCol] = _shooterBehaviours[i + 1, startCol];
            _units[i, startCol] = _units[i + 1, startCol];
            var moved = _shooterBehaviours[i, startCol];
            if (moved != null) moved.JumpTo(positions[i, startCol], 0.2f, 0.2f);
        }
        _shooterBehaviours[rows - 1, startCol] = null;
        _units[rows - 1, startCol] = null;
    }

    /// <summary>
    /// Called when a spent shooter's exit tween completes, 0.7 s after Disappear (0.5 delay plus
    /// 0.2 shrink); until then its slot still counts as taken. The scope is hidden separately
    /// because Set changes only the body colours.
    /// </summary>
    public void RemoveShooter(ShooterBehaviour shooter)
    {
        for (var i = 0; i < _shooters.Length; i++)
        {
            if (!ReferenceEquals(_shooters[i], shooter)) continue;
            var turret = _turrets[i]!;
            turret.Set(White, false);
            turret.ShowScope(false);
            Unwire(shooter, turret);
            _shooters[i] = null;
        }
    }

    /// <summary>Sends one seated shooter, drawn among the occupied slots, back to the front of a column.</summary>
    public void RemoveRandom()
    {
        var occupied = 0;
        for (var i = 0; i < _shooters.Length; i++) if (_shooters[i] != null) occupied++;
        if (occupied == 0) return;
        var pick = Random.Range(0, occupied);
        ShooterBehaviour? chosen = null;
        for (var i = 0; i < _shooters.Length; i++)
        {
            if (_shooters[i] == null) continue;
            // Counts down over occupied slots only. With slots 0 and 2 taken and a pick of 1, slot
            // 0 lowers it to 0, slot 1 is skipped and slot 2 is chosen.
            if (pick-- == 0)
            {
                chosen = _shooters[i];
                break;
            }
        }
        var column = GetEmptyOrRandomColumn();
        AddAndShiftToUnits(chosen!, 0, column);
    }

    /// <summary>
    /// The first entirely empty column; else a random column with room at its back (its last row empty); else a
    /// random column with any empty cell, so that a shooter sent back never pushes another out of the grid.
    /// </summary>
    public int GetEmptyOrRandomColumn()
    {
        int rows = _shooterBehaviours.GetLength(0), cols = _shooterBehaviours.GetLength(1);
        for (var c = 0; c < cols; c++)
        {
            var empty = true;
            for (var r = 0; r < rows && empty; r++) empty = _shooterBehaviours[r, c] == null;
            if (empty) return c;
        }
        // Counting first and then drawing the n-th match gives each fitting column the same chance
        // without building a list. If columns 0 and 2 fit, the count is 2, and a draw of 1 passes
        // column 0 and returns 2.
        var withRoomAtBack = 0;
        for (var c = 0; c < cols; c++) if (HasRoom(c, atBack: true)) withRoomAtBack++;
        if (withRoomAtBack > 0) return NthColumn(Random.Range(0, withRoomAtBack), atBack: true);
        var withRoom = 0;
        for (var c = 0; c < cols; c++) if (HasRoom(c, atBack: false)) withRoom++;
        if (withRoom > 0) return NthColumn(Random.Range(0, withRoom), atBack: false);
        return Random.Range(0, cols);
    }

    // Room at the back of a column (its last row empty), or anywhere in it.
    private bool HasRoom(int col, bool atBack)
    {
        var rows = _shooterBehaviours.GetLength(0);
        return atBack ? rows > 0 && _shooterBehaviours[rows - 1, col] == null : FirstEmptyRow(col, 0) >= 0;
    }

    private int NthColumn(int n, bool atBack)
    {
        for (var c = 0; c < _shooterBehaviours.GetLength(1); c++)
        {
            if (!HasRoom(c, atBack)) continue;
            if (n-- == 0) return c;
        }
        return 0;
    }

    private int FirstEmptyRow(int col, int fromRow)
    {
        for (var r = fromRow; r < _shooterBehaviours.GetLength(0); r++)
            if (_shooterBehaviours[r, col] == null) return r;
        return -1;
    }

    /// <summary>
    /// Inserts a shooter at the target cell, pushing those there toward the back, and frees its
    /// turret slot if it had one. A target outside the grid is logged and changes nothing.
    /// </summary>
    public void AddAndShiftToUnits(ShooterBehaviour shooterToAdd, int targetRow, int targetCol)
    {
        int rows = _shooterBehaviours.GetLength(0), cols = _shooterBehaviours.GetLength(1);
        if (targetRow < 0 || targetRow >= rows || targetCol < 0 || targetCol >= cols)
        {
            Log.Error("Invalid target position!");
            return;
        }
        // Looked up before the loop below empties the slot, while the turret can still be found
        // through it.
        var slot = SlotOf(shooterToAdd);
        if (slot >= 0)
        {
            _turrets[slot]!.Set(White, false);
            _turrets[slot]!.Clear();
        }

        // With the back of the column taken, the push stops at the first gap so nobody falls off the end.
        var end = rows - 1;
        // A, empty, C, D stops at row 1 and becomes new, A, C, D. A, empty, C, empty shifts whole
        // into new, A, empty, C. With no gap the last entry is overwritten, so the caller should
        // choose a column with room, as RemoveRandom does.
        if (_shooterBehaviours[rows - 1, targetCol] != null)
        {
            var gap = FirstEmptyRow(targetCol, targetRow);
            if (gap >= 0) end = gap;
        }
        // Runs from the back forward so that each cell is read before it is overwritten.
        for (var r = end; r >= targetRow + 1; r--)
        {
            _shooterBehaviours[r, targetCol] = _shooterBehaviours[r - 1, targetCol];
            _units[r, targetCol] = _units[r - 1, targetCol];
            var moved = _shooterBehaviours[r, targetCol];
            if (moved != null) moved.JumpTo(positions[r, targetCol], 0.2f, 0.2f);
        }
        _shooterBehaviours[targetRow, targetCol] = shooterToAdd;

        for (var i = 0; i < _shooters.Length; i++)
        {
            if (!ReferenceEquals(_shooters[i], shooterToAdd)) continue;
            // The timer does not run in the grid, so once seated again the shooter waits a full
            // fire interval before its first shot.
            shooterToAdd.ShooterData.TimeSinceLastShot = 0f;
            Unwire(shooterToAdd, _turrets[i]!);
            _shooters[i] = null;
        }
        // A high, unhurried hop from the turret back to the grid, so the player sees which shooter the countdown
        // took and where it went.
        shooterToAdd.JumpTo(positions[targetRow, targetCol], SendBackJumpPower, SendBackJumpSeconds);
    }

    // By reference, as everywhere here (Array.IndexOf would make the type's equality comparer at the first send-back).
    private int SlotOf(ShooterBehaviour shooter)
    {
        for (var i = 0; i < _shooters.Length; i++)
            if (ReferenceEquals(_shooters[i], shooter)) return i;
        return -1;
    }

    // ---- the running half ----

    protected override void Update()
    {
        // Nothing fires behind the result screens: the loop waits for the next Gameplay.
        if (canRun)
        {
            var dt = Time.deltaTime;
            for (var i = 0; i < _shooters.Length; i++)
            {
                var shooter = _shooters[i];
                if (shooter == null) continue;
                var data = shooter.ShooterData;
                data.TimeSinceLastShot += dt;
                // Only an actual shot resets the timer. A shooter that finds no target is
                // therefore asked again every frame while its timer keeps growing, and that growth
                // is what IdleCheck measures.
                if (data.TimeSinceLastShot >= data.FireRate) shooter.Fire(_turrets[i]!.ShootPosition);
            }
        }
        IdleCheck();
    }

    public void IdleCheck()
    {
        var f = frame;
        // The wrap is allowed: the largest uint leaves 15 when divided by 30, so the one check
        // after it comes 16 frames after the last instead of 30.
        frame = unchecked(frame + 1);
        if (f % StallCheckInterval != 0) return;
        for (var i = 0; i < _shooters.Length; i++)
        {
            var shooter = _shooters[i];
            // One empty slot, or one shooter at or under 3 seconds, rules out a stall: the
            // countdown needs a full bank in which nobody has fired for longer than that.
            if (shooter == null || shooter.ShooterData.TimeSinceLastShot <= StallSeconds) return;
        }
        // The stall is seen again at each later check, so the IsCounting test keeps a running
        // countdown from being started over.
        if (noMatchUi != null && !noMatchUi.IsCounting()) noMatchUi.StartCountdown();
    }

    /// <summary>
    /// States other than these three leave canRun as it was.
    /// </summary>
    public void GameManagerOnOnGameStateChanged(GameState state)
    {
        if (state == GameState.Gameplay) canRun = true;
        else if (state is GameState.Complete or GameState.Fail) canRun = false;
    }

    public void OnLevelLoaded(LevelData obj)
    {
        // Hides the pips and scopes left from the last level; the body colours are reset in
        // Initialize.
        for (var i = 0; i < _turrets.Length; i++) _turrets[i]!.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The component is looked up on the collider's own object, so other things entering the
        // trigger do not fail the level.
        if (other.gameObject.GetComponent<TargetBehaviour>() != null) GameManager.ChangeGameState?.Invoke(GameState.Fail);
    }
}
