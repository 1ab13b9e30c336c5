using System.IO;
using System.Linq;
using Game.Play.Session;
using Game.Scene;

namespace Game.Play.Solver;

/// <summary>
/// One run of a level file in the real scene, headless: the whole game built from the assets folder, presses
/// routed through the world's pointer input, and the game's own clock stepped at a fixed delta. The world is a
/// process-wide static, so only one run may be alive at a time; dispose it before starting the next.
/// </summary>
public sealed class SceneLevelPlay : ILevelPlay
{
    /// <summary>The game's own frame: a line proved at a coarser step can lose at the player's 60 a second.</summary>
    public const float DefaultDelta = 1f / 60f;

    /// <summary>The draw the validator plays first (the world's random seed).</summary>
    public const int DefaultSeed = 7;

    private readonly HeadlessHost _host;
    private readonly BoardDriver _driver;
    private readonly double _startTime;
    private readonly List<TargetBehaviour> _alive = new();

    private int _waiting;

    public SceneLevelPlay(string assetsDirectory, string levelFile, float delta = DefaultDelta, int seed = DefaultSeed)
    {
        // No data folder: progress stays in memory, so a validation run leaves the player's store alone.
        _host = new HeadlessHost(new WorldOptions { Seed = seed }) { FixedDelta = delta };
        try
        {
            var ctx = GameSession.Boot(_host, new GameSetup
            {
                AssetsDirectory = assetsDirectory,
                Services = Services.ServiceSets.CreateRecording(),
                WithBootstrap = false,
                SingleLevelFile = Path.GetFullPath(levelFile),
            }).Scene;
            // Without the start-up sequence nobody lifts the splash screen, and it would swallow every press.
            ctx.Splash.gameObject.SetActive(false);
            _driver = new BoardDriver(_host.World);
            LevelManager.instance.LoadLevel();
            // The tutorial card takes its press once the iris has opened, as in the window.
            for (var i = 0; !ctx.Screens.ScreenClear && i < 600; i++) _host.Step();
            if (_driver.DismissPopup()) _host.Step();
            _startTime = Time.time;
            _waiting = Waiting();
        }
        catch
        {
            _host.Dispose();
            throw;
        }
    }

    /// <summary>The world the run plays in.</summary>
    public World World => _host.World;

    /// <summary>The board as a player sees it, for policies other than the search's.</summary>
    public BoardDriver Driver => _driver;

    public PlayOutcome Outcome => GameManager.GameState switch
    {
        GameState.Complete => PlayOutcome.Won,
        GameState.Fail => PlayOutcome.Lost,
        _ => PlayOutcome.Playing,
    };

    public double GameTime => Time.time - _startTime;

    public void Step()
    {
        _host.Step();
        // Only a send-back adds a shooter to the grid.
        var waiting = Waiting();
        if (waiting > _waiting) SendBacks++;
        _waiting = waiting;
    }

    public int SendBacks { get; private set; }

    private static int Waiting()
    {
        var n = 0;
        foreach (var s in ShooterManager.instance.ShooterGrid) if (s != null) n++;
        return n;
    }

    public bool HasFreeSlot => _driver.FreeSlots > 0 && ShooterBehaviour.CanClick && !_driver.PopupShown;

    public bool SeatedCanFire
    {
        get
        {
            foreach (var s in ShooterManager.instance.Slots)
                if (s != null && !s.isDisabled && CanHit(s)) return true;
            return false;
        }
    }

    public IReadOnlyList<FrontShooter> FrontShooters()
    {
        var result = new List<FrontShooter>();
        var grid = ShooterManager.instance.ShooterGrid;
        if (grid.GetLength(0) == 0) return result;
        CollectAlive();
        for (var c = 0; c < grid.GetLength(1); c++)
        {
            var s = grid[0, c];
            if (s == null) continue;
            var behind = grid.GetLength(0) > 1 ? grid[1, c] : null;
            result.Add(new FrontShooter(c, CanHit(s), behind != null && CanHit(behind), AnyAliveOf(s)));
        }
        return result;
    }

    public void Press(int column)
    {
        var s = ShooterManager.instance.ShooterGrid[0, column];
        if (s == null) return;
        _driver.Press(s);
        _waiting = Waiting();
    }

    /// <summary>Whether the shooter, seated now, would find a target of a colour it still has shots for.</summary>
    private static bool CanHit(ShooterBehaviour s)
    {
        if (s._targetingStrategy == null) return false;
        var candidates = s._targetingStrategy.FindTargets(s.Color);
        for (var i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            if (t.health < 1) continue;
            // A spent slot takes the other slot's colour, so either colour counts while any shot is left.
            if ((s.Ammo > 0 || s.secondColorAmmo > 0) && (t.Color == s.Color[0] || t.Color == s.Color[1])) return true;
        }
        return false;
    }

    private void CollectAlive()
    {
        _alive.Clear();
        foreach (var t in TargetSpawner.TargetsGrid)
            if (t != null && t.IsAliveUnit && t.health >= 1) _alive.Add(t);
    }

    private bool AnyAliveOf(ShooterBehaviour s)
    {
        foreach (var t in _alive)
            if (t.Color == s.Color[0] || t.Color == s.Color[1]) return true;
        return false;
    }

    public string DescribeEnd()
    {
        CollectAlive();
        var left = _alive.Count;
        var parts = new List<string>();
        parts.Add(Outcome == PlayOutcome.Lost ? $"the block reached the bank with {left} targets left" : $"{left} targets were left");
        var seated = ShooterManager.instance.Slots.Where(s => s != null && !s.isDisabled).Select(s => s!).ToList();
        if (seated.Count == ShooterManager.instance.Slots.Count && seated.All(s => !CanHit(s)))
        {
            var theme = LevelManager.instance.LoadedLevel?.LevelTheme;
            var colours = seated.SelectMany(s => s.Color[0] == s.Color[1] ? new[] { s.Color[0] } : new[] { s.Color[0], s.Color[1] }).Distinct()
                .Select(c => theme != null && theme.ColorNames.TryGetValue(c, out var n) && n.Length > 0 ? n : c.ToString());
            parts.Add($"the turrets were filled with shooters of colours no front target has ({string.Join(", ", colours)})");
        }
        return string.Join("; ", parts);
    }

    public void Dispose() => _host.Dispose();
}
