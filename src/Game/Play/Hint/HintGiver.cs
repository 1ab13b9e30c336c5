using System.Linq;
using System.Threading;
using System.Threading.Tasks;
namespace Game.Play.Hint;

/// <summary>
/// The hint: asked by the Hint button or H, it reads the board, searches for a winning line on a pool thread (the
/// game keeps running) and says which front-row shooter to press and when: "Wait" with what it waits for until the
/// press is due, then the pulsing ring. Lines are planned for this player: their press lands their own delay after
/// the ring (measured from their presses in this level), and a line is offered only if it holds for a press anywhere
/// within that delay; else a tight line is offered as such. Once asked, the hint stays on for the level: after each
/// press, a press of something else, a press later than planned, a send-back or a new level it plans again from
/// the board as it then is. Kills are foreseen (the snapshot carries the bullets in flight), so they only refresh a
/// "wait". A search that runs out of time says so and searches on; "no winning line" says what was searched, and
/// the card offers Restart without pressing it on the player.
/// </summary>
public sealed class HintGiver : Behaviour
{
    public const string WaitText = "Wait: let the turrets fire";
    public const string WaitSlotText = "Wait: a slot has to free up";
    public const string WaitDrawText = "Wait: the countdown sends one back";
    public const string TightText = "Tight: press at once when the ring shows";
    /// <summary>Followed by what was searched.</summary>
    public const string NoWinText = "No winning line found";
    public const string SearchingText = "No line found yet: still searching";
    public const string ThinkingText = "Thinking...";

    private const float PulseSpeed = 5f;
    private const float RingHeight = 0.01f;
    /// <summary>A thinking search shows its label only once it has taken this long (real seconds).</summary>
    private const float ThinkingShownAfter = 0.15f;
    /// <summary>A search that runs out of time searches on with twice the time, up to this (real seconds).</summary>
    private static readonly TimeSpan LongestBudget = TimeSpan.FromSeconds(6.4);
    /// <summary>The player's delays this level kept for the estimate.</summary>
    private const int DelaySamples = 5;

    /// <summary>The pulsing ring under the shooter to press.</summary>
    public GameObject? ring;
    /// <summary>The card under the progress bar that says wait, thinking, tight or no winning line.</summary>
    public CanvasGroup? card;
    public Text? message;
    /// <summary>The card's Restart button, offered while no winning line is found (searched out or still searching).</summary>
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
    /// <summary>Frames the board has run (the game's clock moving), the hint's own count.</summary>
    private int _frame;
    private int _snapshotFrame;
    private int _ringFrame = -1;
    private int _leadSteps = HintSearch.Steps(0.2f);
    private TimeSpan _budget = new HintSearch().Budget;
    private readonly List<float> _delays = new();

    /// <summary>The answer on show; null while none is (none asked for yet, or a search under way after a press).</summary>
    public HintAnswer? Answer => _answer;

    /// <summary>The search under way, if any (tests wait on it).</summary>
    public Task<HintAnswer>? Search => _task;

    /// <summary>True from the ask until the end of the level.</summary>
    public bool Wanted => _wanted;

    /// <summary>Searches started since the scene was built, for telling a restarted search from the first.</summary>
    public int SearchesStarted { get; private set; }

    /// <summary>True while the ring shows: the answer's press is due.</summary>
    public bool RingShown => ring != null && ring.activeSelf;

    /// <summary>The frame (of the hint's count) the answer's press is due, or -1 without one.</summary>
    public int DueFrame => _answer is { Kind: HintAnswerKind.Press } a ? _snapshotFrame + a.DueIn : -1;

    /// <summary>
    /// Seconds the player takes from the ring to the press, as measured from their presses in this level (the median
    /// of the last few); assumed until measured; never less than the least a person takes.
    /// </summary>
    public float PressDelay
    {
        get
        {
            if (_delays.Count == 0) return HintSearch.DefaultPressDelay;
            var sorted = _delays.OrderBy(d => d).ToList();
            return Math.Max(HintSearch.MinPressDelay, sorted[sorted.Count / 2]);
        }
    }

    private static bool InLevel => GameManager.InLevel;

    private bool SettingsOpen => screens != null && screens.SettingsOpen;

