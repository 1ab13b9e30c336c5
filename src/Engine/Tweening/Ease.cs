namespace Engine.Tweening;

// The tween facility's public surface. Every animation of the game goes through it.

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    OutQuad,
    OutQuart,
    OutQuint,
    OutBack,
    InBounce,
    OutBounce,
}
