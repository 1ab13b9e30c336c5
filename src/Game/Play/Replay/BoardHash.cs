using System.Globalization;

namespace Game.Play.Replay;

/// <summary>
/// A short, stable fingerprint of what decides the game: the level index and state, every live target (cell, colour,
/// health, position to a thousandth of a unit), every waiting shooter (cell, colours, ammunition) and what sits in
/// each turret slot. A run and its playback end with the same hash exactly when they end in the same state.
/// </summary>
public static class BoardHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static string Of(World world)
    {
        _ = world;
        var h = Offset;
        Mix(ref h, LevelManager.LevelIndex);
        Mix(ref h, (int)GameManager.GameState);
        Mix(ref h, (long)TargetSpawner.currentEnemyCount);
        var targets = TargetSpawner.TargetsGrid;
        Mix(ref h, targets.GetLength(0));
        Mix(ref h, targets.GetLength(1));
        for (var r = 0; r < targets.GetLength(0); r++)
            for (var c = 0; c < targets.GetLength(1); c++)
            {
                var t = targets[r, c];
                if (t == null || !t.IsAlive) continue;
                Mix(ref h, r);
                Mix(ref h, c);
                Mix(ref h, t.ColorID);
                Mix(ref h, Pack(t.Color));
                Mix(ref h, t.health);
                var p = t.transform.position;
                Mix(ref h, Round(p.X));
                Mix(ref h, Round(p.Y));
                Mix(ref h, Round(p.Z));
            }
        var shooters = ShooterManager.instance;
        if (shooters != null && shooters.IsAlive)
        {
            var grid = shooters.ShooterGrid;
            Mix(ref h, grid.GetLength(0));
            Mix(ref h, grid.GetLength(1));
            for (var r = 0; r < grid.GetLength(0); r++)
                for (var c = 0; c < grid.GetLength(1); c++)
                    if (grid[r, c] is { IsAlive: true } s)
                    {
                        Mix(ref h, r);
                        Mix(ref h, c);
                        Shooter(ref h, s);
                    }
            var slots = shooters.Slots;
            for (var i = 0; i < slots.Count; i++)
            {
                Mix(ref h, 1000 + i);
                if (slots[i] is { IsAlive: true } s) Shooter(ref h, s);
                else Mix(ref h, -1);
            }
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void Shooter(ref ulong h, ShooterBehaviour s)
    {
        Mix(ref h, Pack(s.Color[0]));
        Mix(ref h, Pack(s.Color[1]));
        Mix(ref h, s.Ammo);
        Mix(ref h, s.secondColorAmmo);
        Mix(ref h, s.isDisabled ? 1 : 0);
    }

    private static long Pack(Color32 c) => c.r | (long)c.g << 8 | (long)c.b << 16 | (long)c.a << 24;

    private static long Round(float v) => float.IsFinite(v) ? (long)MathF.Round(v * 1000f) : long.MinValue;

    private static void Mix(ref ulong h, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (i * 8));
            h *= Prime;
        }
    }
}
