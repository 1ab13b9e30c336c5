using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>What the window host draws and reads of the game, beyond the frame it runs for it.</summary>
public interface IWindowGame
{
    /// <summary>The camera the board is drawn with.</summary>
    Camera Camera { get; }
    /// <summary>The screen transition's material; "_Size" 0 covers the screen, 1.5 reveals it.</summary>
    Engine.Material? Transition { get; }
    /// <summary>The UI element the transition is drawn under (the splash); null draws it above every canvas.</summary>
    GameObject? TransitionBelow { get; }
    /// <summary>The meshes the game's figures are drawn with, made ready for drawing before the first level shows.</summary>
    System.Collections.Generic.IReadOnlyList<Engine.Mesh> Meshes { get; }
    /// <summary>Escape was pressed.</summary>
    void Escape();
    /// <summary>The window lost focus.</summary>
    void FocusLost();
    /// <summary>The window got the focus back.</summary>
    void FocusGained();
    /// <summary>Draws whatever sits above the game's own canvases (the ad network's banner and full-screen ads).</summary>
    void DrawOverlay(OverlayPainter painter);
    /// <summary>A press at a viewport point while the game is frozen.</summary>
    void OverlayPress(Vector2 viewportPoint);

    /// <summary>A key or gamepad button while a full-screen overlay freezes the game.</summary>
    void OverlayKey(Engine.PlayAction action);
}
