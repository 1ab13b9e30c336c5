namespace Game.Play.Hint;

/// <summary>
/// The board without a scene: the target block (colours, health, where it stands and how fast it comes), the
/// shooter grid, the turret slots with what is seated and its shots, and the killing bullets in flight. It is
/// stepped a frame at a time (the game's 60 a second, four times the game time while the game fast-forwards) by the
/// same rules as the game's firing loop, targeting and advance, and copied in a few array copies, so a search can
/// branch from any state. It touches no world, which is what lets the hint search run off the main thread.
/// Where it could disagree with the game it errs against the player: landings and exits come at most a frame late, the
/// block counts as at the bank a little early, and a stall either ends the line or plays out late.
/// </summary>
public sealed class HintBoard
{
    /// <summary>The game's own frame at 60 frames a second, so shot intervals come out as the game's.</summary>
    public const float StepSeconds = 1f / 60f;
    /// <summary>The game's fast-forward while no front target is in range, checked every 30 frames of the advance.</summary>
    public const float FastForward = 4f;
    public const int FastForwardCheckFrames = 30;
    /// <summary>The game's shot flight (0.1 s delay and a 0.2 s jump) and a spent shooter's exit (0.5 s delay, 0.2 s shrink).</summary>
    public const float FlightSeconds = 0.3f;
    public const float ExitSeconds = 0.7f;
    public const float StallSeconds = 3f;
    /// <summary>The no-match countdown, started by the game's stall check, which looks on every 30th frame.</summary>
    public const float CountdownSeconds = 3f;
    public const int StallCheckFrames = 30;
    /// <summary>
    /// What the game schedules in a frame (a shot's flight, a spent shooter's exit, the countdown) happens on the first
    /// frame whose time has moved on by the whole span since; the board waits this hair longer, so float sums that
    /// differ in the last bit make it a frame late rather than early.
    /// </summary>
    private const double Lateness = 1e-4;
    /// <summary>How much earlier than the game the block counts as at the bank (world units).</summary>
    public const float BankMargin = 0.15f;

    private const float Range2 = TwoDArrayExtensions.Range * TwoDArrayExtensions.Range;

    /// <summary>What never changes while a board is searched; copies share it.</summary>
    private sealed class Fixed
    {
        public int Rows, Cols, ShooterRows, ShooterCols, Slots;
        public int[] CellColour = null!;
        public float[] CellCross2 = null!;
        public HintShooter[] Shooters = null!;
        public float Speed, BankLine;
    }

    private readonly Fixed _f;
    private readonly int[] _health;
    private readonly bool[] _present;
    /// <summary>Game time at which each cell's killing bullet lands (infinity: none in flight).</summary>
    private readonly double[] _landAt;
    private readonly List<int> _pending;
    private readonly int[] _rowCount;
    private readonly int[] _healthLeft;
    private readonly int[] _ammoLeft;
    private readonly int[] _grid;
    private readonly int[] _slot, _slotAmmo0, _slotAmmo1;
    /// <summary>Per slot: game seconds since its last shot, and the game time its spent shooter's exit ends (-1: none).</summary>
    private readonly float[] _slotSince;
    private readonly double[] _slotFreeAt;
    private int _front;
    private float _blockZ;
    private bool _running;
    private int _now;
    /// <summary>Game seconds since the board was read; the advance's frame counter and time scale.</summary>
    private double _time;
    private uint _frame;
    private uint _stallFrame;
    private float _scale;
    private int _targetsLeft;
    private HintOutcome _outcome;
    private double _countdownEnd = -1;
    /// <summary>Shooters sent back with the shots they had left; indices follow the fixed ones. Shared until written.</summary>
    private List<HintShooter>? _sentBack;
    private bool _sentBackShared;

