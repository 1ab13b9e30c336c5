namespace Engine.Tweening;

// Internal state shared by tweens and sequences.
public abstract partial class Tween
{
    /// <summary>
    /// Phase boundaries are compared with this tolerance (seconds), so that frames summing to a duration
    /// in float arithmetic (18 × 1/60 against 0.3) land on the boundary rather than one frame late.
    /// </summary>
    internal const double Epsilon = 1e-6;

    private bool _isActive = true;
    private Ease _ease = Ease.OutQuad;
    private bool _isUnscaled;
    /// <summary>
    /// A single top-level tween that has begun and is still running, on the runner's straight path: the runner
    /// keeps its state and elapsed time (TweenRunner.StraightState), so a change to it is reported to the runner.
    /// </summary>
    internal bool Straight;

    internal TweenRunner? Runner;
    /// <summary>The sequence this tween is nested in; null for a top-level tween.</summary>
    internal Sequence? Parent;
    /// <summary>Time received since creation (top-level tweens only), own delay included.</summary>
    internal double Elapsed;
    /// <summary>Frame in which the tween was made; it starts counting from that frame's update, at zero.</summary>
    internal int CreatedFrame;
    /// <summary>True once the delay has ended and the start value has been read.</summary>
    internal bool Begun;
    /// <summary>Referenced from the runner's top-level list; recycling waits until the list lets go.</summary>
    internal bool InList;
    internal bool InPool;
    /// <summary>The runner's update count when the tween went back to the pool.</summary>
    internal int ReleasedAt;

    /// <summary>
    /// Shows the tween at <paramref name="t"/> seconds after its start (after its own delay; negative while
    /// still delayed). Returns true once the tween has ended, completed or killed.
    /// </summary>
    internal abstract bool RenderAt(double t);

    /// <summary>Jumps to the end and calls back, unless the tween has already ended.</summary>
    internal abstract void CompleteNow();

    /// <summary>Stops without completing; nested tweens stop too.</summary>
    internal virtual void MarkKilled() => IsActive = false;

    /// <summary>Drops every reference the tween holds, so a pooled tween keeps no caller's objects alive.</summary>
    internal virtual void Release()
    {
        Id = null;
        Target = null;
        OnCompleteAction = null;
        Parent = null;
        IsActive = false;
        Version++;
    }

    internal void InitCommon(TweenRunner runner, Ease ease)
    {
        Runner = runner;
        Parent = null;
        Elapsed = 0;
        CreatedFrame = runner.FrameNow;
        Begun = false;
        Straight = false;
        InPool = false;
        Id = null;
        Target = null;
        Delay = 0;
        Duration = 0;
        Ease = ease;
        IsUnscaled = false;
        OnCompleteAction = null;
        IsActive = true;
    }

    /// <summary>Own delay as the timing uses it: negative or undefined delays count as none.</summary>
    internal double SafeDelay => Delay > 0 ? Delay : 0;

    internal void RunCompletion()
    {
        var callback = OnCompleteAction;
        if (callback != null) Runner!.Call(callback, this);
    }

    internal static float SafeDuration(float seconds) => seconds > 0 ? seconds : 0;
}
