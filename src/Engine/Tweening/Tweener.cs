using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

internal enum TweenKind : byte
{
    Float,
    Move,
    LocalMove,
    Jump,
    Shake,
    Rotation,
    Scale,
    MaterialColor,
    MaterialFloat,
    Alpha,
    Fill,
    SliderValue,
    Size,
    AnchorPos,
}

// One class for every kind of single tween, so that a pooled object serves any kind and the update
// is a switch rather than a second object per tween.
public sealed partial class Tweener
{
    /// <summary>More keys than this would only come from a nonsensical vibrato; it also bounds the key buffers.</summary>
    internal const int MaxShakeKeys = 1000;

    internal TweenKind Kind;
    private Func<float>? _getter;
    private Action<float>? _setter;
    /// <summary>The object written into (transform, material, group, image, slider or rectangle).</summary>
    private object? _object;
    /// <summary>The target as a component, when it is one: never written once it is no longer alive.</summary>
    private Component? _component;
    private string? _property;
    // Start and end values; rotations are kept here too, as (x, y, z, w), to keep the object small.
    private Vector4 _from;
    private Vector4 _to;
    private float _invDuration;
    // For the straight path of Advance: elapsed time at the start and (less the tolerance) at the end.
    private double _startAt;
    private double _invDurationExact;
    private double _endAt;
    private float _jumpPower;
    private int _jumpCount;
    private bool _snapping;
    // Shake keys: xyz the offset from the start position, w where the key ends on the 0..1 time line.
    private Vector4[]? _keys;
    private int _keyCount;

    internal void Init(TweenRunner runner, TweenKind kind, object? target, Component? component, float duration)
    {
        InitCommon(runner, Easing.Default);
        Kind = kind;
        Target = target;
        _object = target;
        _component = component;
        Duration = SafeDuration(duration);
        _getter = null;
        _setter = null;
        _property = null;
        _snapping = false;
        _keyCount = 0;
    }

    internal void SetFloatAccessors(Func<float> getter, Action<float> setter, float end)
    {
        _getter = getter;
        _setter = setter;
        _to = new Vector4(end, 0, 0, 0);
    }

    internal void SetEnd(Vector4 end) => _to = end;
    internal void SetEnd(Quaternion end) => _to = new Vector4(end.X, end.Y, end.Z, end.W);
    internal void SetProperty(string property) => _property = property;

    internal void SetJump(float power, int count, bool snapping)
    {
        _jumpPower = power;
        _jumpCount = Math.Max(1, count);
        _snapping = snapping;
    }

    /// <summary>Room for a shake of this many keys (vibrato × seconds), made now rather than at its start.</summary>
    internal void ReserveShakeKeys(int n)
    {
        if (_keys == null || _keys.Length < n) _keys = new Vector4[n];
    }