    public HintBoard(HintBoardSetup s)
    {
        var cells = s.TargetRows * s.TargetColumns;
        if (s.TargetColumns > 64) throw new ArgumentException("the hint's board takes at most 64 target columns", nameof(s));
        if (s.CellColour.Length != cells || s.CellHealth.Length != cells || s.CellLandsIn.Length != cells || s.CellCrossDistance2.Length != cells)
            throw new ArgumentException("every target cell needs a colour, health, landing and distance", nameof(s));
        if (s.ShooterGrid.Length != s.ShooterRows * s.ShooterColumns) throw new ArgumentException("the shooter grid does not fit its size", nameof(s));
        _f = new Fixed
        {
            Rows = s.TargetRows,
            Cols = s.TargetColumns,
            ShooterRows = s.ShooterRows,
            ShooterCols = s.ShooterColumns,
            Slots = s.SlotShooter.Length,
            CellColour = (int[])s.CellColour.Clone(),
            CellCross2 = (float[])s.CellCrossDistance2.Clone(),
            Shooters = (HintShooter[])s.Shooters.Clone(),
            Speed = s.Speed,
            BankLine = s.BankLine,
        };
        _health = new int[cells];
        _present = new bool[cells];
        _landAt = new double[cells];
        _pending = new List<int>();
        _rowCount = new int[s.TargetRows];
        _healthLeft = new int[s.ColourCount];
        _ammoLeft = new int[s.ColourCount];
        for (var i = 0; i < cells; i++)
        {
            _landAt[i] = double.PositiveInfinity;
            if (s.CellColour[i] < 0) continue;
            _present[i] = true;
            _health[i] = s.CellHealth[i];
            _rowCount[i / s.TargetColumns]++;
            if (s.CellHealth[i] > 0) _healthLeft[s.CellColour[i]] += s.CellHealth[i];
            if (s.CellLandsIn[i] >= 0 || s.CellHealth[i] <= 0)
            {
                // A doomed target whose bullet was not found lands as late as a fresh shot would.
                _landAt[i] = (s.CellLandsIn[i] >= 0 ? s.CellLandsIn[i] : FlightSeconds) + Lateness;
                _pending.Add(i);
            }
        }
        _grid = (int[])s.ShooterGrid.Clone();
        foreach (var index in _grid)
        {
            if (index < 0) continue;
            var sh = _f.Shooters[index];
            _ammoLeft[sh.Colour0] += Math.Max(0, sh.Ammo0);
            _ammoLeft[sh.Colour1] += Math.Max(0, sh.Ammo1);
        }
        _slot = (int[])s.SlotShooter.Clone();
        _slotAmmo0 = (int[])s.SlotAmmo0.Clone();
        _slotAmmo1 = (int[])s.SlotAmmo1.Clone();
        _slotSince = (float[])s.SlotSinceShot.Clone();
        _slotFreeAt = new double[_slot.Length];
        for (var i = 0; i < _slot.Length; i++)
        {
            _slotFreeAt[i] = s.SlotFreeIn[i] >= 0 ? s.SlotFreeIn[i] + Lateness : -1;
            if (_slot[i] < 0) continue;
            var sh = _f.Shooters[_slot[i]];
            _ammoLeft[sh.Colour0] += Math.Max(0, _slotAmmo0[i]);
            _ammoLeft[sh.Colour1] += Math.Max(0, _slotAmmo1[i]);
        }
        _front = s.TargetRows - 1;
        SettleFront();
        _blockZ = s.BlockZ;
        _running = s.Running;
        _frame = s.AdvanceFrame;
        _stallFrame = s.StallCheckFrame;
        if (s.CountdownLeft >= 0) _countdownEnd = s.CountdownLeft + Lateness;
        _scale = s.TimeScale == FastForward ? FastForward : 1f;
        _targetsLeft = s.TargetsLeft;
        _outcome = _targetsLeft <= 0 ? HintOutcome.Won : HintOutcome.Playing;
        CheckShots();
    }

    private HintBoard(HintBoard o)
    {
        _f = o._f;
        _health = (int[])o._health.Clone();
        _present = (bool[])o._present.Clone();
        _landAt = (double[])o._landAt.Clone();
        _pending = new List<int>(o._pending);
        _rowCount = (int[])o._rowCount.Clone();
        _healthLeft = (int[])o._healthLeft.Clone();
        _ammoLeft = (int[])o._ammoLeft.Clone();
        _grid = (int[])o._grid.Clone();
        _slot = (int[])o._slot.Clone();
        _slotAmmo0 = (int[])o._slotAmmo0.Clone();
        _slotAmmo1 = (int[])o._slotAmmo1.Clone();
        _slotSince = (float[])o._slotSince.Clone();
        _slotFreeAt = (double[])o._slotFreeAt.Clone();
        _front = o._front;
        _blockZ = o._blockZ;
        _running = o._running;
        _now = o._now;
        _time = o._time;
        _frame = o._frame;
        _stallFrame = o._stallFrame;
        _scale = o._scale;
        _targetsLeft = o._targetsLeft;
        _outcome = o._outcome;
        _countdownEnd = o._countdownEnd;
        SendBacks = o.SendBacks;
        StallLoses = o.StallLoses;
        _sentBack = o._sentBack;
        _sentBackShared = _sentBack != null;
        if (_sentBackShared) o._sentBackShared = true;
    }

