using System.Diagnostics;
using System.Runtime.CompilerServices;

/// <summary>
/// Target figures built ahead, inactive and asleep, for the next level's block: building a large block in the
/// frame that loads it is the longest part of that frame, so the figures are made a few at a time while the splash
/// or a result screen is up, and the load only places and wakes them. Off unless the host turns it on (the window);
/// a load that finds no figure here builds its own, so the block and the rules are the same either way. Figures a
/// load did not take wait for a later one, so at most the largest block's worth of each kind is kept.
/// </summary>
public sealed class FigureReserve : Behaviour
{
    /// <summary>Longest time a frame spends building ahead (at least one figure a frame is built).</summary>
    public double frameBudgetMs = 1.0;

    /// <summary>Told after each frame's building while the splash is up, and once after the last; the window's frame tuning listens.</summary>
    public Action<bool>? afterBuildingAhead;

    private const int ResultScreenWait = 20;

    private readonly Dictionary<object, Stack<GameObject>> _ready = new();
    private readonly Dictionary<object, int> _wanted = new();
    private readonly List<Template> _order = new();
    private LevelData? _plannedFor;
    private bool _unsettled;
    private GameState _state;
    private int _sinceChange;

    /// <summary>Figures waiting to be placed, over all templates.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var stack in _ready.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>A figure of <paramref name="template"/> built ahead, or null when none is waiting.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GameObject? Take(Template template)
    {
        // What was built ahead for this level is taken now: the next frame between levels plans afresh.
        _plannedFor = null;
        if (!_ready.TryGetValue(Key(template), out var stack)) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            // Destroyed while it waited (nothing here does that, but a scene reset could).
            if (go.IsAlive) return go;
        }
        return null;
    }

    protected override void Update()
    {
        // Only while the board is between levels: in play the figures would cost the frames the player sees.
        var state = GameManager.GameState;
        if (state != _state)
        {
            _state = state;
            _sinceChange = 0;
        }
        else if (_sinceChange < int.MaxValue) _sinceChange++;
        if (state is GameState.Paused or GameState.Gameplay) return;
        // A result screen's first frames have work of their own (the panel, the effects); the continue is far off.
        if (state != GameState.Default && _sinceChange < ResultScreenWait) return;
        var levels = LevelManager.instance;
        if (levels == null || !levels.IsAlive || levels.UpcomingLevel is not { LevelTheme: { } } next) return;
        if (!ReferenceEquals(next, _plannedFor)) Plan(next);
        if (_order.Count == 0 && !_unsettled) return;

        var building = _order.Count > 0;
        if (building) BuildSome();
        _unsettled = building && state == GameState.Default;
        // The host's frame tuning may tidy memory here, while the splash is up (its argument: more is to be built).
        if (state == GameState.Default) afterBuildingAhead?.Invoke(building);
    }

    private void BuildSome()
    {
        var start = Stopwatch.GetTimestamp();
        var budget = (long)(frameBudgetMs * Stopwatch.Frequency / 1000.0);
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var template = _order[i];
            var key = Key(template);
            if (!_ready.TryGetValue(key, out var stack)) _ready[key] = stack = new Stack<GameObject>();
            while (stack.Count < _wanted[key])
            {
                stack.Push(Object.BuildAhead(template));
                if (Stopwatch.GetTimestamp() - start >= budget) return;
            }
            _order.RemoveAt(i);
        }
    }

    private static object Key(Template template) => template.Recipe ?? template;

    // How many figures of each template the level's block takes; those already waiting count towards it.
    private void Plan(LevelData level)
    {
        _plannedFor = level;
        _wanted.Clear();
        _order.Clear();
        var theme = level.LevelTheme!;
        var grid = level.TargetUnits;
        for (var r = 0; r < grid.GetLength(0); r++)
            for (var c = 0; c < grid.GetLength(1); c++)
            {
                if (grid[r, c] is not { } cell || !theme.Targets.TryGetValue(cell.Id, out var template)) continue;
                var key = Key(template);
                if (!_wanted.TryAdd(key, 1)) _wanted[key]++;
                else _order.Add(template);
            }
        // Those with enough figures waiting need no frame (nor a collection) of their own.
        _order.RemoveAll(t => _ready.TryGetValue(Key(t), out var stack) && stack.Count >= _wanted[Key(t)]);
    }
}
