/*
 * Starts single tweens on transforms, materials and UI components through the current world's
 * runner, which throws on a null object, takes a pooled or fresh Tweener, lists it as top-level
 * and returns it for chaining. The start value is read only once the delay has ended, not at the
 * call. Starting a tween does not stop an older one on the same property: both run, and the newer
 * writes last.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of the host's objects. Each sets its target; the id is unset unless SetId is called.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Looked up on every call, so a tween joins the world current at that moment; a sequence
    /// rejects tweens from another runner.
    /// </summary>
    private static TweenRunner R => World.CurrentOrThrow.Tweens;

    public static Tweener TweenMove(this Transform t, Vector3 end, float duration) => R.Move(t, end, duration, local: false);
    public static Tweener TweenLocalMove(this Transform t, Vector3 end, float duration) => R.Move(t, end, duration, local: true);

    /// <summary>Moves to <paramref name="end"/> (world) along <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static Tweener TweenJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        R.Jump(t, end, jumpPower, numJumps, duration, snapping);

    /// <summary>
    /// One strength serves all three axes: 0.5 becomes (0.5, 0.5, 0.5). The runner adds the world's
    /// random source.
    /// </summary>
    public static Tweener TweenShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90,
        bool snapping = false, bool fadeOut = true, ShakeRandomnessMode mode = ShakeRandomnessMode.Full) =>
        R.ShakePosition(t, duration, new Vector3(strength, strength, strength), vibrato, randomness, snapping, fadeOut, mode);

    /// <summary>Rotates to a world rotation along the shortest arc.</summary>
    public static Tweener TweenRotation(this Transform t, Quaternion end, float duration) => R.Rotate(t, end, duration);

    public static Tweener TweenScale(this Transform t, float end, float duration) => R.Scale(t, new Vector3(end, end, end), duration);
    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) => R.Scale(t, end, duration);

    /// <summary>
    /// The target is the material, whatever the property, so Kill(material) stops its top-level
    /// colour and float tweens together.
    /// </summary>
    public static Tweener TweenColor(this Material m, Color end, string property, float duration) => R.MaterialColor(m, property, end, duration);
    public static Tweener TweenFloat(this Material m, float end, string property, float duration) => R.MaterialFloat(m, property, end, duration);
    public static Tweener TweenAlpha(this CanvasGroup g, float end, float duration) => R.Alpha(g, end, duration);
    public static Tweener TweenFill(this Image i, float end, float duration) => R.Fill(i, end, duration);
    public static Tweener TweenValue(this Slider s, float end, float duration) => R.SliderValue(s, end, duration);
    public static Tweener TweenSize(this RectTransform r, Vector2 end, float duration) => R.Size(r, end, duration);
    public static Tweener TweenAnchorPos(this RectTransform r, Vector2 end, float duration) => R.AnchorPos(r, end, duration);
}
