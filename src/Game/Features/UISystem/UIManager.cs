using Game.Features.AudioSystem._Src;
using Game.KorvaneSDK;

/// <summary>
/// Makes the screens follow the game state: result panels, celebration effects, the screen transition
/// and the shooter tap gate. Also the generic panel open/close (the settings panel pauses game time)
/// and the continue button of the result panels.
/// </summary>
public sealed class UIManager : Behaviour
{
    private const float FadeDuration = 0.23f;
    private const float TransitionDuration = 0.5f;
    private const float OpenSize = 1.5f;
    private const float ClosedSize = 0f;
    private const string SizeProperty = "_Size";

    public ParticleSystem? confettiParticle;
    public ParticleSystem? particle;
    public Material? transitionMaterial;
    public CanvasGroup? completePanel;
    public CanvasGroup? failPanel;
    /// <summary>The fail card's line under its title, said to fit how much of the block went.</summary>
    public Text? failSubtitle;
    public CanvasGroup? settingsPanel;
    /// <summary>Everything drawn under the transition: while it runs, none of it takes a press.</summary>
    public CanvasGroup? coveredByTransition;

    static UIManager() => World.RegisterStaticReset(() => TransitionCovers = false);

    /// <summary>The iris covers some of the screen (opening or closing): nothing under it takes a press.</summary>
    public static bool TransitionCovers { get; private set; }

    // From a continue press until its level load has run.
    private bool _continuing;

    // The end of the continue sequence. The instances are the ones alive at the press; tests stand in here.
    internal Action<ApplovinManager?> showInterstitial = ads => ads?.ShowInterstitial();
    internal Action<LevelManager?> loadLevel = levels => levels?.LoadLevel();

    protected override void OnEnable() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnGameStateChanged;

    /// <summary>The settings panel is open: from its opening until its close begins (not while it fades out).</summary>
    public bool SettingsOpen => settingsPanel != null && settingsPanel.interactable;

    /// <summary>No transition runs: the iris is fully open and no continue sequence is under way.</summary>
    public bool ScreenClear =>
        !_continuing && (transitionMaterial == null || !transitionMaterial.HasFloat(SizeProperty)
                         || transitionMaterial.GetFloat(SizeProperty) >= OpenSize - 1e-4f);

    // Follows the iris each frame; the changes that start a transition also refresh it at once.
    protected override void Update() => RefreshCover();

    private void RefreshCover()
    {
        TransitionCovers = !ScreenClear;
        if (coveredByTransition == null) return;
        // Not blocking either: a press on the covered screen reaches the board, where the tap gate decides.
        var clear = ScreenClear;
        coveredByTransition.interactable = clear;
        coveredByTransition.blocksRaycasts = clear;
    }

    /// <summary>
    /// Opens the settings panel unless a transition runs: its pause would freeze the transition's tweens and
    /// leave the panel hidden under the iris. True when the panel opened.
    /// </summary>
    public bool OpenSettings()
    {
        if (settingsPanel == null || !ScreenClear) return false;
        Open(settingsPanel);
        return true;
    }

    private void OnGameStateChanged(GameState state)
    {
        ShooterBehaviour.CanClick = false;
        switch (state)
        {
            case GameState.Paused:
                ShooterBehaviour.CanClick = true;
                // No id: a level that is ready always gets its reveal, whatever else is killed.
                transitionMaterial?.TweenFloat(OpenSize, SizeProperty, TransitionDuration).SetEase(Ease.InSine).OnComplete(RefreshCover);
                HideResults();
                RefreshCover();
                break;
            case GameState.Gameplay:
                HideResults();
                break;
            case GameState.Complete:
                RestartGlow();
                confettiParticle?.Play();
                AudioService.instance.PlayAudioByName("Confetti");
                Close(failPanel);
                Open(completePanel);
                break;
            case GameState.Fail:
                if (failSubtitle != null && LevelManager.instance != null)
                {
                    var total = LevelManager.instance.MaxEnemyCount;
                    failSubtitle.text = FailMessage(total > 0 ? 1f - TargetSpawner.currentEnemyCount / (float)total : 0f);
                }
                RestartGlow();
                Close(completePanel);
                Open(failPanel);
                break;
        }
    }

    /// <summary>What the fail card says for the share of the block cleared (0 to 1): true to how close it came.</summary>
    public static string FailMessage(float cleared) =>
        cleared >= 0.75f ? "So close! Give it another go."
        : cleared >= 0.35f ? "Good progress! Give it another go."
        : "The block got through. Give it another go.";

    // Close leaves the tap gate open, so the order of these calls decides where CanClick ends up.
    private void HideResults()
    {
        Close(failPanel);
        Close(completePanel);
    }

    private void RestartGlow()
    {
        if (particle == null) return;
        particle.Stop(true);
        particle.Play();
    }

    public void Open(CanvasGroup? cg)
    {
        if (cg == null) return;
        if (cg == settingsPanel) Time.timeScale = 0f;
        ShooterBehaviour.CanClick = false;
        cg.interactable = true;
        cg.blocksRaycasts = true;
        // Unscaled, so the settings panel appears while game time stands still.
        cg.TweenAlpha(1f, FadeDuration).SetId(cg).SetUpdate(true);
    }

    public void Close(CanvasGroup? cg)
    {
        if (cg == null) return;
        // Time runs again before the fade starts, so the fade-out plays at normal speed.
        if (cg == settingsPanel) Time.timeScale = 1f;
        ShooterBehaviour.CanClick = true;
        cg.interactable = false;
        cg.blocksRaycasts = false;
        cg.TweenAlpha(0f, FadeDuration).SetId(cg);
    }

    public void ContinueButton()
    {
        if (_continuing) return;
        VibrationManager.instance.VibrateSelection();
        AudioService.instance.PlayAudioByName("Tap");
        HideResults();
        // Until the next level is loaded nothing of the finished one may be played: the Paused broadcast
        // of that load opens the tap gate again.
        ShooterBehaviour.CanClick = false;
        _continuing = true;
        RefreshCover();

        var ads = ApplovinManager.instance;
        var levels = LevelManager.instance;
        var sequence = Tweens.Sequence();
        if (transitionMaterial != null)
        {
            sequence.Append(transitionMaterial.TweenFloat(ClosedSize, SizeProperty, TransitionDuration).SetEase(Ease.OutSine));
            // Behind the closed iris the finished block goes a slice a frame, leaving the load's frame less to do.
            sequence.AppendCallback(() => levels?.ClearAhead());
        }
        else
            sequence.AppendInterval(TransitionDuration);
        sequence.AppendInterval(0.1f);
        sequence.AppendCallback(() => showInterstitial(ads));
        sequence.AppendCallback(() =>
        {
            try
            {
                loadLevel(levels);
            }
            finally
            {
                _continuing = false;
                RefreshCover();
            }
        });
    }
}
