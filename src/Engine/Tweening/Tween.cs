using System;

namespace Engine.Tweening;

/// <summary>
/// A running animation: a single tween or a sequence.
/// Finished tweens are recycled for later tweens: to keep one beyond its end, keep its <see cref="Handle"/>.
/// </summary>
public abstract partial class Tween
{
    /// <summary>Any object; Kill(id) stops the tweens whose id or target is that object.</summary>
    public object? Id { get; internal set; }
    /// <summary>The object the tween writes into (a transform, material, canvas group…), if any.</summary>
    public object? Target { get; internal set; }
    public float Delay { get; internal set; }
    public float Duration { get; internal set; }
    public Ease Ease
    {
        get => _ease;
        internal set
        {
            _ease = value;
            if (Straight) Runner!.StraightChanged();
        }
    }

    public bool IsUnscaled
    {
        get => _isUnscaled;
        internal set
        {
            _isUnscaled = value;
            if (Straight) Runner!.StraightChanged();
        }
    }

    internal Action? OnCompleteAction;

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive
    {
        get => _isActive;
        internal set
        {
            _isActive = value;
            if (value || !Straight) return;
            Straight = false;
            Runner!.StraightChanged();
        }
    }

    /// <summary>Stops the tween where it is, without completing it or calling back.</summary>
    public void Kill() => TweenRunner.KillTween(this);

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete() => TweenRunner.CompleteTween(this);

    /// <summary>Changes each time this object is recycled for another tween.</summary>
    public int Version { get; private set; }

    /// <summary>A reference to this tween that goes stale, instead of pointing at a later tween, once this one ends.</summary>
    public TweenHandle Handle => new(this, Version);
}
