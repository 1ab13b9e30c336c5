/// <summary>The phase of play.</summary>
public enum GameState
{
    Default = 0,
    Paused = 1,
    Gameplay = 2,
    Complete = 3,
    Fail = 4,
}
