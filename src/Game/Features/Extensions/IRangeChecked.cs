namespace Game.Features.Extensions;

/// <summary>
/// What the grid scans need to know of a target unit: whether it still exists and where it stands.
/// Elements that do not implement it are never cut off by the range test.
/// </summary>
public interface IRangeChecked
{
    /// <summary>False once the unit's object has been destroyed; a destroyed unit counts as an empty position.</summary>
    bool IsAliveUnit { get; }
    Vector3 WorldPosition { get; }
}
