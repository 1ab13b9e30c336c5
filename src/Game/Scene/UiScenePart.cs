using System.IO;
using Game.Src.Framework.UI;
using static Game.Scene.UiKit;

namespace Game.Scene;

/// <summary>
/// The screen-space UI: level label and progress bar, settings button and panel, result panels,
/// tutorial popup, celebration effects, splash screen and the screen transition.
/// Later children of the canvas draw on top and take presses first, so the order below is the stacking order.
/// </summary>
public sealed class UiScenePart : IScenePart
{
    /// <summary>
    /// Both the result confetti and the tutorial sparkle take this palette, so a colour changed
    /// here changes in both.
    /// </summary>
    private static readonly Color[] ConfettiColors =
    {
        new Color32(255, 107, 107, 255), new Color32(255, 196, 72, 255), new Color32(86, 196, 124, 255),
        new Color32(92, 148, 232, 255), new Color32(186, 120, 232, 255), new Color32(255, 150, 200, 255),
    };

    /// <summary>The loading bar's width while start-up waits; start-up grows it to 480.</summary>
    public const float LoadingBarStartWidth = 60f;

    private World _world = null!;
    private UiKit _kit = null!;

    /// <summary>
    /// These properties hold null until Create has run; the null! only quiets the compiler, so an
    /// earlier read fails when it is used.
    /// </summary>
    public UIManager UIManager { get; private set; } = null!;
    public SettingsPanel SettingsPanel { get; private set; } = null!;
    public PopupManager PopupManager { get; private set; } = null!;
    public CanvasGroup CompletePanel { get; private set; } = null!;
    public CanvasGroup FailPanel { get; private set; } = null!;
    public CanvasGroup SettingsGroup { get; private set; } = null!;
    public CanvasGroup TutorialPopup { get; private set; } = null!;
    public CanvasGroup SplashScreen { get; private set; } = null!;
    public Material TransitionMaterial { get; private set; } = null!;

    public void Create(SceneContext ctx)
    {
        _world = ctx.World;
        _kit = new UiKit(_world);
        var root = ctx.CanvasRoot.transform;

        TransitionMaterial = new Material("Transition");
        TransitionMaterial.SetFloat("_Size", 0f); // covered until the first level is ready

        var managerObject = new GameObject("UIManager", _world);
        UIManager = managerObject.AddComponent<UIManager>();
        UIManager.transitionMaterial = TransitionMaterial;

        // The screens the transition covers; the splash alone stays above it.
        var screensObject = _kit.Stretch("Screens", root);
        var screens = screensObject.AddComponent<CanvasGroup>();
        UIManager.coveredByTransition = screens;
        ctx.CoveredScreens = screens;
        var under = screensObject.transform;

        CreateHud(ctx, under);
        CreateNoMatchOverlay(ctx, under);
        // The screens built on their own (a test) have no assets to measure the game font with.
        var metrics = ctx.HasAssets ? ctx.Assets.TextMetrics : TextMetrics.Estimate;
        CreateTutorialPopup(ctx, under, metrics);
        // Before the result panels, so the glow plays under their cards and text.
        CreateEffects(under);
        CompletePanel = CreateResultPanel(under, "CompletePanel", "Level Complete!", "Great shooting!", "Continue", Green, out var next, out _, confetti: true);
        FailPanel = CreateResultPanel(under, "FailPanel", "Level Failed", UIManager.FailMessage(1f), "Retry", Coral, out var retry, out var failSubtitle);
        UIManager.failSubtitle = failSubtitle;
        ctx.ContinueButton = next;
        ctx.RetryButton = retry;
        CreateSettingsPanel(ctx, under);
        CreateSplash(ctx, root);

        UIManager.completePanel = CompletePanel;
        UIManager.failPanel = FailPanel;
        UIManager.settingsPanel = SettingsGroup;

        ctx.Screens = UIManager;
        ctx.Settings = SettingsGroup;
        ctx.Transition = TransitionMaterial;
    }