    /// <summary>
    /// True: a stall ends the line as a loss. False: it plays out as the game's countdown does, sending the first
    /// seated shooter back to the front of the first column with room (the game draws both at random; the hint
    /// looks again once the real one has happened).
    /// </summary>
    public bool StallLoses { get; set; } = true;

    public HintBoard Copy() => new(this);

    public HintOutcome Outcome => _outcome;

    /// <summary>Frames stepped since the board was made.</summary>
    public int Now => _now;

    /// <summary>Game seconds since the board was made.</summary>
    public double GameTime => _time;

    /// <summary>True once the block advances and the turrets fire (the level's first press starts both).</summary>
    public bool Running => _running;

    public int TargetsLeft => _targetsLeft;

    public int ShooterColumns => _f.ShooterCols;

    /// <summary>Whether the target cell [row, column] still holds a target (doomed ones included).</summary>
    public bool TargetLeft(int row, int column) => _present[row * _f.Cols + column];

    /// <summary>The shooter waiting at [row, column] (row 0 is the front), or -1.</summary>
    public int ShooterAt(int row, int column) =>
        row < 0 || row >= _f.ShooterRows || column < 0 || column >= _f.ShooterCols ? -1 : _grid[row * _f.ShooterCols + column];

    public HintShooter Shooter(int index) =>
        index < _f.Shooters.Length ? _f.Shooters[index] : _sentBack![index - _f.Shooters.Length];

    public int FreeSlots
    {
        get
        {
            var n = 0;
            foreach (var s in _slot) if (s < 0) n++;
            return n;
        }
    }

    public bool HasFreeSlot
    {
        get
        {
            foreach (var s in _slot) if (s < 0) return true;
            return false;
        }
    }

    public bool AnyWaiting
    {
        get
        {
            for (var c = 0; c < _f.ShooterCols; c++) if (_grid[c] >= 0) return true;
            return false;
        }
    }

    /// <summary>Seats the front shooter of a column in the first free slot, as a press does; false when it would be refused.</summary>
    public bool Press(int column)
    {
        if (_outcome != HintOutcome.Playing || column < 0 || column >= _f.ShooterCols) return false;
        var shooter = _grid[column];
        if (shooter < 0) return false;
        var slot = Array.IndexOf(_slot, -1);
        if (slot < 0) return false;
        var cols = _f.ShooterCols;
        for (var r = 0; r < _f.ShooterRows - 1; r++) _grid[r * cols + column] = _grid[(r + 1) * cols + column];
        _grid[(_f.ShooterRows - 1) * cols + column] = -1;
        var sh = Shooter(shooter);
        _slot[slot] = shooter;
        _slotAmmo0[slot] = sh.Ammo0;
        _slotAmmo1[slot] = sh.Ammo1;
        _slotSince[slot] = 0f;
        _slotFreeAt[slot] = sh.Ammo0 <= 0 && sh.Ammo1 <= 0 ? _time + sh.FireRate + ExitSeconds + Lateness : -1;
        _running = true;
        return true;
    }

    /// <summary>One frame: the block advances, the turrets fire, killing bullets land, the stall check runs.</summary>
    public void Step()
    {
        if (_outcome != HintOutcome.Playing) return;
        var dt = StepSeconds * (_running ? _scale : 1f);
        // The game stamps what it schedules with the frame's own time, the clock already moved on by dt.
        var end = _time + dt;
        if (_running)
        {
            // The advance: the fast-forward check on every 30th frame sets the scale for the frames after this one.
            var f = _frame;
            _frame = unchecked(_frame + 1);
            if (f % FastForwardCheckFrames == 0)
            {
                var any = AnyFrontInRange();
                if (!any && _scale == 1f) _scale = FastForward;
                else if (any && _scale == FastForward) _scale = 1f;
            }
            _blockZ += _f.Speed * dt;
            if (_front >= 0 && _blockZ + (_f.Rows - 1 - _front) <= _f.BankLine)
            {
                _outcome = HintOutcome.ReachedBank;
                return;
            }
            for (var i = 0; i < _slot.Length; i++)
            {
                if (_slot[i] < 0) continue;
                _slotSince[i] += dt;
                if (_slotFreeAt[i] >= 0)
                {
                    if (end >= _slotFreeAt[i]) _slot[i] = -1;
                    continue;
                }
                if (_slotSince[i] >= Shooter(_slot[i]).FireRate) Fire(i, end);
            }
        }
        _time = end;
        Land();
        _now++;
        var check = _stallFrame;
        _stallFrame = unchecked(_stallFrame + 1);
        if (_outcome != HintOutcome.Playing || !_running) return;
        if (_countdownEnd >= 0)
        {
            if (_time >= _countdownEnd) SendBack();
        }
        else if (check % StallCheckFrames == 0 && IsStalled())
        {
            if (StallLoses) _outcome = HintOutcome.Stalled;
            else _countdownEnd = _time + CountdownSeconds + Lateness;
        }
    }