    protected override void OnEnable()
    {
        _onLevelLoaded ??= _ =>
        {
            Drop();
            _delays.Clear();
        };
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
        _budget = new HintSearch().Budget;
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
        _ringFrame = -1;
        var board = BoardSnapshot.Take();
        if (board == null)
        {
            _wanted = false;
            return;
        }
        _waiting = WaitingCount();
        _targetsAtSnapshot = TargetSpawner.currentEnemyCount;
        _searchStarted = Time.unscaledTime;
        _snapshotFrame = _frame;
        var cancel = _cancel = new CancellationTokenSource();
        SearchesStarted++;
        var search = new HintSearch
        {
            PressDelaySteps = HintSearch.Steps(PressDelay),
            LeadSteps = _leadSteps,
            Budget = _budget,
        };
        _task = relay != null ? relay.Search(board, search, cancel.Token) : Task.Run(() => search.Find(board, cancel.Token), cancel.Token);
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
        _ringFrame = -1;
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
        // The board's clock: the search counts in frames of a running game.
        if (Time.deltaTime > 0f) _frame++;
        // Nothing asked for and nothing on show: the frame costs two reads.
        if (!_wanted && !_showing) return;
        if (_wanted && !InLevel) Drop();
        if (_wanted)
        {
            var waiting = WaitingCount();
            if (waiting < _waiting)
            {
                // A press, the one shown or another: measure the player if they answered the ring, and plan again.
                if (_ringFrame >= 0)
                {
                    _delays.Add((_frame - _ringFrame) * HintBoard.StepSeconds);
                    if (_delays.Count > DelaySamples) _delays.RemoveAt(0);
                }
                _budget = new HintSearch().Budget;
                Restart();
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
                if (done.IsCompletedSuccessfully) Take(done.Result);
                else
                {
                    Log.Error("[Hint] the search failed: " + done.Exception?.GetBaseException());
                    Drop();
                }
            }
            else if (_task == null && _answer is { Kind: HintAnswerKind.Press } && TargetSpawner.canRun && _ringFrame >= 0
                     && _frame > Math.Max(DueFrame, _ringFrame) + HintSearch.Steps(PressDelay) + 1)
            {
                // Pressed later than the line allows for, or not at all: the line may no longer hold.
                Restart();
            }
            else if (_task == null && _answer is { Kind: HintAnswerKind.Wait } && TargetSpawner.currentEnemyCount != _targetsAtSnapshot)
            {
                Restart(keepShown: true);
            }
        }
        Show();
    }

    private void Take(HintAnswer answer)
    {
        var arrived = _frame - _snapshotFrame;
        // The next answer is planned to be due no sooner than this one took to come.
        _leadSteps = Math.Clamp(arrived + arrived / 2, 1, HintSearch.Steps(1f));
        _answer = answer;
        relay?.Taken(answer);
        if (answer.OutOfTime)
        {
            // Not a verdict: search on, with more time, while the player watches.
            if (_budget < LongestBudget) _budget *= 2;
            Restart(keepShown: true);
        }
        else if (answer.Kind == HintAnswerKind.Press && TargetSpawner.canRun && _frame > DueFrame + HintSearch.Steps(PressDelay) / 2)
        {
            // It came too late to be followed as planned: plan again from here.
            Restart();
        }
    }

    private void Show()
    {
        var due = _answer is { Kind: HintAnswerKind.Press } && _frame >= DueFrame;
        var press = due && InLevel && !SettingsOpen ? _answer!.Column : -1;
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
                if (_ringFrame < 0) _ringFrame = _frame;
            }
            if (ring.activeSelf != show) ring.SetActive(show);
        }
        string? text = null;
        var noWin = false;
        if (_wanted && InLevel)
        {
            switch (_answer)
            {
                case { Kind: HintAnswerKind.Press, Tight: true } when due:
                    text = TightText;
                    break;
                case { Kind: HintAnswerKind.Press } when due:
                    break;
                case { Kind: HintAnswerKind.Press or HintAnswerKind.Wait } a:
                    text = a.WaitsFor switch
                    {
                        HintWait.FreeSlot => WaitSlotText,
                        HintWait.SendBack => WaitDrawText,
                        _ => WaitText,
                    };
                    break;
                case { OutOfTime: true }:
                    text = SearchingText;
                    noWin = true;
                    break;
                case { Kind: HintAnswerKind.NoWin } n:
                    text = NoWinText + string.Create(System.Globalization.CultureInfo.InvariantCulture, $" in {n.Lines} lines tried");
                    noWin = true;
                    break;
                case null when _task != null && Time.unscaledTime - _searchStarted >= ThinkingShownAfter:
                    text = ThinkingText;
                    break;
            }
        }
        if (message != null && text != null) message.text = text;
        if (restartButton != null && restartButton.activeSelf != noWin) restartButton.SetActive(noWin);
        _showing = press >= 0 || text != null || _answer != null;
        if (card != null)
        {
            var visible = text != null;
            card.alpha = visible ? 1f : 0f;
            card.interactable = visible;
            card.blocksRaycasts = visible && noWin;
        }
    }
}