    public void Link(SceneContext ctx)
    {
        // Every binding is between this part's own objects and the class-wide instances reached at press time.
    }

    // ---------------- HUD ----------------

    private void CreateHud(SceneContext ctx, Transform root)
    {
        var hud = _kit.Stretch("Hud", root).transform;
        ctx.Hud = hud;
        CreateTopHaze(ctx.CameraIfBuilt, hud);

        var pill = _kit.Rect("LevelPill", hud, Top, new Vector2(0, -150), new Vector2(440, 116));
        // The HUD only shows things; presses around it go on to the board.
        AddImage(pill, new Color32(255, 255, 255, 215), 58).raycastTarget = false;
        var label = AddText(_kit.Rect("LevelText", pill.transform, Center, Vector2.Zero, new Vector2(420, 110)), "Level 1", 76, Ink, bold: true);
        var updater = pill.AddComponent<LevelTextUpdater>();
        updater._tmpText = label;
        ctx.LevelText = updater;

        var bar = _kit.Rect("ProgressBar", hud, Top, new Vector2(0, -260), new Vector2(620, 44));
        AddImage(bar, Track, 22).raycastTarget = false;
        var fillObject = _kit.Rect("Fill", bar.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12, -12));
        var fill = AddImage(fillObject, Green, 16);
        fill.filled = true;
        fill.fillMethod = ImageFillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.value = 0f;
        slider.fillImage = fill;
        ctx.EnemySlider = slider;

