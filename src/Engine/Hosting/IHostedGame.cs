namespace Engine;

/// <summary>What the host asks of the game each frame, beyond stepping its world.</summary>
public interface IHostedGame
{
    /// <summary>Runs before each frame's step (a pause put off until the screen clears, the built-in player).</summary>
    void BeforeStep();

    /// <summary>While true the world is not stepped: a full-screen ad holds the game still.</summary>
    bool Frozen { get; }

    /// <summary>Runs at the end of each frame; <paramref name="stepped"/> is false when the world stood still.</summary>
    void AfterFrame(bool stepped);
}
