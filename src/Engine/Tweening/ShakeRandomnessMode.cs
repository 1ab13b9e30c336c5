using System;
using System.Numerics;

namespace Engine.Tweening;

public enum ShakeRandomnessMode
{
    Full,
    Harmonic,
}