        var settingsButton = _kit.RoundButton("SettingsButton", hud, TopRight, new Vector2(-110, -150), 124, Blue, UiSprites.Gear(96));
        settingsButton.onClick += () => UIManager.OpenSettings();
    }

    /// <summary>The top bar's haze: the sky itself down to just under the progress bar, then fading out.</summary>
    public const float HazeSolid = 300f, HazeFade = 110f;

    /// <summary>
    /// A tall block's back rows reach up under the level pill and the progress bar, where they crowd the top bar
    /// and cannot be told apart anyway: the sky is laid over them there, so they fade into the distance below it.
    /// Its picture is the background's own wash, so where no figure lies the haze cannot be seen.
    /// </summary>
    private void CreateTopHaze(Camera? camera, Transform hud)
    {
        var height = HazeSolid + HazeFade;
        var haze = _kit.Rect("TopHaze", hud, Top, new Vector2(0, -height * 0.5f), new Vector2(1080, height));
        var background = camera?.backgroundColor ?? BoardScenePart.SkyColor;
        var top = Camera.SkyAt(background, 0f);
        const int rows = 96;
        var pixels = new byte[rows * 4];
        for (var i = 0; i < rows; i++)
        {
            var y = (i + 0.5f) / rows * height;
            // Each row in the sky's colour at its height, given relative to the top's so the tint brings it back.
            var c = Camera.SkyAt(background, y / 1920f);
            pixels[i * 4] = Channel(c.r / top.r);
            pixels[i * 4 + 1] = Channel(c.g / top.g);
            pixels[i * 4 + 2] = Channel(c.b / top.b);
            var fade = Math.Clamp((y - HazeSolid) / HazeFade, 0f, 1f);
            // Smooth at both ends of the fade.
            pixels[i * 4 + 3] = Channel(1f - fade * fade * (3f - 2f * fade));
        }
        var image = AddImage(haze, top, 0);
        image.sprite = new Sprite { name = "TopHaze", width = 1, height = rows, pixels = pixels };
        image.raycastTarget = false;
    }

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>
    /// The stall countdown's look: an overlay (only its alpha animates) with a circle that empties. It sits in the
    /// HUD, under the progress bar, on its own opaque card: there it reads on every theme and over any board, and
    /// it leaves the turrets and the shooter grid in view, so the player sees which shooter goes back.
    /// The board's countdown component is handed them through the scene context.
    /// </summary>
    private void CreateNoMatchOverlay(SceneContext ctx, Transform root)
    {
        var overlayObject = _kit.Rect("NoMatchOverlay", root, Top, new Vector2(0, -350), new Vector2(540, 120));
        var overlay = overlayObject.AddComponent<CanvasGroup>();
        overlay.alpha = 0f;
        // Purely informative: presses go through to the shooters beneath.
        overlay.interactable = false;
        overlay.blocksRaycasts = false;

        AddImage(_kit.Rect("Card", overlayObject.transform, Center, Vector2.Zero, new Vector2(540, 120)), Card, 60).raycastTarget = false;
        AddImage(_kit.Rect("Disc", overlayObject.transform, Center, new Vector2(-200, 0), new Vector2(96, 96)), Track, 48).raycastTarget = false;
        var circle = AddImage(_kit.Rect("Circle", overlayObject.transform, Center, new Vector2(-200, 0), new Vector2(80, 80)), Coral, 40);
        circle.filled = true;
        circle.fillMethod = ImageFillMethod.Radial360;
        circle.fillAmount = 1f;
        circle.raycastTarget = false;
        AddText(_kit.Rect("Label", overlayObject.transform, Center, new Vector2(50, 0), new Vector2(380, 100)), "No matches!", 54, Ink, bold: true);

        ctx.NoMatchOverlay = overlay;
        ctx.NoMatchCircle = circle;
    }

    // ---------------- result panels ----------------

    private CanvasGroup CreateResultPanel(Transform root, string name, string title, string subtitle, string action, Color accent, out Button button,
        out Text subtitleText, bool confetti = false)
    {
        var panel = _kit.Panel(name, root);
        if (confetti) CreateConfetti(panel.transform);
        var card = _kit.PanelCard(panel.transform, new Vector2(860, 660), out _);
        AddText(_kit.Rect("Title", card, Center, new Vector2(0, 190), new Vector2(800, 130)), title, 100, Ink, bold: true);
        subtitleText = AddText(_kit.Rect("Subtitle", card, Center, new Vector2(0, 60), new Vector2(800, 90)), subtitle, 48, InkSoft);
        button = _kit.TextButton(action + "Button", card, Center, new Vector2(0, -165), new Vector2(560, 160), action, 68, accent);
        button.onClick += () => UIManager.ContinueButton();
        return panel;
    }

    private void CreateEffects(Transform root)
    {
        // Outside the panels so the fail screen gets the glow too and neither fade dims it.
        var glowObject = _kit.Rect("Glow", root, Center, new Vector2(0, 100), new Vector2(10, 10));
        var glow = glowObject.AddComponent<ParticleSystem>();
        glow.space = ParticleSpace.Canvas;
        glow.burstCount = 36;
        glow.lifetime = 1.4f;
        glow.startSpeed = 320f;
        glow.spread = 1f;
        glow.gravity = 0f;
        glow.drag = 1.2f;
        glow.startSize = 56f;
        glow.endSize = 0f;
        glow.startColor = new Color32(255, 236, 160, 220);
        glow.startRadius = 60f;
        UIManager.particle = glow;
    }

    private void CreateConfetti(Transform root)
    {
        // Over the panel's dimming, where it reads as the celebration it is, and under its card and button.
        var confettiObject = _kit.Rect("Confetti", root, Top, new Vector2(0, -300), new Vector2(10, 10));
        var confetti = confettiObject.AddComponent<ParticleSystem>();
        confetti.space = ParticleSpace.Canvas;
        confetti.burstCount = 140;
        confetti.lifetime = 2.4f;
        confetti.startSpeed = 1500f;
        confetti.gravity = -2000f;
        confetti.spread = 0.55f;
        confetti.drag = 0.7f;
        confetti.startSize = 22f;
        confetti.endSize = 14f;
        confetti.startRadius = 140f;
        confetti.maxAngularVelocity = 540f;
        confetti.palette = ConfettiColors;
        UIManager.confettiParticle = confetti;
    }

    // ---------------- settings ----------------

    private void CreateSettingsPanel(SceneContext ctx, Transform root)
    {
        SettingsGroup = _kit.Panel("SettingsPanel", root);
        var card = _kit.PanelCard(SettingsGroup.transform, new Vector2(880, 1300), out _);
        ctx.SettingsCard = card;
        var panel = SettingsGroup.gameObject.AddComponent<SettingsPanel>();
        panel._privacyPolicyLink = ReadPrivacyPolicyUrl(ctx.Setup);
        SettingsPanel = panel;

        AddText(_kit.Rect("Title", card, Center, new Vector2(0, 555), new Vector2(440, 120)), "Settings", 88, Ink, bold: true);

        var close = _kit.RoundButton("CloseButton", card, TopRight, new Vector2(-70, -70), 104, Coral, UiSprites.Cross(64));
        close.onClick += () => UIManager.Close(SettingsGroup);

        panel._audioSettingsButton = SwitchRow("Sound", card, 400);
        ctx.SoundSwitch = panel._audioSettingsButton._toggle!;
        panel._musicSettingsButton = SwitchRow("Music", card, 285);
        panel._vibrationSettingsButton = SwitchRow("Vibration", card, 170);
        panel._symbolsSettingsButton = SwitchRow("Symbols", card, 55);

        var restart = _kit.TextButton("RestartButton", card, Center, new Vector2(0, -95), new Vector2(680, 140), "Restart Level", 60, Amber);
        // Players expect a restart to take them straight back to the board, so it also closes the panel.
        restart.onClick += () =>
        {
            panel.RestartLevel();
            UIManager.Close(SettingsGroup);
        };
        var policy = _kit.TextButton("PrivacyPolicyButton", card, Center, new Vector2(0, -255), new Vector2(680, 120), "Privacy Policy", 52, Blue);
        policy.onClick += panel.OpenPrivacyPolicy;
        var choices = _kit.TextButton("PrivacyChoicesButton", card, Center, new Vector2(0, -400), new Vector2(680, 120), "Privacy Choices", 52, Lavender);
        choices.onClick += panel.LoadAndShowCmpFlow;
        // Empty until the privacy policy button is pressed.
        var notice = AddText(_kit.Rect("PrivacyNotice", card, Center, new Vector2(0, -545), new Vector2(820, 120)), "", 38, InkSoft);
        panel._privacyNotice = notice;
    }

    private SwitchToggle SwitchRow(string label, Transform card, float y)
    {
        var text = AddText(_kit.Rect(label + "Label", card, Center, new Vector2(-150, y), new Vector2(420, 100)), label, 60, Ink, bold: true);
        text.alignment = TextAnchor.MiddleLeft;

        var on = UiSprites.Pill(200, 96, Green);
        var off = UiSprites.Pill(200, 96, new Color32(200, 204, 218, 255));
        var switchObject = _kit.Rect(label + "Switch", card, Center, new Vector2(250, y), new Vector2(200, 96));
        var background = AddImage(switchObject, Color.White, 0);
        background.sprite = off;
        var toggle = switchObject.AddComponent<Toggle>();

        // Authored at the off position; the switch mirrors it (and a bit further) for on.
        var handle = _kit.Rect("Handle", switchObject.transform, Center, new Vector2(-44, 0), new Vector2(80, 80));
        var handleImage = AddImage(handle, Color.White, 40);
        handleImage.raycastTarget = false;

        var sw = switchObject.AddComponent<SwitchToggle>();
        sw._toggle = toggle;
        sw._handleRectTransform = handle.GetComponent<RectTransform>();
        sw._backgroundImage = background;
        sw._activeImage = on;
        sw._disabledImage = off;
        return sw;
    }

    // ---------------- tutorial ----------------

    private void CreateTutorialPopup(SceneContext ctx, Transform root, TextMetrics metrics)
    {
        TutorialPopup = _kit.Panel("TutorialPopup", root);
        // Sizes and places here are only a start: the popup lays the card out from each tutorial it shows.
        var card = _kit.PanelCard(TutorialPopup.transform, new Vector2(TutorialCard.Width, 1300), out var shadow);
        var popup = TutorialPopup.gameObject.AddComponent<PopupManager>();
        popup._canvasGroup = TutorialPopup;
        popup.header = AddText(_kit.Rect("Header", card, Center, new Vector2(0, 540), new Vector2(820, 120)), "", 80, Ink, bold: true);
        var picture = AddImage(_kit.Rect("Image", card, Center, new Vector2(0, 140), new Vector2(640, 480)), Color.White, 32);
        picture.raycastTarget = false;
        popup.image = picture;
        popup.description = AddText(_kit.Rect("Description", card, Center, new Vector2(0, -330), new Vector2(800, 200)), "", 50, InkSoft);

        var sparkleObject = _kit.Rect("Sparkle", card, Center, new Vector2(0, 540), new Vector2(10, 10));
        var sparkle = sparkleObject.AddComponent<ParticleSystem>();
        sparkle.space = ParticleSpace.Canvas;
        sparkle.burstCount = 30;
        sparkle.lifetime = 1f;
        sparkle.startSpeed = 500f;
        sparkle.gravity = -600f;
        sparkle.startSize = 20f;
        sparkle.endSize = 0f;
        sparkle.palette = ConfettiColors;
        popup._particle = sparkle;

        var close = _kit.TextButton("GotItButton", card, Center, new Vector2(0, -520), new Vector2(520, 140), "Got it!", 62, Green);
        close.onClick += popup.Close;
        ctx.GotItButton = close;
        popup.card = card.GetComponent<RectTransform>();
        popup.shadow = shadow;
        popup.button = close.GetComponent<RectTransform>();
        popup.metrics = metrics;
        PopupManager = popup;
    }

    // ---------------- splash ----------------

    private void CreateSplash(SceneContext ctx, Transform root)
    {
        var splashObject = _kit.Stretch("SplashScreen", root);
        AddImage(splashObject, Splash, 0);
        // Starts up, taking every press, until start-up fades it out.
        SplashScreen = splashObject.AddComponent<CanvasGroup>();
        SplashScreen.alpha = 1f;
        SplashScreen.interactable = true;
        SplashScreen.blocksRaycasts = true;

        AddText(_kit.Rect("Title", splashObject.transform, Center, new Vector2(0, 180), new Vector2(1000, 180)), "Chroma Lane", 140, Color.White, bold: true);
        AddText(_kit.Rect("Tagline", splashObject.transform, Center, new Vector2(0, 40), new Vector2(1000, 80)), "Match the colours, clear the lane", 48,
            new Color32(206, 212, 246, 255));

        var track = _kit.Rect("LoadingTrack", splashObject.transform, Center, new Vector2(0, -220), new Vector2(500, 44));
        AddImage(track, new Color32(255, 255, 255, 60), 22);
        // Grows from the track's left edge: pivot on the left, so only the width changes.
        var bar = _kit.Rect("LoadingBar", track.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(LoadingBarStartWidth, 28),
            pivot: new Vector2(0, 0.5f));
        var barImage = AddImage(bar, Amber, 14);

        ctx.Splash = SplashScreen;
        ctx.LoadingBar = barImage;
    }

    /// <summary>The privacy-policy address from the deployment settings; empty (and logged) when they cannot be read.</summary>
    private static string ReadPrivacyPolicyUrl(GameSetup setup)
    {
        // The settings are read inside the try because the access itself may throw. File, format
        // and permission errors are logged and give an empty address; a missing address gives the
        // same without a log entry. Any other exception passes through and stops Create.
        try
        {
            return setup.Deployment.PrivacyPolicyUrl ?? "";
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning("[UI] Could not read the privacy-policy address: " + e.Message);
            return "";
        }
    }
}

