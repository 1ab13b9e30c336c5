namespace Game.Scene;

/// <summary>The scene builder's parts do not fit together (a part missing, or one that no longer sets what others need).</summary>
public sealed class SceneBuildException(string message) : InvalidOperationException(message);
