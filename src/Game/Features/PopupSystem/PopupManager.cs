/// <summary>Shows a level's tutorial card after it loads and holds shooter taps back until the player closes it.</summary>
public sealed class PopupManager : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public ParticleSystem? _particle;
    public Text? header;
    public Image? image;
    public Text? description;
    // The card's parts, laid out from the tutorial's content at each opening.
    public RectTransform? card;
    public RectTransform? shadow;
    public RectTransform? button;
    public TextMetrics metrics = TextMetrics.Estimate;

    // The tutorial on the card, until it is closed.
    private TutorialData? _shown;

    /// <summary>
    /// LevelLoaded is a static event that outlives this component, so OnDisable must take the same
    /// handler off again.
    /// </summary>
    protected override void OnEnable() => LevelManager.LevelLoaded += OnLevelLoaded;

    /// <summary>A player who reads colours by their symbols sees them on the picture's figures too.</summary>
    private static Sprite? PictureFor(TutorialData tutorial) =>
        Game.Accessibility.ColorSymbolsSetting.Enabled ? tutorial.SymbolsSprite ?? tutorial.Sprite : tutorial.Sprite;

    // The settings panel opens over the card: a "Symbols" switch turned there shows on the card at once.
    protected override void Update()
    {
        if (_shown == null || image == null) return;
        var picture = PictureFor(_shown);
        if (!ReferenceEquals(image.sprite, picture)) image.sprite = picture;
    }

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
        _shown = tutorial;
        var picture = PictureFor(tutorial);
        if (image != null) image.sprite = picture;
        LayOut(tutorial, picture);
        if (_canvasGroup == null) return;
        _canvasGroup.interactable = true;
        _canvasGroup.blocksRaycasts = true;
        _canvasGroup.TweenAlpha(1f, 0.27f).SetId(_canvasGroup);
    }

    private void LayOut(TutorialData tutorial, Sprite? picture)
    {
        var layout = TutorialCard.For(tutorial.Header, tutorial.Description, picture, metrics);
        var size = new Vector2(TutorialCard.Width, layout.CardHeight);
        if (card != null) card.sizeDelta = size;
        if (shadow != null) shadow.sizeDelta = size;
        Place(header, layout.HeaderY, new Vector2(TutorialCard.TextWidth, layout.HeaderHeight));
        Place(image, layout.PictureY, layout.PictureSize);
        Place(description, layout.DescriptionY, new Vector2(TutorialCard.TextWidth, layout.DescriptionHeight));
        if (description != null) description.fontSize = layout.DescriptionSize;
        if (button != null) button.anchoredPosition = new Vector2(0f, layout.ButtonY);
    }

    private static void Place(Component? part, float y, Vector2 size)
    {
        var rect = part != null ? part.GetComponent<RectTransform>() : null;
        if (rect == null) return;
        rect.anchoredPosition = new Vector2(0f, y);
        rect.sizeDelta = size;
    }

    public void Close()
    {
        _shown = null;
        ShooterBehaviour.ClickDisabledPopup = false;
        if (_canvasGroup == null) return;
        _canvasGroup.interactable = false;
        _canvasGroup.blocksRaycasts = false;
        _canvasGroup.TweenAlpha(0f, 0.2f).SetId(_canvasGroup);
    }
}
