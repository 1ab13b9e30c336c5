using Game.Play;

namespace Game.Scene;

/// <summary>
/// Keyboard, gamepad and hover play: the controls component, the highlight ring under the front row, the
/// restart question, the list of keys and its entry in the settings panel. Built after the screens, whose
/// objects it finds by name.
/// </summary>
public sealed class PlayControlsScenePart : IScenePart
{
    private static readonly Color32 Ink = new(38, 44, 72, 255);
    private static readonly Color32 InkSoft = new(96, 104, 140, 255);
    private static readonly Color32 Card = new(255, 252, 247, 255);
    private static readonly Color32 Backdrop = new(22, 26, 46, 150);
    private static readonly Color32 Green = new(86, 196, 124, 255);
    private static readonly Color32 Coral = new(250, 118, 104, 255);
    private static readonly Color32 Blue = new(92, 148, 232, 255);
    private static readonly Color32 HighlightColor = new(255, 214, 64, 255);
    private static readonly Color32 HintColor = new(236, 40, 220, 255);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Every key that does something, as the keys list and the README give them.</summary>
    public static readonly (string key, string does)[] KeyList =
    {
        ("1 \u2013 9", "press the front shooter of that column"),
        ("Left / Right", "move the highlight along the front row"),
        ("Enter / Space", "press it, or the button of a result or tutorial card"),
        ("R", "restart the level (asks first: Enter or Y, Escape or N)"),
        ("M", "sound on or off"),
        ("H", "hint: rings the shooter to press next"),
        ("Escape", "settings, and back"),
        ("F11 / Alt+Enter", "fullscreen"),
        ("Gamepad", "D-pad or stick moves, A presses, Y hint, Start settings, B back"),
    };

    private World _world = null!;

    public PlayControls Controls { get; private set; } = null!;

    public HintGiver Hint { get; private set; } = null!;
    private TextMetrics _metrics = TextMetrics.Estimate;

    public void Create(SceneContext ctx)
    {
        _world = ctx.World;
        Controls = new GameObject("PlayControls", _world).AddComponent<PlayControls>();
        Controls.highlight = CreateRing("KeyHighlight", HighlightColor);
        Hint = new GameObject("Hint", _world).AddComponent<HintGiver>();
        // The ring of the highlight, in its own colour and drawn a little wider, so both show on one shooter.
        Hint.ring = CreateRing("HintRing", HintColor);
        Controls.hint = Hint;
        ctx.PlayControls = Controls;
    }

    public void Link(SceneContext ctx)
    {
        _metrics = ctx.HasAssets ? ctx.Assets.TextMetrics : TextMetrics.Estimate;
        var screens = Find("Screens")?.transform ?? ctx.CanvasRoot.transform;
        Controls.restartCard = CreateRestartCard(screens);
        Controls.keysCard = CreateKeysCard(screens);
        Controls.settingsPanel = ctx.Settings;
        Controls.screens = ctx.Screens;
        Controls.soundSwitch = Find("SoundSwitch")?.GetComponent<Toggle>();
        Hint.settingsPanel = ctx.Settings;
        Hint.restart = Controls.Restart;
        CreateHintControls(Find("Hud")?.transform ?? ctx.CanvasRoot.transform);
        CreateToast(screens);
        var settingsCard = ctx.Settings.transform.Find("Card");
        if (settingsCard != null)
        {
            var keys = TextButton("KeysButton", settingsCard, new Vector2(0f, 1f), new Vector2(110, -60), new Vector2(160, 76), "Keys", 40, Blue);
            keys.onClick += Controls.ShowKeys;
        }
    }

    private GameObject? Find(string name)
    {
        foreach (var go in _world.Objects)
            if (go.name == name && go.IsAlive) return go;
        return null;
    }

    private GameObject CreateRing(string name, Color32 color)
    {
        var ring = new GameObject(name, _world);
        var r = ring.AddComponent<MeshRenderer>();
        // A flat disc under the figure's feet: it shows round the shooter without hiding it.
        r.mesh = MeshBuilder.Cylinder(0.52f, 0.03f, 28);
        var m = new Material(name);
        m.SetColor("_BaseColor", color);
        r.sharedMaterials = new[] { m };
        var disc = ring.AddComponent<CylinderCollider>();
        disc.radius = 0.52f;
        disc.height = 0.03f;
        ring.AddComponent<ShooterDisc>();
        ring.SetActive(false);
        return ring;
    }

