using Game.Play.Session;

namespace Game.Play.Autoplay;

/// <summary>
/// A built-in player. It presses what a player would press, through the same pointer routing as the mouse:
/// a fitting front-row shooter, and the button of a result screen (continue or retry).
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Real seconds between two presses, so each press lands on a settled screen.</summary>
    private const float PressInterval = 0.35f;

    private readonly World _world;
    private readonly GameSession _game;
    private readonly List<UiElement> _elements = new();
    private readonly Button[] _resultButtons;
    private float _wait = 1f;
    private int _shooterTaps;
    public int Continues { get; private set; }
    private int _adsClosed;
    private bool _adSeen;
    private const float AdReadSeconds = 1f;

    public Autoplayer(GameSession game)
    {
        _world = game.World;
        _game = game;
        _resultButtons = new[] { game.Scene.ContinueButton, game.Scene.RetryButton };
    }

    public string Summary => $"{_shooterTaps} shooter taps, {Continues} continue presses, {_adsClosed} ads closed";

    /// <summary>Called before each frame's step.</summary>
    public void Tick()
    {
        _wait -= _world.Clock.UnscaledDeltaTime > 0 ? _world.Clock.UnscaledDeltaTime : 1f / 60f;
        // The splash and the start-up sequence come first; nothing is pressed until a level is on screen.
        if (GameManager.GameState == GameState.Default) return;
        if (_game.Overlay is { Frozen: true } && !_adSeen)
        {
            // Read the ad for a moment, then close it the way a click would.
            _adSeen = true;
            _wait = AdReadSeconds;
        }
        if (_wait > 0) return;
        if (_game.Overlay is { Frozen: true } ads)
        {
            _adSeen = false;
            if (ads.DismissPoint(_world.ScreenWidth, _world.ScreenHeight) is { } at) _game.OverlayPress(at, _world.ScreenWidth, _world.ScreenHeight);
            _adsClosed++;
            _wait = PressInterval * 2;
            return;
        }
        if (PressContinue())
        {
            _wait = PressInterval;
            return;
        }
        if (_game.PressShooter())
        {
            _shooterTaps++;
            _wait = PressInterval;
        }
    }

    private void Press(Vector2 at)
    {
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Down, at));
        _world.Input.Enqueue(new PointerEvent(PointerPhase.Up, at));
    }

    private static bool Within(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    /// <summary>How long a result screen stays up before the player presses continue, in real seconds.</summary>
    private const float ReadResultSeconds = 2.5f;
    private float _resultShown;

    /// <summary>
    /// Presses a result screen's button once it is fully shown, interactable and on top where it lies, after the
    /// player has looked at it for a moment. True while such a button is up.
    /// </summary>
    private bool PressContinue()
    {
        var at = FindContinue();
        if (at == null)
        {
            _resultShown = 0;
            return false;
        }
        _resultShown += PressInterval;
        if (_resultShown < ReadResultSeconds) return true;
        _resultShown = 0;
        Press(at.Value);
        Continues++;
        return true;
    }

    private Vector2? FindContinue()
    {
        UiLayout.Collect(_world, _elements);
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var button = e.gameObject.GetComponent<Button>();
            if (button == null || Array.IndexOf(_resultButtons, button) < 0) continue;
            if (!button.IsInteractable() || !e.interactable || e.alpha < 0.95f) continue;
            var centre = e.screenRect.center;
            if (!UiLayout.Raycast(_world, centre, out var hit)) continue;
            if (!Within(hit.gameObject.transform, e.gameObject.transform)) continue;
            return centre;
        }
        return null;
    }
}
