namespace Game.Generation;

/// <summary>
/// A fixed generator (SplitMix64) so a seed draws the same level on every machine and runtime: nothing here depends
/// on the platform's random source, hash order or number formatting.
/// </summary>
public sealed class DraftRandom
{
    private ulong _state;

    public DraftRandom(int seed, int attempt) => _state = ((ulong)(uint)seed << 32) ^ (uint)attempt ^ 0x9E3779B97F4A7C15UL;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from 0 to <paramref name="bound"/> - 1.</summary>
    public int Below(int bound) => bound <= 1 ? 0 : (int)(Next() % (ulong)bound);

    /// <summary>True with a chance of <paramref name="percent"/> in a hundred (whole percents keep it exact).</summary>
    public bool Chance(int percent) => Below(100) < percent;

    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Below(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