    /// <summary>Draws the shake's keys now, so the random draws follow the order in which the game starts shakes.</summary>
    internal void SetShake(RandomSource random, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut,
        ShakeRandomnessMode mode)
    {
        _snapping = snapping;
        // The small allowance keeps 10 × 0.3 s at 3 keys even where the float product falls just short.
        var raw = Math.Floor((double)vibrato * Duration + 1e-4);
        var n = (int)Math.Clamp(raw, 2, MaxShakeKeys);
        if (_keys == null || _keys.Length < n) _keys = new Vector4[n];
        _keyCount = n;

        var direction = random.OnUnitSphere();
        // Every turn is about the same axis, so that Harmonic keeps turning one way.
        var axis = Vector3.Cross(direction, random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        axis = Vector3.Normalize(axis);

        var weightSum = fadeOut ? n * (n + 1) / 2.0 : n;
        var cumulative = 0.0;
        for (var i = 0; i < n; i++)
        {
            if (i == n - 1)
            {
                _keys[i] = new Vector4(0, 0, 0, 1f); // a shake always ends where it began
                break;
            }
            var magnitude = fadeOut ? 1f - i / (float)(n - 1) : 1f;
            cumulative += fadeOut ? i + 1 : 1;
            _keys[i] = new Vector4(direction * strength * magnitude, (float)(cumulative / weightSum));
            if (i < n - 2)
            {
                var offset = mode == ShakeRandomnessMode.Full ? random.Range(-randomness, randomness) : random.Range(0f, randomness);
                direction = Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, offset * MathUtil.Deg2Rad));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TargetGone() => _component != null && !_component.IsAlive;

    /// <summary>
    /// The frame update of a top-level tween. A tween past its delay and before its end, the common case, takes
    /// a straight path; starts, ends and destroyed targets go through <see cref="RenderAt"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Advance(double dt)
    {
        var e = Elapsed += dt;
        if (Begun && e < _endAt)
        {
            var u = (float)((e - _startAt) * _invDurationExact);
            if (u < 0f) u = 0f;
            var ease = Ease;
            var eased = ease == Ease.OutQuad ? 1f - (1f - u) * (1f - u) : ease == Ease.Linear ? u : Easing.Evaluate(ease, u);
            if (Kind == TweenKind.Float)
            {
                _setter!(_from.X + (_to.X - _from.X) * eased);
                return;
            }
            if (!TargetGone())
            {
                Apply(eased);
                return;
            }
        }
        RenderAt(e - SafeDelay);
    }

    /// <summary>Hands the runner what its straight path needs, once the tween has begun.</summary>
    internal void CopyStraight(ref TweenRunner.StraightState s)
    {
        s.Setter = Kind == TweenKind.Float ? _setter : null;
        s.Elapsed = Elapsed;
        s.StartAt = _startAt;
        s.InvDuration = _invDurationExact;
        s.EndAt = _endAt;
        s.From = _from.X;
        s.To = _to.X;
        s.Ease = Ease;
        s.Unscaled = IsUnscaled;
        s.Live = true;
        Straight = true;
    }

    internal override bool RenderAt(double t)
    {
        if (TargetGone())
        {
            MarkKilled();
            return true;
        }
        if (t < -Epsilon) return false;
        if (!Begun) Begin();
        if (t >= Duration - Epsilon)
        {
            ApplyEnd();
            IsActive = false;
            RunCompletion();
            return true;
        }
        Apply(Easing.Evaluate(Ease, (float)(t * _invDuration)));
        return false;
    }

    internal override void CompleteNow()
    {
        if (!IsActive) return;
        if (Runner == null)
        {
            // Made with new rather than by the facility: nothing to write.
            IsActive = false;
            return;
        }
        if (TargetGone())
        {
            MarkKilled();
            return;
        }
        if (!Begun) Begin();
        ApplyEnd();
        IsActive = false;
        RunCompletion();
    }

    internal override void Release()
    {
        base.Release();
        _getter = null;
        _setter = null;
        _object = null;
        _component = null;
        _property = null;
    }

    private Transform Tf => Unsafe.As<Transform>(_object!);

    /// <summary>Reads the start value: the moment the delay ends, not when the tween was made.</summary>
    private void Begin()
    {
        Begun = true;
        _invDuration = Duration > 0 ? 1f / Duration : 0f;
        _startAt = SafeDelay;
        _invDurationExact = Duration > 0 ? 1.0 / Duration : 0;
        _endAt = _startAt + Duration - Epsilon;
        switch (Kind)
        {
            case TweenKind.Float: _from.X = _getter!(); break;
            case TweenKind.Move:
            case TweenKind.Jump: _from = new Vector4(Tf.position, 0); break;
            case TweenKind.LocalMove:
            case TweenKind.Shake: _from = new Vector4(Tf.localPosition, 0); break;
            case TweenKind.Rotation:
                {
                    var q = Tf.rotation;
                    _from = new Vector4(q.X, q.Y, q.Z, q.W);
                    break;
                }
            case TweenKind.Scale: _from = new Vector4(Tf.localScale, 0); break;
            case TweenKind.MaterialColor:
                {
                    var c = Unsafe.As<Material>(_object!).GetColor(_property!);
                    _from = new Vector4(c.r, c.g, c.b, c.a);
                    break;
                }
            case TweenKind.MaterialFloat: _from.X = Unsafe.As<Material>(_object!).GetFloat(_property!); break;
            case TweenKind.Alpha: _from.X = Unsafe.As<CanvasGroup>(_object!).alpha; break;
            case TweenKind.Fill: _from.X = Unsafe.As<Image>(_object!).fillAmount; break;
            case TweenKind.SliderValue: _from.X = Unsafe.As<Slider>(_object!).value; break;
            case TweenKind.Size: _from = new Vector4(Unsafe.As<RectTransform>(_object!).sizeDelta, 0, 0); break;
            case TweenKind.AnchorPos: _from = new Vector4(Unsafe.As<RectTransform>(_object!).anchoredPosition, 0, 0); break;
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector2 Xy(Vector4 v) => new(v.X, v.Y);
    private static Quaternion Rot(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    internal void Apply(float u)
    {
        switch (Kind)
        {
            case TweenKind.Float: _setter!(_from.X + (_to.X - _from.X) * u); return;
            case TweenKind.Move: Tf.position = Xyz(_from + (_to - _from) * u); return;
            case TweenKind.LocalMove: Tf.localPosition = Xyz(_from + (_to - _from) * u); return;
            case TweenKind.Scale: Tf.localScale = Xyz(_from + (_to - _from) * u); return;
            default: ApplyRare(u); return;
        }
    }

    private void ApplyRare(float u)
    {
        var lerped = _from + (_to - _from) * u;
        switch (Kind)
        {
            case TweenKind.Jump: Tf.position = JumpAt(u); break;
            case TweenKind.Shake: Tf.localPosition = ShakeAt(u); break;
            case TweenKind.Rotation: Tf.rotation = Quaternion.Normalize(Quaternion.Slerp(Rot(_from), Rot(_to), u)); break;
            case TweenKind.MaterialColor: Unsafe.As<Material>(_object!).SetColor(_property!, new Color(lerped.X, lerped.Y, lerped.Z, lerped.W)); break;
            case TweenKind.MaterialFloat: Unsafe.As<Material>(_object!).SetFloat(_property!, lerped.X); break;
            case TweenKind.Alpha: Unsafe.As<CanvasGroup>(_object!).alpha = lerped.X; break;
            case TweenKind.Fill: Unsafe.As<Image>(_object!).fillAmount = lerped.X; break;
            case TweenKind.SliderValue: Unsafe.As<Slider>(_object!).value = lerped.X; break;
            case TweenKind.Size: Unsafe.As<RectTransform>(_object!).sizeDelta = Xy(lerped); break;
            case TweenKind.AnchorPos: Unsafe.As<RectTransform>(_object!).anchoredPosition = Xy(lerped); break;
        }
    }

    /// <summary>Writes the exact end value, not a lerp that may miss it by a rounding step.</summary>
    private void ApplyEnd()
    {
        switch (Kind)
        {
            case TweenKind.Float: _setter!(_to.X); break;
            case TweenKind.Move: Tf.position = Xyz(_to); break;
            case TweenKind.LocalMove: Tf.localPosition = Xyz(_to); break;
            case TweenKind.Jump: Tf.position = _snapping ? Round(Xyz(_to)) : Xyz(_to); break;
            case TweenKind.Shake: Tf.localPosition = Xyz(_from); break;
            case TweenKind.Rotation: Tf.rotation = Rot(_to); break;
            case TweenKind.Scale: Tf.localScale = Xyz(_to); break;
            case TweenKind.MaterialColor: Unsafe.As<Material>(_object!).SetColor(_property!, new Color(_to.X, _to.Y, _to.Z, _to.W)); break;
            case TweenKind.MaterialFloat: Unsafe.As<Material>(_object!).SetFloat(_property!, _to.X); break;
            case TweenKind.Alpha: Unsafe.As<CanvasGroup>(_object!).alpha = _to.X; break;
            case TweenKind.Fill: Unsafe.As<Image>(_object!).fillAmount = _to.X; break;
            case TweenKind.SliderValue: Unsafe.As<Slider>(_object!).value = _to.X; break;
            case TweenKind.Size: Unsafe.As<RectTransform>(_object!).sizeDelta = Xy(_to); break;
            case TweenKind.AnchorPos: Unsafe.As<RectTransform>(_object!).anchoredPosition = Xy(_to); break;
        }
    }

    /// <summary>
    /// Horizontal travel is linear in the eased time; the height is a baseline from start to end height
    /// plus one parabola of the jump power per hop.
    /// </summary>
    private Vector3 JumpAt(float u)
    {
        var p = _from + (_to - _from) * u;
        var y = p.Y;
        if (u > 0f && u < 1f)
        {
            var hop = u * _jumpCount;
            var f = hop - MathF.Floor(hop);
            y += 4f * _jumpPower * f * (1f - f);
        }
        var pos = new Vector3(p.X, y, p.Z);
        return _snapping ? Round(pos) : pos;
    }

    private Vector3 ShakeAt(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        var keys = _keys!;
        var i = 0;
        while (i < _keyCount - 1 && u > keys[i].W) i++;
        var segmentStart = i == 0 ? 0f : keys[i - 1].W;
        var previous = i == 0 ? Vector3.Zero : Xyz(keys[i - 1]);
        var length = keys[i].W - segmentStart;
        var f = length > 0f ? (u - segmentStart) / length : 1f;
        var pos = Xyz(_from) + previous + (Xyz(keys[i]) - previous) * f;
        return _snapping ? Round(pos) : pos;
    }
}