    /// <summary>Whether the front-target scan would find anything in range (the fast-forward check).</summary>
    private bool AnyFrontInRange()
    {
        var cols = _f.Cols;
        for (var r = _front; r >= 0; r--)
        {
            if (_rowCount[r] == 0) continue;
            var z = _blockZ + (_f.Rows - 1 - r);
            var z2 = z * z;
            for (var c = 0; c < cols; c++)
            {
                var cell = r * cols + c;
                if (!_present[cell]) continue;
                if (_f.CellCross2[cell] + z2 > Range2) break;
                return true;
            }
        }
        return false;
    }

    private bool IsStalled()
    {
        foreach (var s in _slot) if (s < 0) return false;
        foreach (var since in _slotSince) if (since <= StallSeconds) return false;
        return true;
    }

    private void Fire(int slot, double now)
    {
        var sh = Shooter(_slot[slot]);
        var cell = FindTarget(sh, _slotAmmo0[slot], _slotAmmo1[slot], out var which);
        if (cell < 0) return;
        var colour = _f.CellColour[cell];
        _health[cell]--;
        _healthLeft[colour]--;
        if (_health[cell] == 0)
        {
            _landAt[cell] = now + FlightSeconds + Lateness;
            _pending.Add(cell);
        }
        if (which == 0) _slotAmmo0[slot]--;
        else _slotAmmo1[slot]--;
        _ammoLeft[colour]--;
        _slotSince[slot] = 0f;
        // A shot stops the countdown.
        _countdownEnd = -1;
        if (_slotAmmo0[slot] <= 0 && _slotAmmo1[slot] <= 0) _slotFreeAt[slot] = now + ExitSeconds + Lateness;
    }

    /// <summary>Shooters the countdown has sent back on this board so far.</summary>
    public int SendBacks { get; private set; }

    private void SendBack()
    {
        _countdownEnd = -1;
        SendBacks++;
        var slot = Array.FindIndex(_slot, s => s >= 0);
        if (slot < 0) return;
        var old = Shooter(_slot[slot]);
        if (_sentBack == null) _sentBack = new List<HintShooter>();
        else if (_sentBackShared) _sentBack = new List<HintShooter>(_sentBack);
        _sentBackShared = false;
        _sentBack.Add(old with { Ammo0 = _slotAmmo0[slot], Ammo1 = _slotAmmo1[slot] });
        var index = _f.Shooters.Length + _sentBack.Count - 1;
        _slot[slot] = -1;
        _slotFreeAt[slot] = -1;
        _slotSince[slot] = 0f;
        int rows = _f.ShooterRows, cols = _f.ShooterCols;
        if (rows == 0 || cols == 0) return;
        var column = BackColumn();
        // As the game pushes: with the back of the column taken the push stops at the first gap.
        var end = rows - 1;
        if (_grid[(rows - 1) * cols + column] >= 0)
        {
            for (var r = 0; r < rows; r++)
                if (_grid[r * cols + column] < 0) { end = r; break; }
        }
        for (var r = end; r >= 1; r--) _grid[r * cols + column] = _grid[(r - 1) * cols + column];
        _grid[column] = index;
    }

    /// <summary>The first empty column, else the first with room at its back, else the first with any room.</summary>
    private int BackColumn()
    {
        int rows = _f.ShooterRows, cols = _f.ShooterCols;
        for (var c = 0; c < cols; c++)
        {
            var empty = true;
            for (var r = 0; r < rows && empty; r++) empty = _grid[r * cols + c] < 0;
            if (empty) return c;
        }
        for (var c = 0; c < cols; c++) if (_grid[(rows - 1) * cols + c] < 0) return c;
        for (var c = 0; c < cols; c++)
            for (var r = 0; r < rows; r++) if (_grid[r * cols + c] < 0) return c;
        return 0;
    }

