namespace Game.Play.Session;

/// <summary>
/// Plays the board the way a player does: finds the front-row shooters, projects them to the screen and
/// presses them through the same input routing the window uses. Tests, the autoplayer and the level solver
/// share it.
/// </summary>
public sealed class BoardDriver
{
    private readonly World _world;

    public BoardDriver(World world) => _world = world;

    public static ShooterManager Shooters => ShooterManager.instance;

    public GameState State => GameManager.GameState;

    public uint TargetsLeft => TargetSpawner.currentEnemyCount;

    public int FreeSlots
    {
        get
        {
            var free = 0;
            var slots = Shooters.Slots;
            for (var i = 0; i < slots.Count; i++) if (slots[i] == null) free++;
            return free;
        }
    }

    /// <summary>The shooters in the front row of the queue, by column (gaps left out).</summary>
    public List<ShooterBehaviour> FrontRow() => FrontRow(new List<ShooterBehaviour>());

    // The built-in player chooses every frame a seat is free: its lists are kept and filled again.
    private readonly List<ShooterBehaviour> _front = new();
    private readonly List<TargetBehaviour> _reach = new();
    private readonly List<TargetBehaviour> _deeper = new();

    private static List<ShooterBehaviour> FrontRow(List<ShooterBehaviour> result)
    {
        result.Clear();
        var grid = Shooters.ShooterGrid;
        if (grid.GetLength(0) == 0) return result;
        for (var c = 0; c < grid.GetLength(1); c++)
        {
            var s = grid[0, c];
            if (s != null) result.Add(s);
        }
        return result;
    }

    /// <summary>Every shooter still waiting in the queue.</summary>
    public List<ShooterBehaviour> Waiting()
    {
        var result = new List<ShooterBehaviour>();
        foreach (var s in Shooters.ShooterGrid) if (s != null) result.Add(s);
        return result;
    }

    /// <summary>Where a shooter shows on the screen: the middle of its figure.</summary>
    public Vector2 ScreenPoint(ShooterBehaviour shooter)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("The board has no camera.");
        var p = cam.WorldToScreenPoint(shooter.transform.position + new Vector3(0f, 0.6f, 0f), _world.ScreenWidth, _world.ScreenHeight);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases at a shooter's screen point; the press is routed in the next frame.</summary>
    public void Press(ShooterBehaviour shooter) => Press(ScreenPoint(shooter));

    public void Press(Vector2 screen)
    {
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Down, screen));
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Up, screen));
    }

    /// <summary>Whether a tutorial card holds shooter presses back.</summary>
    public bool PopupShown => ShooterBehaviour.ClickDisabledPopup;

    /// <summary>Presses the tutorial card's button when a card is showing; true when it pressed.</summary>
    public bool DismissPopup()
    {
        if (!PopupShown) return false;
        var objects = _world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            // The card's own component names its button, so a renamed object cannot be missed.
            var go = objects[i];
            if (!go.IsAlive || go.GetComponent<PopupManager>() is not { button: { } rect }) continue;
            if (!rect.gameObject.activeInHierarchy) continue;
            Press(rect.GetScreenRect().center);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A simple policy: the front-row shooter that can hit the most targets in reach now (the front target of each
    /// column), ties broken by matches deeper in the block. With nothing to hit it waits while a seated shooter
    /// could still fire, else takes the best match anywhere. Null when nothing should be pressed.
    /// </summary>
    public ShooterBehaviour? Choose()
    {
        var front = FrontRow(_front);
        if (front.Count == 0) return null;
        var reach = TwoDArrayExtensions.GetFirstNonNullInEachRow(TargetSpawner.TargetsGrid, _reach);
        var deeper = TwoDArrayExtensions.GetFirstNonNull(TargetSpawner.TargetsGrid, _deeper);
        ShooterBehaviour? best = null;
        int bestNow = -1, bestLater = -1;
        for (var i = 0; i < front.Count; i++)
        {
            var s = front[i];
            int now = Matches(s, reach), later = Matches(s, deeper);
            if (now < bestNow || (now == bestNow && later <= bestLater)) continue;
            best = s;
            bestNow = now;
            bestLater = later;
        }
        if (bestNow > 0) return best;
        var slots = Shooters.Slots;
        for (var i = 0; i < slots.Count; i++)
            if (slots[i] is { isDisabled: false } seated && Matches(seated, reach) > 0) return null;
        return best;
    }

    private static int Matches(ShooterBehaviour s, List<TargetBehaviour> targets)
    {
        var n = 0;
        for (var i = 0; i < targets.Count; i++)
            if (targets[i] is var t && t.health > 0 && ((s.Ammo > 0 && t.Color == s.Color[0]) || (s.secondColorAmmo > 0 && t.Color == s.Color[1]))) n++;
        return n;
    }
}
