using Game.Features.AudioSystem._Src;
using Game.Play.Hint;
using Game.Play.Session;
using Game.Templates;

namespace Game.Play.Controls;

/// <summary>
/// Keyboard, gamepad and pointer-hover play. Reads the actions the host queued (<see cref="ActionQueue"/>, from
/// keys or gamepad buttons alike) and turns them into the same presses a mouse makes, through the same routing, so
/// every gate of the board and the screens applies to them too: a column's action presses its front-row shooter,
/// Previous/Next move a highlight along the front row, Confirm presses it or the one button of a result screen or
/// tutorial card, Restart asks first, Sound switches sound, Hint asks for a hint. The highlight follows the pointer, a front-row shooter under it lifts, and the
/// cursor tells whether a press there would count.
/// </summary>
public sealed class PlayControls : Behaviour
{
    /// <summary>Units a front-row shooter under the pointer rises, and how fast it gets there (per real second).</summary>
    private const float Lift = 0.18f;
    private const float LiftSpeed = 1.6f;
    private const float HighlightHeight = 0.02f;

    /// <summary>The ring under the highlighted front-row shooter.</summary>
    public GameObject? highlight;
    /// <summary>"Restart this level?" with its two answers.</summary>
    public CanvasGroup? restartCard;
    /// <summary>The list of keys, opened from the settings panel.</summary>
    public CanvasGroup? keysCard;
    /// <summary>The screens: whether settings are open, whether a transition runs.</summary>
    public UIManager? screens;
    /// <summary>The buttons a result screen or tutorial card shows, one at a time; Enter presses the one that is up.</summary>
    public Button[] screenButtons = Array.Empty<Button>();
    public Toggle? soundSwitch;
    /// <summary>The hint H asks for.</summary>
    public HintGiver? hint;
    /// <summary>A brief note of what a key switched ("Sound off"), where the panel's switch does not show.</summary>
    public CanvasGroup? toast;
    public Text? toastText;
    /// <summary>Opens the settings panel over a level or closes it, with the session's rules (set by the session).</summary>
    public Action? toggleSettings;

    private readonly List<PlayAction> _actions = new();
    private readonly List<UiElement> _scratch = new();
    private int _column;
    private Vector2? _lastPointer;
    private ShooterBehaviour? _lifted;
    private float _liftAmount;
    private BoardDriver? _driver;

    /// <summary>The front-row column the highlight is on.</summary>
    public int HighlightColumn => _column;

    public bool RestartAsked => restartCard != null && restartCard.interactable;

    public bool KeysShown => keysCard != null && keysCard.interactable;

    private BoardDriver Driver => _driver ??= new BoardDriver(gameObject.World);

    private static bool InLevel => GameManager.InLevel;

    private bool SettingsOpen => screens != null && screens.SettingsOpen;

    protected override void Update()
    {
        var input = gameObject.World.Input;
        _actions.Clear();
        input.Actions.TakeAll(_actions);
        // The settings panel opened over the question (focus lost): the panel's own pause rules from here.
        if (RestartAsked && SettingsOpen) HideCard(restartCard!);
        foreach (var action in _actions) Handle(action);
        Hover(input);
        PlaceHighlight();
    }

    /// <summary>Escape or Back: closes the restart question or the keys list; false when neither was up.</summary>
    public bool Back()
    {
        if (RestartAsked)
        {
            Answer(false);
            return true;
        }
        if (KeysShown)
        {
            HideCard(keysCard!);
            return true;
        }
        return false;
    }

    /// <summary>Shows the list of keys over the settings panel.</summary>
    public void ShowKeys()
    {
        if (keysCard == null) return;
        ShowCard(keysCard);
    }

