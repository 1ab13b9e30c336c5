namespace Game.Play.Solver;

/// <summary>A front-row shooter as the search sees it: where it is and how useful pressing it looks right now.</summary>
public readonly record struct FrontShooter(int Column, bool CanHitNow, bool BehindCanHitNow, bool HasTargetsLeft);
