using Game.Play.Hint;
using Game.Play.Session;

namespace Game.Play.Autoplay;

/// <summary>
/// A built-in player. It presses what a player would press, through the same pointer routing as the mouse:
/// a fitting front-row shooter, and the button of a result screen (continue or retry). Following the hint, it asks
/// once a level, waits its delay of game time after the ring shows and presses the ringed shooter, so anyone can
/// check on any level what the hint promises a player of that delay.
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

    /// <summary>Seconds of game time from the hint's ring to the press; null: the player picks shooters itself.</summary>
    public float? HintDelay { get; }

    private readonly BoardDriver _driver;
    private float _ringFor;
    private int _noLine;
    private HintAnswer? _noLineSeen;

    public Autoplayer(GameSession game, float? hintDelay = null)
    {
        _world = game.World;
        _game = game;
        _resultButtons = new[] { game.Scene.ContinueButton, game.Scene.RetryButton };
        HintDelay = hintDelay;
        _driver = new BoardDriver(game.World);
    }

    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }
    private GameState _lastState;

    public string Summary => $"{_shooterTaps} shooter taps, {Continues} continue presses, {_adsClosed} ads closed, {LevelsWon} levels won, {LevelsLost} lost"
                             + (HintDelay is { } d ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $", following the hint {d:0.###} s after its ring, {_noLine} times no line found") : "");

    /// <summary>Called before each frame's step.</summary>
    public void Tick()
    {
        // Under a full-screen ad the world is not stepped, so its clock still holds the delta of the frame before the
        // ad (a long one on a loaded machine, which read the ad in a fraction of its second): a frame counts a 60th.
        var stepped = _game.Overlay is not { Frozen: true } && _world.Clock.UnscaledDeltaTime > 0;
        _wait -= stepped ? _world.Clock.UnscaledDeltaTime : 1f / 60f;
        var state = GameManager.GameState;
        if (state != _lastState)
        {
            if (state == GameState.Complete) LevelsWon++;
            else if (state == GameState.Fail) LevelsLost++;
            _lastState = state;
        }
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
        if (HintDelay is { } delay)
        {
            FollowHint(delay);
            return;
        }
        if (_game.PressShooter())
        {
            _shooterTaps++;
            _wait = PressInterval;
        }
    }

    private void FollowHint(float delay)
    {
        var hint = _game.Scene.PlayControls?.hint;
        if (hint == null || GameManager.GameState is not (GameState.Paused or GameState.Gameplay) || ShooterManager.instance == null) return;
        if (_driver.PopupShown)
        {
            if (_driver.DismissPopup()) _wait = PressInterval;
            return;
        }
        if (!hint.Wanted)
        {
            hint.Ask();
            _ringFor = 0;
            return;
        }
        var verdict = hint.Answer is { Kind: HintAnswerKind.NoWin, Exhausted: true } ? hint.Answer : null;
        if (verdict != null && !ReferenceEquals(verdict, _noLineSeen))
        {
            // Counted once per verdict; the level plays on to its end.
            _noLine++;
            _noLineSeen = verdict;
        }
        if (!hint.RingShown || hint.Answer is not { Kind: HintAnswerKind.Press } answer)
        {
            _ringFor = 0;
            return;
        }
        _ringFor += Time.deltaTime;
        if (_ringFor < delay) return;
        var shooter = ShooterManager.instance.ShooterGrid[0, answer.Column];
        if (shooter == null) return;
        _driver.Press(shooter);
        _shooterTaps++;
        _ringFor = 0;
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
