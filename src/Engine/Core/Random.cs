/*
 * Forwards each draw to the current world's RandomSource, looked up anew on every call, so a new
 * world brings its own sequence and a draw with no world running throws InvalidOperationException.
 */
using System.Numerics;

namespace Engine;

/// <summary>The running world's random source.</summary>
public static class Random
{
    private static RandomSource R => World.CurrentOrThrow.Random;
    public static void InitState(int seed) => R.InitState(seed);
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);
    public static float value => R.Value;
    public static Vector3 onUnitSphere => R.OnUnitSphere();
    public static Vector2 insideUnitCircle => R.InsideUnitCircle();
}
