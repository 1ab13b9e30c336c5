/// <summary>Shows a level's tutorial card after it loads and holds shooter taps back until the player closes it.</summary>
public sealed class PopupManager : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public ParticleSystem? _particle;
    public Text? header;
    public Image? image;
    public Text? description;

    protected override void OnEnable() => LevelManager.LevelLoaded += OnLevelLoaded;

    protected override void OnDisable() => LevelManager.LevelLoaded -= OnLevelLoaded;

    protected override void OnDestroy()
    {
        if (_canvasGroup != null) Tweens.Kill(_canvasGroup);
    }

    internal void OnLevelLoaded(LevelData level)
    {
        var tutorial = level.TutorialData;
        if (tutorial == null) return;

        if (_particle != null)
        {
            _particle.Stop(true);
            _particle.Play();
        }
        ShooterBehaviour.ClickDisabledPopup = true;
        if (header != null) header.text = tutorial.Header;
        if (description != null) description.text = tutorial.Description;
        if (image != null) image.sprite = tutorial.Sprite;
        if (_canvasGroup == null) return;
        _canvasGroup.interactable = true;
        _canvasGroup.blocksRaycasts = true;
        _canvasGroup.TweenAlpha(1f, 0.27f).SetId(_canvasGroup);
    }

    public void Close()
    {
        ShooterBehaviour.ClickDisabledPopup = false;
        if (_canvasGroup == null) return;
        _canvasGroup.interactable = false;
        _canvasGroup.blocksRaycasts = false;
        _canvasGroup.TweenAlpha(0f, 0.2f).SetId(_canvasGroup);
    }
}
