using System.Threading;
using System.Threading.Tasks;
namespace Game.Play.Hint;

/// <summary>
/// The hint: asked by the Hint button or H, it reads the board, searches for a winning line on a pool thread (the
/// game keeps drawing) and rings the front-row shooter that line presses next, says to wait, or says no winning
/// line is left and offers a restart. A press, a shooter sent back or a new level makes the board one the search
/// could not foresee, so a search under way is cancelled (and started again while the hint is still wanted); kills
/// are foreseen (the snapshot carries the bullets in flight), so they only refresh a "wait" answer. A hint lasts
/// until the next press.
/// </summary>
public sealed class HintGiver : Behaviour
{
    public const string WaitText = "Wait: let the turrets fire";
    public const string NoWinText = "No winning line from here";
    public const string ThinkingText = "Thinking...";

    private const float PulseSpeed = 5f;
    private const float RingHeight = 0.01f;
    /// <summary>A thinking search shows its label only once it has taken this long (real seconds).</summary>
    private const float ThinkingShownAfter = 0.15f;

    /// <summary>The pulsing ring under the shooter to press.</summary>
    public GameObject? ring;
    /// <summary>The card under the progress bar that says wait, thinking or no winning line.</summary>
    public CanvasGroup? card;
    public Text? message;
    /// <summary>The card's Restart button, shown only with no winning line.</summary>
    public GameObject? restartButton;
    /// <summary>The screens, asked whether settings are open.</summary>
    public UIManager? screens;
    /// <summary>The level restart R's question leads to (set by the scene).</summary>
    public Action? restart;
    /// <summary>A recording or a playback of the run; null: search here and tell nobody.</summary>
    public IHintRelay? relay;

    private Task<HintAnswer>? _task;
    private CancellationTokenSource? _cancel;
    private HintAnswer? _answer;
    private bool _wanted;
    private int _waiting = -1;
    private uint _targetsAtSnapshot;
    private float _searchStarted;
    private float _pulse;
    private bool _showing = true;
    private Action<LevelData>? _onLevelLoaded;
    private Action<GameState>? _onStateChanged;

    /// <summary>The answer on show; null while none is (none asked for yet, the first search under way, or used up by a press).</summary>
    public HintAnswer? Answer => _answer;

    /// <summary>The search under way, if any (tests wait on it).</summary>
    public Task<HintAnswer>? Search => _task;

    /// <summary>True from the ask until the next press, a new level or the end of the level.</summary>
    public bool Wanted => _wanted;

    /// <summary>Searches started since the scene was built, for telling a restarted search from the first.</summary>
    public int SearchesStarted { get; private set; }

    private static bool InLevel => GameManager.InLevel;

    private bool SettingsOpen => screens != null && screens.SettingsOpen;

    protected override void OnEnable()
    {
        _onLevelLoaded ??= _ => Drop();
        _onStateChanged ??= state =>
        {
            if (state is GameState.Complete or GameState.Fail) Drop();
        };
        LevelManager.LevelLoaded += _onLevelLoaded;
        GameManager.GameStateChanged += _onStateChanged;
    }

    protected override void OnDisable()
    {
        LevelManager.LevelLoaded -= _onLevelLoaded;
        GameManager.GameStateChanged -= _onStateChanged;
        Drop();
    }

    protected override void OnDestroy() => Drop();

    /// <summary>The Hint button and H: reports the hint and starts a search from the board as it stands.</summary>
    public void Ask()
    {
        if (!InLevel || ShooterBehaviour.ClickDisabledPopup || !ShooterBehaviour.CanClick) return;
        FirebaseAnalyticsManager.OnHint();
        _wanted = true;
        Restart();
    }

    /// <summary>The no-winning-line card's Restart: the level starts again as after R.</summary>
    public void RestartLevel()
    {
        Drop();
        restart?.Invoke();
    }