    /// <summary>The Hint button at the top left, and the card under the progress bar for what the hint says in words.</summary>
    private void CreateHintControls(Transform hud)
    {
        var topLeft = new Vector2(0f, 1f);
        var button = TextButton("HintButton", hud, topLeft, new Vector2(130, -150), new Vector2(200, 110), "Hint", 52, HintColor);
        button.onClick += Hint.Ask;

        var go = Rect("HintCard", hud, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(760, 200));
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        UiScenePart.AddImage(Rect("Back", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Card, 40).raycastTarget = false;
        Hint.message = UiScenePart.AddText(Rect("Message", go.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(720, 90)), "", 44, Ink, true);
        var restart = TextButton("HintRestartButton", go.transform, new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(300, 90), "Restart", 46, Coral);
        restart.onClick += Hint.RestartLevel;
        restart.gameObject.SetActive(false);
        Hint.card = group;
        Hint.restartButton = restart.gameObject;
        var fit = go.AddComponent<HintCardFit>();
        fit.card = group;
        fit.message = Hint.message;
        fit.restartButton = restart.gameObject;
        fit.metrics = _metrics;
    }

    /// <summary>A pill over the middle of the board for what a key switched; it takes no presses.</summary>
    private void CreateToast(Transform parent)
    {
        var go = Rect("Toast", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(420, 110));
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        UiScenePart.AddImage(Rect("Back", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Ink, 55).raycastTarget = false;
        Controls.toastText = UiScenePart.AddText(Rect("Label", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "", 52, Color.White, true);
        Controls.toast = group;
    }

    private CanvasGroup CreateRestartCard(Transform parent)
    {
        var group = Panel("RestartQuestion", parent, new Vector2(820, 520), out var card);
        UiScenePart.AddText(Rect("Title", card, Centre, Centre, new Vector2(0, 150), new Vector2(760, 110)), "Restart this level?", 76, Ink, true);
        UiScenePart.AddText(Rect("Subtitle", card, Centre, Centre, new Vector2(0, 50), new Vector2(760, 70)), "Enter or Y: restart \u00b7 Escape or N: keep playing", 32, InkSoft);
        var yes = TextButton("RestartYesButton", card, Centre, new Vector2(-190, -120), new Vector2(320, 130), "Restart", 58, Coral);
        yes.onClick += () => Controls.Answer(true);
        var no = TextButton("RestartNoButton", card, Centre, new Vector2(190, -120), new Vector2(320, 130), "Cancel", 58, Green);
        no.onClick += () => Controls.Answer(false);
        return group;
    }

    private CanvasGroup CreateKeysCard(Transform parent)
    {
        const float rowHeight = 100f;
        var height = 360f + KeyList.Length * rowHeight;
        var group = Panel("KeysPanel", parent, new Vector2(940, height), out var card);
        UiScenePart.AddText(Rect("Title", card, Centre, Centre, new Vector2(0, height / 2 - 90), new Vector2(800, 110)), "Keys", 80, Ink, true);
        for (var i = 0; i < KeyList.Length; i++)
        {
            var y = height / 2 - 210 - i * rowHeight;
            var key = UiScenePart.AddText(Rect("Key" + i, card, Centre, Centre, new Vector2(-290, y), new Vector2(300, rowHeight)), KeyList[i].key, 40, Ink, true);
            key.alignment = TextAnchor.MiddleLeft;
            var does = UiScenePart.AddText(Rect("Does" + i, card, Centre, Centre, new Vector2(160, y), new Vector2(580, rowHeight)), KeyList[i].does, 34, InkSoft);
            does.alignment = TextAnchor.MiddleLeft;
        }
        var close = TextButton("KeysCloseButton", card, Centre, new Vector2(0, -height / 2 + 80), new Vector2(360, 110), "Close", 52, Green);
        close.onClick += () => Controls.Back();
        return group;
    }

    // ---------------- building blocks ----------------

    private CanvasGroup Panel(string name, Transform parent, Vector2 size, out Transform card)
    {
        var go = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        UiScenePart.AddImage(Rect("Backdrop", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Backdrop, 0);
        var c = Rect("Card", go.transform, Centre, Centre, Vector2.Zero, size);
        UiScenePart.AddImage(c, Card, 56);
        card = c.transform;
        return group;
    }

    private GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, _world);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = Centre;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    private Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, float fontSize, Color color)
    {
        var go = Rect(name, parent, anchor, anchor, position, size);
        UiScenePart.AddImage(go, color, size.Y / 2f);
        UiScenePart.AddText(Rect("Label", go.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), label, fontSize, Color.White, true);
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonTweener>().Reset();
        return button;
    }
}
