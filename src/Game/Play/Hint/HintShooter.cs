namespace Game.Play.Hint;

/// <summary>
/// A shooter as the hint's board sees it: its two colours (as indices into the board's colour table), the shots
/// each has left, the game seconds between its shots, and whether it sees past the front row.
/// </summary>
public readonly record struct HintShooter(int Colour0, int Colour1, int Ammo0, int Ammo1, float FireRate, bool SeesThrough);