/// <summary>Small pictures the UI draws itself, antialiased by supersampling.</summary>
internal static class UiSprites
{
    /// <summary>
    /// Samples along each axis, so a pixel gets 4 by 4 = 16 tests and 17 possible levels of
    /// coverage. Doubling this makes rendering four times as slow.
    /// </summary>
    private const int Samples = 4;

    /// <summary>
    /// A point is inside when it lies within r of the line joining the centres of the two round
    /// ends. For 200 by 96, r is 48 and cx stays within 48 to 152: (10, 48) is 38 away and inside,
    /// (2, 2) about 65 away and outside. The width must not be less than the height, or Clamp
    /// throws.
    /// </summary>
    public static Sprite Pill(int width, int height, Color32 color)
    {
        var r = height / 2f;
        return Render("Pill", width, height, color, (x, y) =>
        {
            var cx = Math.Clamp(x, r, width - r);
            var dx = x - cx;
            var dy = y - r;
            return dx * dx + dy * dy <= r * r;
        });
    }

    public static Sprite Gear(int size)
    {
        var c = size / 2f;
        return Render("Gear", size, size, Color32.White, (x, y) =>
        {
            var dx = x - c;
            var dy = y - c;
            // Distance as a fraction of half the size: below 0.3 is the hole, up to 0.7 the solid
            // ring, and up to 0.96 the teeth, which leaves a thin empty margin at the border.
            var d = MathF.Sqrt(dx * dx + dy * dy) / c;
            if (d < 0.3f) return false;
            if (d <= 0.7f) return true;
            // Eight teeth around the rim.
            var angle = MathF.Atan2(dy, dx);
            // Turns the angle into a position within one of eight equal sectors, the middle half
            // of which is a tooth. Atan2 also returns negative angles and % keeps the sign, hence
            // the added 1: -22.5 degrees gives -0.5, then 0.5, the middle of a tooth, while 0
            // degrees falls in a gap.
            var phase = (angle / (MathF.PI * 2f) * 8f) % 1f;
            if (phase < 0) phase += 1f;
            return d <= 0.96f && phase > 0.25f && phase < 0.75f;
        });
    }

