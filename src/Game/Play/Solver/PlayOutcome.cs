/*
 * Tells the solver's loop when to stop stepping.
 */
namespace Game.Play.Solver;

public enum PlayOutcome
{
    /// <summary>
    /// PressSearch turns this into Lost at a time limit.
    /// </summary>
    Playing,
    Won,
    Lost,
}