    private void Land()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var cell = _pending[i];
            if (_landAt[cell] > _time) continue;
            _pending.RemoveAt(i);
            _landAt[cell] = double.PositiveInfinity;
            _present[cell] = false;
            _rowCount[cell / _f.Cols]--;
            _targetsLeft--;
            if (_targetsLeft == 0 && _outcome == HintOutcome.Playing) _outcome = HintOutcome.Won;
        }
        SettleFront();
    }

    private void SettleFront()
    {
        while (_front >= 0 && _rowCount[_front] == 0) _front--;
    }

    private void CheckShots()
    {
        if (_outcome != HintOutcome.Playing) return;
        for (var c = 0; c < _healthLeft.Length; c++)
            if (_ammoLeft[c] < _healthLeft[c])
            {
                _outcome = HintOutcome.OutOfShots;
                return;
            }
    }

    /// <summary>True when some colour's targets need more shots than every shooter left carries.</summary>
    public bool OutOfShots
    {
        get
        {
            for (var c = 0; c < _healthLeft.Length; c++) if (_ammoLeft[c] < _healthLeft[c]) return true;
            return false;
        }
    }

    /// <summary>
    /// The cell a shooter with these shots left would fire at now, and which of its colours fires (0 or 1); -1 for
    /// none. The game's scans: the front-most target of each column within range, a target out of range ending
    /// its row; or, seeing through, the first 40 targets from the front row back. Doomed targets (health 0) still
    /// hold their place in the scan and are passed over.
    /// </summary>
    public int FindTarget(in HintShooter sh, int ammo0, int ammo1, out int which)
    {
        which = -1;
        if (ammo0 <= 0 && ammo1 <= 0) return -1;
        var cols = _f.Cols;
        if (sh.SeesThrough)
        {
            var seen = 0;
            for (var r = _front; r >= 0; r--)
            {
                if (_rowCount[r] == 0) continue;
                for (var c = 0; c < cols; c++)
                {
                    var cell = r * cols + c;
                    if (!_present[cell]) continue;
                    if (seen++ >= TwoDArrayExtensions.MaxElements) return -1;
                    if (Matches(sh, ammo0, ammo1, cell, out which)) return cell;
                }
            }
            return -1;
        }
        var taken = 0UL;
        var takenCount = 0;
        for (var r = _front; r >= 0; r--)
        {
            if (_rowCount[r] == 0) continue;
            var z = _blockZ + (_f.Rows - 1 - r);
            var z2 = z * z;
            for (var c = 0; c < cols; c++)
            {
                var bit = 1UL << c;
                if ((taken & bit) != 0) continue;
                var cell = r * cols + c;
                if (!_present[cell]) continue;
                if (_f.CellCross2[cell] + z2 > Range2) break;
                taken |= bit;
                takenCount++;
                if (Matches(sh, ammo0, ammo1, cell, out which)) return cell;
            }
            if (takenCount == cols) return -1;
        }
        return -1;
    }

    private bool Matches(in HintShooter sh, int ammo0, int ammo1, int cell, out int which)
    {
        which = -1;
        if (_health[cell] < 1) return false;
        var colour = _f.CellColour[cell];
        if (ammo0 > 0 && colour == sh.Colour0) which = 0;
        else if (ammo1 > 0 && colour == sh.Colour1) which = 1;
        return which >= 0;
    }

    /// <summary>Whether a waiting shooter, seated now, would find a target at once.</summary>
    public bool CanHitNow(int shooter)
    {
        var sh = Shooter(shooter);
        return FindTarget(sh, sh.Ammo0, sh.Ammo1, out _) >= 0;
    }

    /// <summary>Whether a seated shooter with shots left would find a target now.</summary>
    public bool SeatedCanFire
    {
        get
        {
            for (var i = 0; i < _slot.Length; i++)
                if (_slot[i] >= 0 && _slotFreeAt[i] < 0 && FindTarget(Shooter(_slot[i]), _slotAmmo0[i], _slotAmmo1[i], out _) >= 0) return true;
            return false;
        }
    }

    /// <summary>Whether any living target is of a colour the shooter carries.</summary>
    public bool HasTargetsFor(int shooter)
    {
        var sh = Shooter(shooter);
        return (sh.Ammo0 > 0 && _healthLeft[sh.Colour0] > 0) || (sh.Ammo1 > 0 && _healthLeft[sh.Colour1] > 0);
    }
}
