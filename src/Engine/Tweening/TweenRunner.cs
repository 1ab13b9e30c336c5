namespace Engine.Tweening;

/// <summary>Advances every running tween in frame step 6.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    public TweenRunner(World world) => _world = world;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _world;
        _ = scaledDelta;
        _ = unscaledDelta;
    }
}