    private void Handle(PlayAction action)
    {
        switch (action)
        {
            case >= PlayAction.Column1 and <= PlayAction.Column9:
                if (!Blocked) PressColumn(action - PlayAction.Column1);
                break;
            case PlayAction.Previous:
                if (!Blocked) Move(-1);
                break;
            case PlayAction.Next:
                if (!Blocked) Move(1);
                break;
            case PlayAction.Confirm:
                Confirm();
                break;
            case PlayAction.Yes:
                if (RestartAsked) Answer(true);
                break;
            case PlayAction.No:
                if (RestartAsked) Answer(false);
                break;
            case PlayAction.Restart:
                AskRestart();
                break;
            case PlayAction.Hint:
                if (!Blocked && !SettingsOpen) hint?.Ask();
                break;
            case PlayAction.Sound:
                // Through the panel's own switch, so the switch, the stored value and the tap agree.
                if (soundSwitch != null)
                {
                    soundSwitch.isOn = !soundSwitch.isOn;
                    ShowToast(soundSwitch.isOn ? "Sound on" : "Sound off");
                }
                break;
            case PlayAction.Settings:
                if (!Back()) toggleSettings?.Invoke();
                break;
            case PlayAction.Back:
                if (!Back() && SettingsOpen) toggleSettings?.Invoke();
                break;
        }
    }

    /// <summary>A card of ours is up: the board keys wait for its answer.</summary>
    private bool Blocked => RestartAsked || KeysShown;

    private void Confirm()
    {
        if (RestartAsked)
        {
            Answer(true);
            return;
        }
        if (KeysShown)
        {
            HideCard(keysCard!);
            return;
        }
        if (PressScreenButton()) return;
        if (!InLevel || SettingsOpen) return;
        var shooter = FrontShooter(_column);
        if (shooter != null) Driver.Press(shooter);
    }

    private void PressColumn(int column)
    {
        if (!InLevel) return;
        var grid = ShooterManager.instance.ShooterGrid;
        if (column >= grid.GetLength(1)) return;
        _column = column;
        var shooter = FrontShooter(column);
        if (shooter != null) Driver.Press(shooter);
    }

    /// <summary>Moves the highlight to the next column along that still has a front-row shooter.</summary>
    private void Move(int step)
    {
        if (!InLevel) return;
        var columns = ShooterManager.instance.ShooterGrid.GetLength(1);
        for (var c = _column + step; c >= 0 && c < columns; c += step)
        {
            if (FrontShooter(c) == null) continue;
            _column = c;
            return;
        }
    }

    private static ShooterBehaviour? FrontShooter(int column)
    {
        var grid = ShooterManager.instance.ShooterGrid;
        if (grid.GetLength(0) == 0 || column < 0 || column >= grid.GetLength(1)) return null;
        return grid[0, column];
    }

    /// <summary>The column of a shooter in the front row; -1 when it stands elsewhere.</summary>
    private static int FrontColumn(ShooterBehaviour shooter)
    {
        var grid = ShooterManager.instance.ShooterGrid;
        if (grid.GetLength(0) == 0) return -1;
        for (var c = 0; c < grid.GetLength(1); c++)
            if (ReferenceEquals(grid[0, c], shooter)) return c;
        return -1;
    }

