using System;

namespace Engine;

/// <summary>
/// A peak limiter without look-ahead: the envelope jumps to every new peak at once and falls back slowly, and the
/// gain maps the envelope through a soft knee that approaches the ceiling but never reaches it. Because the
/// envelope is never below the current sample, no sample leaves above the ceiling.
/// </summary>
public sealed class SoftLimiter
{
    private readonly float _knee;
    private readonly float _range;
    private readonly float _release;
    private float _envelope;

    public SoftLimiter(float knee, float ceiling, int sampleRate, float releaseSeconds = 0.08f)
    {
        if (!(knee > 0 && ceiling > knee)) throw new ArgumentOutOfRangeException(nameof(ceiling), "The ceiling must lie above the knee.");
        _knee = knee;
        _range = ceiling - knee;
        _release = MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The gain for a sample of this magnitude (call once per sample, in order).</summary>
    public float Gain(float magnitude)
    {
        _envelope = MathF.Max(magnitude, _envelope * _release);
        if (_envelope <= _knee) return 1f;
        var shaped = _knee + _range * MathF.Tanh((_envelope - _knee) / _range);
        return shaped / _envelope;
    }
}
