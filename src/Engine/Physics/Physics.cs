/*
 * Forwards each call to the physics of World.CurrentOrThrow, looked up anew every time, so nothing
 * is kept here between worlds.
 */
using System.Numerics;

namespace Engine;

/// <summary>The running world's physics.</summary>
public static class Physics
{
    /// <summary>
    /// Without includeTriggers, the world's QueriesHitTriggers decides whether triggers can be hit.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.CurrentOrThrow.Physics.Raycast(ray, out hit, maxDistance);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool includeTriggers) =>
        World.CurrentOrThrow.Physics.Raycast(ray, out hit, maxDistance, includeTriggers);

    public static Vector3 gravity
    {
        get => World.CurrentOrThrow.Physics.Gravity;
        set => World.CurrentOrThrow.Physics.Gravity = value;
    }
}