    /// <summary>Presses the one button of a result screen or tutorial card when one is up and on top; true when it did.</summary>
    private bool PressScreenButton()
    {
        foreach (var button in screenButtons)
        {
            var go = button.gameObject;
            if (!go.IsAlive || !go.activeInHierarchy) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect == null || !button.IsInteractable()) continue;
            var centre = rect.GetScreenRect().center;
            // Only what a click there would reach: not a button faded out or under another screen.
            if (!UiLayout.Raycast(gameObject.World, centre, out var hit) || !Within(hit.gameObject.transform, go.transform)) continue;
            Driver.Press(centre);
            return true;
        }
        return false;
    }

    private static bool Within(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    /// <summary>Shows the note at once, holds it a second and fades it, in real time (the level may be paused).</summary>
    public void ShowToast(string text)
    {
        if (toast == null || toastText == null) return;
        toastText.text = text;
        Tweens.Kill(toast);
        toast.alpha = 1f;
        toast.TweenAlpha(0f, 0.4f).SetDelay(1f).SetId(toast).SetUpdate(true);
    }

    // ---------------- restart question ----------------

    private void AskRestart()
    {
        if (restartCard == null || Blocked || !InLevel || SettingsOpen || ShooterBehaviour.ClickDisabledPopup) return;
        if (screens != null && !screens.ScreenClear) return;
        // The level holds still while the player answers, as under the settings panel.
        Time.timeScale = 0f;
        ShowCard(restartCard);
    }

    /// <summary>The answer to the restart question.</summary>
    public void Answer(bool restart)
    {
        HideCard(restartCard!);
        Time.timeScale = 1f;
        if (restart) Restart();
    }

    /// <summary>Starts the level again: the end of R's question, and the hint's offer when no winning line is left.</summary>
    public void Restart()
    {
        AudioService.instance.PlayAudioByName("Tap");
        LevelManager.instance.LoadLevel();
    }

    private static void ShowCard(CanvasGroup card)
    {
        ShooterBehaviour.CanClick = false;
        card.interactable = true;
        card.blocksRaycasts = true;
        card.TweenAlpha(1f, 0.2f).SetId(card).SetUpdate(true);
    }

    private void HideCard(CanvasGroup card)
    {
        card.interactable = false;
        card.blocksRaycasts = false;
        card.TweenAlpha(0f, 0.2f).SetId(card).SetUpdate(true);
        // The keys list sits over the settings panel, whose own close reopens the tap gate.
        if (card == restartCard && InLevel) ShooterBehaviour.CanClick = true;
    }

    // ---------------- pointer ----------------

    private void Hover(InputRouter input)
    {
        var at = input.PointerPosition;
        ShooterBehaviour? lift = null;
        var cursor = CursorShape.Default;
        if (at != null && gameObject.World.Input.Router is GamePointerRouter router)
        {
            var receiver = router.FindReceiver(at.Value, out _, out _);
            var shooter = receiver?.GetComponent<ShooterBehaviour>() ?? receiver?.GetComponent<ShooterDisc>()?.Owner;
            if (shooter != null && InLevel)
            {
                var column = FrontColumn(shooter);
                var counts = column >= 0 && ShooterBehaviour.CanClick && !ShooterBehaviour.ClickDisabledPopup && Driver.FreeSlots > 0;
                cursor = counts ? CursorShape.Hand : CursorShape.NotAllowed;
                if (column >= 0)
                {
                    lift = shooter;
                    // The highlight follows the pointer only when it moves, so keys keep their place under a still mouse.
                    if (at != _lastPointer) _column = column;
                }
            }
            else if (receiver != null && TakesPress(receiver)) cursor = CursorShape.Hand;
        }
        _lastPointer = at;
        input.Cursor = cursor;
        Raise(lift);
    }

    private static bool TakesPress(GameObject receiver) =>
        receiver.GetComponent<Button>() is { } b ? b.IsInteractable() : receiver.GetComponent<Toggle>() is not { } t || t.IsInteractable();

    private void Raise(ShooterBehaviour? shooter)
    {
        var step = LiftSpeed * Math.Max(Time.unscaledDeltaTime, 1f / 120f);
        if (shooter != _lifted)
        {
            // Lowered at once: it may be on its way to a turret.
            if (_lifted != null && _lifted.IsAlive && _lifted.animator != null) _lifted.animator.SetFloat(BodyMotion.LiftId, 0f);
            _lifted = shooter;
            _liftAmount = 0f;
        }
        if (_lifted == null || !_lifted.IsAlive || _lifted.animator == null) return;
        _liftAmount = Math.Min(Lift, _liftAmount + step);
        _lifted.animator.SetFloat(BodyMotion.LiftId, _liftAmount);
    }

    private void PlaceHighlight()
    {
        if (highlight == null) return;
        var show = InLevel && !SettingsOpen;
        if (show)
        {
            var grid = ShooterManager.instance.ShooterGrid;
            if (FrontShooter(_column) == null)
            {
                // The column emptied: the nearest one that still has a shooter.
                var best = -1;
                for (var c = 0; c < grid.GetLength(1); c++)
                    if (grid[0, c] != null && (best < 0 || Math.Abs(c - _column) < Math.Abs(best - _column))) best = c;
                if (best >= 0) _column = best;
            }
            show = FrontShooter(_column) != null;
            if (show)
            {
                var cell = ShooterManager.instance.CellPositions[0, _column];
                highlight.transform.position = cell + new Vector3(0f, HighlightHeight, 0f);
            }
        }
        if (highlight.activeSelf != show) highlight.SetActive(show);
    }
}
