/*
 * Holds how one careless playthrough ended.
 */
namespace Game.Play.Autoplay;

/// <summary>
/// Won is also false when a time limit stopped play.
/// </summary>
public sealed record CarelessResult(CarelessPolicy Policy, bool Won, int Presses, double GameTime);
