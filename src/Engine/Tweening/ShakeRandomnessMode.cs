/*
 * Selects the randomness mode a position shake hands to its tweener.
 */
namespace Engine.Tweening;

public enum ShakeRandomnessMode
{
    Full,
    Harmonic,
}
