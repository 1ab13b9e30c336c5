using System;

namespace Engine.Tweening;

/// <summary>Chainable settings, valid until the tween first updates.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = seconds; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    /// <summary>true: advance by the unscaled delta (runs while the time scale is 0).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.IsUnscaled = unscaled; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.OnCompleteAction = callback; return t; }
}
