namespace Engine.Tweening;

/// <summary>A tween and the version it had when the handle was taken; inert once that tween has ended.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween, int version)
    {
        _tween = tween;
        _version = version;
    }

    private Tween? Live => _tween != null && _tween.Version == _version && _tween.IsActive ? _tween : null;

    public bool IsActive => Live != null;
    public void Kill() => Live?.Kill();
    public void Complete() => Live?.Complete();
}
