namespace Game.Play.Hint;

/// <summary>
/// Reads the live board into a <see cref="HintBoard"/>, on the main thread: targets with their colours and health
/// and where the block stands, the shooter grid, the seated shooters with their shots and timers, and the killing
/// bullets in flight with the time left until they land.
/// </summary>
public static class BoardSnapshot
{
    /// <summary>A target's reach toward the bank when it has no collider to measure.</summary>
    private const float DefaultReach = 0.5f;

    /// <summary>The board now; null when no level is loaded.</summary>
    public static HintBoard? Take()
    {
        var level = LevelManager.instance?.LoadedLevel;
        var spawner = LevelManager.instance?.targetSpawner;
        var bank = ShooterManager.instance;
        if (level == null || spawner == null || bank == null) return null;

        var colours = new Dictionary<Color32, int>();
        int Colour(Color32 c)
        {
            if (!colours.TryGetValue(c, out var i)) colours[c] = i = colours.Count;
            return i;
        }

        var grid = TargetSpawner.TargetsGrid;
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var cells = rows * cols;
        var colour = new int[cells];
        var health = new int[cells];
        var lands = new float[cells];
        var cross = new float[cells];
        var origin = spawner.transform.position;
        var offset = level.Spacing * (cols - 1) * 0.5f;
        var reach = 0f;
        var measured = false;
        var index = new Dictionary<TargetBehaviour, int>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var i = r * cols + c;
                var t = grid[r, c];
                lands[i] = -1;
                // Where the block puts the cell at rest (a hit's shake moves the figure, not its place).
                var x = origin.X + level.Spacing * c - offset;
                cross[i] = x * x + origin.Y * origin.Y;
                if (t == null || !t.IsAliveUnit)
                {
                    colour[i] = -1;
                    continue;
                }
                colour[i] = Colour(t.Color);
                health[i] = t.health;
                index[t] = i;
                var collider = t.GetComponent<Collider>();
                if (collider == null) continue;
                reach = Math.Max(reach, t.transform.position.Z - collider.Bounds.min.Z);
                measured = true;
            }
        if (!measured) reach = DefaultReach;

        var now = Time.time;
        foreach (var bullet in InFlight())
        {
            if (!bullet.Kills || bullet.Target == null || !index.TryGetValue(bullet.Target, out var i)) continue;
            lands[i] = (float)Math.Max(0, bullet.LandsAt - now);
        }

        var shooters = new List<HintShooter>();
        int Add(ShooterBehaviour s, int ammo0, int ammo1)
        {
            shooters.Add(new HintShooter(Colour(s.Color[0]), Colour(s.Color[1]), ammo0, ammo1, s.ShooterData.FireRate, s._targetingStrategy is IgnoreSortingStrategy));
            return shooters.Count - 1;
        }

        var waiting = bank.ShooterGrid;
        int sRows = waiting.GetLength(0), sCols = waiting.GetLength(1);
        var sGrid = new int[sRows * sCols];
        for (var r = 0; r < sRows; r++)
            for (var c = 0; c < sCols; c++)
            {
                var s = waiting[r, c];
                sGrid[r * sCols + c] = s == null ? -1 : Add(s, s.Ammo, s.secondColorAmmo);
            }

        var slots = bank.Slots;
        var slotShooter = new int[slots.Count];
        var ammo0 = new int[slots.Count];
        var ammo1 = new int[slots.Count];
        var since = new float[slots.Count];
        var freeIn = new float[slots.Count];
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            slotShooter[i] = -1;
            freeIn[i] = -1;
            if (s == null) continue;
            slotShooter[i] = Add(s, s.Ammo, s.secondColorAmmo);
            ammo0[i] = s.Ammo;
            ammo1[i] = s.secondColorAmmo;
            since[i] = s.ShooterData.TimeSinceLastShot;
            // A spent shooter's slot frees when its exit ends; one whose exit has yet to begin, no sooner than a whole exit.
            if (s.isDisabled || (s.Ammo <= 0 && s.secondColorAmmo <= 0))
                freeIn[i] = s.DisappearStartedAt >= 0 ? (float)Math.Max(0, s.DisappearStartedAt + HintBoard.ExitSeconds - now) : HintBoard.ExitSeconds;
        }

        var bankCollider = bank.GetComponent<Collider>();
        var bankFront = bankCollider != null ? bankCollider.Bounds.max.Z : bank.transform.position.Z;
        return new HintBoard(new HintBoardSetup
        {
            TargetRows = rows,
            TargetColumns = cols,
            CellColour = colour,
            CellHealth = health,
            CellLandsIn = lands,
            CellCrossDistance2 = cross,
            BlockZ = origin.Z,
            Speed = spawner.moveSpeed,
            Running = TargetSpawner.canRun,
            AdvanceFrame = spawner.Frame,
            StallCheckFrame = bank.StallCheckFrame,
            CountdownLeft = NoMatchUi.instance != null && NoMatchUi.instance.IsCounting() ? (float)Math.Max(0, NoMatchUi.instance.EndsAt - now) : -1f,
            // Held at 0 under the settings panel or the restart question, and 1 again once they close.
            TimeScale = Time.timeScale,
            BankLine = bankFront + reach + HintBoard.BankMargin,
            TargetsLeft = (int)TargetSpawner.currentEnemyCount,
            ColourCount = colours.Count,
            Shooters = shooters.ToArray(),
            ShooterRows = sRows,
            ShooterColumns = sCols,
            ShooterGrid = sGrid,
            SlotShooter = slotShooter,
            SlotAmmo0 = ammo0,
            SlotAmmo1 = ammo1,
            SlotSinceShot = since,
            SlotFreeIn = freeIn,
        });
    }

    private static IEnumerable<Bullet> InFlight()
    {
        var pool = BulletPool.instance;
        if (pool == null) yield break;
        var children = pool.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var bullet = go.GetComponent<Bullet>();
            if (bullet != null && bullet.Target != null) yield return bullet;
        }
    }
}
