/*
 * Carries the outcome of one careless run; Won is also false when a limit stopped it.
 */
namespace Game.Play.Solver;

public sealed record CarelessResult(CarelessPolicy Policy, bool Won, int Presses, double GameTime);