    public static Sprite Cross(int size)
    {
        var c = size / 2f;
        // Half an arm's thickness and half its length. At size 64 they are 5.76 and 26.88, so the
        // arms are 11.52 thick and 53.76 long, and their corners end about 23 from the centre,
        // inside the 32 available.
        var half = size * 0.09f;
        var reach = size * 0.42f;
        return Render("Cross", size, size, Color32.White, (x, y) =>
        {
            // Turns the point by 45 degrees (the factor is 1 divided by the square root of 2), so
            // the diagonal arms can be tested as two upright rectangles.
            var u = (x - c + (y - c)) * 0.70710678f;
            var v = (x - c - (y - c)) * 0.70710678f;
            return (MathF.Abs(u) <= half && MathF.Abs(v) <= reach) || (MathF.Abs(v) <= half && MathF.Abs(u) <= reach);
        });
    }

    /// <summary>
    /// Fills the picture with one colour and puts the shape into alpha alone, so edge pixels keep
    /// the full colour and do not darken. The three shapes look the same upside down; an asymmetric
    /// one would also depend on which way up row 0 is shown.
    /// </summary>
    private static Sprite Render(string name, int width, int height, Color32 color, Func<float, float, bool> inside)
    {
        var pixels = new byte[width * height * 4];
        for (var py = 0; py < height; py++)
            for (var px = 0; px < width; px++)
            {
                var hits = 0;
                // Tests the centres of a 4 by 4 grid inside the pixel, at 0.125, 0.375, 0.625 and
                // 0.875 along each axis.
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside(px + (sx + 0.5f) / Samples, py + (sy + 0.5f) / Samples)) hits++;
                var i = (py * width + px) * 4;
                pixels[i] = color.r;
                pixels[i + 1] = color.g;
                pixels[i + 2] = color.b;
                // The product is computed as an int before the division, so it cannot overflow a
                // byte: with alpha 255, 8 hits give 127 and 16 hits give exactly 255.
                pixels[i + 3] = (byte)(color.a * hits / (Samples * Samples));
            }
        return new Sprite { name = name, width = width, height = height, pixels = pixels };
    }
}
