/// <summary>The stall countdown: a circle empties over 3 s, then one seated shooter goes back to the queue.</summary>
public sealed class NoMatchUi : Behaviour
{
    static NoMatchUi() => World.RegisterStaticReset(() => instance = null!);

    public static NoMatchUi instance = null!;

    // Editor-set by the scene builder.
    public CanvasGroup? canvasGroup;
    public ShooterManager? shooterManager;
    public Image? circle;

    private bool isCounting;
    /// <summary>
    /// Created on the first countdown and kept, so later ones reuse the same delegate.
    /// </summary>
    private Action? _onEmptied;

    protected override void Awake()
    {
        instance = this;
        // Made now: the countdown starts in the middle of play.
        _onEmptied = OnEmptied;
    }

    protected override void OnEnable()
    {
        GameManager.GameStateChanged += OnGameStateChanged;
        LevelManager.LevelLoaded += OnLevelLoaded;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= OnGameStateChanged;
        LevelManager.LevelLoaded -= OnLevelLoaded;
    }

    public bool IsCounting() => isCounting;

    /// <summary>The game time the running countdown sends a shooter back (its tween starts with the next frame).</summary>
    public double EndsAt { get; private set; }

    public void StartCountdown()
    {
        if (GameManager.GameState != GameState.Gameplay) return;
        isCounting = true;
        EndsAt = Time.time + 3f;
        circle!.fillAmount = 1f;
        canvasGroup!.TweenAlpha(1f, 0.2f).SetId(canvasGroup);
        _onEmptied ??= OnEmptied;
        circle.TweenFill(0f, 3f).SetId(circle).OnComplete(_onEmptied);
    }

    private void OnEmptied()
    {
        // Cleared before RemoveRandom, so code reached from that call already sees the countdown
        // as over.
        isCounting = false;
        shooterManager!.RemoveRandom();
        canvasGroup!.TweenAlpha(0f, 0.13f).SetId(canvasGroup);
    }

    /// <summary>
    /// Kills come first: the old fade must not compete with the new one, and the fill must not
    /// reach OnEmptied. The circle keeps its partial fill while it fades out.
    /// </summary>
    public void Stop()
    {
        Tweens.Kill(canvasGroup!);
        Tweens.Kill(circle!);
        isCounting = false;
        canvasGroup!.TweenAlpha(0f, 0.2f).SetId(canvasGroup);
    }

    private void OnGameStateChanged(GameState state)
    {
        // Pausing passes through here without cancelling the countdown.
        if (state is not (GameState.Complete or GameState.Fail)) return;
        Tweens.Kill(canvasGroup!);
        Tweens.Kill(circle!);
        Stop();
    }

    // A countdown of the previous level must not send back a shooter of the new one.
    private void OnLevelLoaded(LevelData level)
    {
        if (isCounting) Stop();
    }

    protected override void OnDestroy()
    {
        if (canvasGroup != null) Tweens.Kill(canvasGroup);
        if (circle != null) Tweens.Kill(circle);
    }
}
