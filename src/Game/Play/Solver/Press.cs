namespace Game.Play.Solver;

/// <summary>One press of a winning sequence: the frame it happened on and the column pressed.</summary>
public readonly record struct Press(int Frame, int Column);
