namespace Game.Play.Replay;

/// <summary>
/// <see cref="Count"/> frames in a row with the same delta, stepped or standing still under an ad; the inputs, if
/// any, belong to the first of them.
/// </summary>
public sealed record ReplayRun(bool Stepped, float Delta, int Count, IReadOnlyList<ReplayInput> Inputs);
