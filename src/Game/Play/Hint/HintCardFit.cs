namespace Game.Play.Hint;

/// <summary>
/// Sizes the hint's card to what it says and puts it where it hides nothing that matters: in the stretch of lane
/// between the block's nearest figure and the turrets while that is wide enough, else low on the screen, above
/// the banner, over the back of the queue.
/// </summary>
public sealed class HintCardFit : Behaviour
{
    /// <summary>Canvas units round the text, between the card and the figures, and kept for the Restart button.</summary>
    private const float PadX = 44f;
    private const float PadY = 22f;
    private const float Clearance = 18f;
    private const float ButtonRow = 112f;
    /// <summary>Canvas units the banner takes at the bottom of the screen.</summary>
    private const float BannerHeight = 150f;

    // Set by the scene builder.
    public CanvasGroup? card;
    public Text? message;
    public GameObject? restartButton;
    public TextMetrics metrics = TextMetrics.Estimate;

    protected override void Update()
    {
        if (card == null || message == null || card.alpha <= 0f || message.text.Length == 0) return;
        var rect = card.GetComponent<RectTransform>();
        var canvas = rect?.canvas;
        if (rect == null || canvas == null) return;
        var offer = restartButton != null && restartButton.activeSelf;
        // Bold text runs a little wider than the plain metrics say.
        var textWidth = metrics.Measure(message.text, message.fontSize) * 1.08f;
        var line = message.fontSize * TextMetrics.LineSpacing;
        var width = MathF.Min(canvas.referenceResolution.X - 60f, MathF.Max(textWidth, offer ? 300f : 0f) + 2 * PadX);
        var height = line + 2 * PadY + (offer ? ButtonRow : 0f);
        rect.sizeDelta = new Vector2(width, height);
        if (message.GetComponent<RectTransform>() is { } text)
        {
            text.anchoredPosition = new Vector2(0f, -(PadY + line / 2f));
            text.sizeDelta = new Vector2(width - PadX, line);
        }

        var top = canvas.referenceResolution.Y;
        var middle = BannerHeight + Clearance + height / 2f;
        if (Gap(canvas) is var (low, high) && high - low >= height + 2 * Clearance) middle = (low + high) / 2f;
        rect.anchoredPosition = new Vector2(0f, middle - top);
    }

    /// <summary>The free stretch of lane, in canvas heights (y up): above the turrets' heads, below the block.</summary>
    private static (float Low, float High)? Gap(Canvas canvas)
    {
        var cam = Camera.main;
        var manager = ShooterManager.instance;
        if (cam == null || manager == null) return null;
        var w = cam.gameObject.World;
        var high = float.PositiveInfinity;
        foreach (var target in TargetSpawner.TargetsGrid)
        {
            if (target == null || !target.IsAlive || !target.gameObject.activeInHierarchy) continue;
            // The near foot of a figure: the lowest it shows on the screen.
            var p = cam.WorldToScreenPoint(target.transform.position + new Vector3(0f, 0f, -0.4f), w.ScreenWidth, w.ScreenHeight);
            if (p.Z > 0) high = MathF.Min(high, canvas.ScreenToCanvas(new Vector2(p.X, p.Y)).Y);
        }
        var low = float.NegativeInfinity;
        foreach (var turret in manager.Turrets)
        {
            if (turret?.rotatePart == null) continue;
            var p = cam.WorldToScreenPoint(turret.rotatePart.position + new Vector3(0f, 0.5f, 0f), w.ScreenWidth, w.ScreenHeight);
            low = MathF.Max(low, canvas.ScreenToCanvas(new Vector2(p.X, p.Y)).Y);
        }
        if (float.IsInfinity(low)) return null;
        // No block left on the screen: all of the lane above the turrets is free.
        if (float.IsInfinity(high)) high = canvas.referenceResolution.Y * 0.8f;
        return (low + Clearance, high - Clearance);
    }
}