    /// <param name="keepShown">Leave the answer on show until the new one comes (a "wait" refreshed by a kill).</param>
    private void Restart(bool keepShown = false)
    {
        Cancel();
        if (!keepShown) _answer = null;
        var board = BoardSnapshot.Take();
        if (board == null)
        {
            _wanted = false;
            return;
        }
        _waiting = WaitingCount();
        _targetsAtSnapshot = TargetSpawner.currentEnemyCount;
        _searchStarted = Time.unscaledTime;
        var cancel = _cancel = new CancellationTokenSource();
        SearchesStarted++;
        _task = relay != null ? relay.Search(board, cancel.Token) : Task.Run(() => new HintSearch().Find(board, cancel.Token), cancel.Token);
    }

    private void Cancel()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _task = null;
    }

    private void Drop()
    {
        Cancel();
        _answer = null;
        _wanted = false;
        Show();
    }

    private static int WaitingCount()
    {
        var n = 0;
        foreach (var s in ShooterManager.instance.ShooterGrid) if (s != null) n++;
        return n;
    }

    protected override void Update()
    {
        // Nothing asked for and nothing on show: the frame costs two reads.
        if (!_wanted && !_showing) return;
        if (_wanted && !InLevel) Drop();
        if (_wanted)
        {
            var waiting = WaitingCount();
            if (waiting < _waiting)
            {
                // A press: the hint was used (or overruled). The next one is asked for again.
                Drop();
            }
            else if (waiting > _waiting)
            {
                // A shooter sent back to the grid: a board the search could not foresee.
                Restart();
            }
            else if (_task is { IsCompleted: true } done)
            {
                _task = null;
                _cancel?.Dispose();
                _cancel = null;
                if (done.IsCompletedSuccessfully)
                {
                    _answer = done.Result;
                    relay?.Taken(_answer);
                }
                else
                {
                    Log.Error("[Hint] the search failed: " + done.Exception?.GetBaseException());
                    Drop();
                }
            }
            else if (_task == null && _answer is { Kind: HintAnswerKind.Wait } && TargetSpawner.currentEnemyCount != _targetsAtSnapshot)
            {
                Restart(keepShown: true);
            }
        }
        Show();
    }

    private void Show()
    {
        var press = _answer is { Kind: HintAnswerKind.Press } a && InLevel && !SettingsOpen ? a.Column : -1;
        if (ring != null)
        {
            var cells = ShooterManager.instance != null ? ShooterManager.instance.CellPositions : new Vector3[0, 0];
            var show = press >= 0 && cells.GetLength(0) > 0 && press < cells.GetLength(1) && ShooterManager.instance!.ShooterGrid[0, press] != null;
            if (show)
            {
                _pulse += Time.unscaledDeltaTime * PulseSpeed;
                var scale = 1.25f + 0.15f * MathF.Sin(_pulse);
                ring.transform.position = cells[0, press] + new Vector3(0f, RingHeight, 0f);
                ring.transform.localScale = new Vector3(scale, 1f, scale);
            }
            if (ring.activeSelf != show) ring.SetActive(show);
        }
        string? text = null;
        if (_wanted && InLevel)
        {
            if (_answer is { Kind: HintAnswerKind.Wait }) text = WaitText;
            else if (_answer is { Kind: HintAnswerKind.NoWin }) text = NoWinText;
            else if (_task != null && _answer == null && Time.unscaledTime - _searchStarted >= ThinkingShownAfter) text = ThinkingText;
        }
        if (message != null && text != null) message.text = text;
        if (restartButton != null)
        {
            var offer = text == NoWinText;
            if (restartButton.activeSelf != offer) restartButton.SetActive(offer);
        }
        _showing = press >= 0 || text != null;
        if (card != null)
        {
            var visible = text != null;
            card.alpha = visible ? 1f : 0f;
            card.interactable = visible;
            card.blocksRaycasts = visible && text == NoWinText;
        }
    }
}
