using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>State the models keep per world (canvases, audio output) without widening World itself.</summary>
internal static class PerWorld<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<World, T> Table = new();

    public static T Of(World world) => Table.GetValue(world, static _ => new T());
}
