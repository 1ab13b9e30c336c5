namespace Game.Play.Session;

/// <summary>A full-screen layer above the game's own canvases (the ad network's), as the player meets it.</summary>
public interface IFullScreenOverlay
{
    /// <summary>While true the game under it stands still and presses go to the overlay.</summary>
    bool Frozen { get; }

    /// <summary>A press at a viewport point; true when one of the overlay's buttons took it.</summary>
    bool Press(Vector2 viewportPoint, int width, int height);

    /// <summary>A key or gamepad button while frozen: every one is the overlay's; true when it took it.</summary>
    bool Key(PlayAction action);

    /// <summary>Where a player presses to close what is showing, in viewport pixels; null when nothing is.</summary>
    Vector2? DismissPoint(int width, int height);
}
