using Game.Play.Controls;
using Game.Play.Hint;
using static Game.Scene.UiKit;

namespace Game.Scene;

/// <summary>
/// Keyboard, gamepad and hover play: the controls component, the highlight ring under the front row, the
/// restart question, the list of keys and its entry in the settings panel. Built after the screens, whose
/// objects it reaches through the scene's handles.
/// </summary>
public sealed class PlayControlsScenePart : IScenePart
{
    private static readonly Color32 HighlightColor = new(255, 214, 64, 255);
    private static readonly Color32 HintColor = new(236, 40, 220, 255);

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
    private UiKit _kit = null!;

    public PlayControls Controls { get; private set; } = null!;

    public HintGiver Hint { get; private set; } = null!;
    private TextMetrics _metrics = TextMetrics.Estimate;

    public void Create(SceneContext ctx)
    {
        _world = ctx.World;
        _kit = new UiKit(_world);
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
        var screens = ctx.CoveredScreens.transform;
        Controls.restartCard = CreateRestartCard(screens);
        Controls.keysCard = CreateKeysCard(screens);
        Controls.screens = ctx.Screens;
        // In the order they were made, which is the order a press would reach them in.
        Controls.screenButtons = new[] { ctx.GotItButton, ctx.ContinueButton, ctx.RetryButton };
        Controls.soundSwitch = ctx.SoundSwitch;
        Hint.screens = ctx.Screens;
        Hint.restart = Controls.Restart;
        CreateHintControls(ctx.Hud);
        CreateToast(screens);
        var keys = _kit.TextButton("KeysButton", ctx.SettingsCard, TopLeft, new Vector2(110, -60), new Vector2(160, 76), "Keys", 40, Blue);
        keys.onClick += Controls.ShowKeys;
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
        var button = _kit.TextButton("HintButton", hud, TopLeft, new Vector2(130, -150), new Vector2(200, 110), "Hint", 52, HintColor);
        button.onClick += Hint.Ask;

        var go = _kit.Rect("HintCard", hud, Top, Top, new Vector2(0, -520), new Vector2(760, 200));
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        AddImage(_kit.Stretch("Back", go.transform), Card, 40).raycastTarget = false;
        Hint.message = AddText(_kit.Rect("Message", go.transform, Top, Top, new Vector2(0, -55), new Vector2(720, 90)), "", 44, Ink, true);
        var restart = _kit.TextButton("HintRestartButton", go.transform, new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(300, 90), "Restart", 46, Coral);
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
        var go = _kit.Rect("Toast", parent, Center, Center, new Vector2(0, 120), new Vector2(420, 110));
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        AddImage(_kit.Stretch("Back", go.transform), Ink, 55).raycastTarget = false;
        Controls.toastText = AddText(_kit.Stretch("Label", go.transform), "", 52, Color.White, true);
        Controls.toast = group;
    }

    private CanvasGroup CreateRestartCard(Transform parent)
    {
        var group = _kit.Panel("RestartQuestion", parent);
        var card = _kit.PanelCard(group.transform, new Vector2(820, 520), out _, withShadow: false);
        AddText(_kit.Rect("Title", card, Center, Center, new Vector2(0, 150), new Vector2(760, 110)), "Restart this level?", 76, Ink, true);
        AddText(_kit.Rect("Subtitle", card, Center, Center, new Vector2(0, 50), new Vector2(760, 70)), "Enter or Y: restart \u00b7 Escape or N: keep playing", 32, InkSoft);
        var yes = _kit.TextButton("RestartYesButton", card, Center, new Vector2(-190, -120), new Vector2(320, 130), "Restart", 58, Coral);
        yes.onClick += () => Controls.Answer(true);
        var no = _kit.TextButton("RestartNoButton", card, Center, new Vector2(190, -120), new Vector2(320, 130), "Cancel", 58, Green);
        no.onClick += () => Controls.Answer(false);
        return group;
    }

    private CanvasGroup CreateKeysCard(Transform parent)
    {
        const float rowHeight = 100f;
        var height = 360f + KeyList.Length * rowHeight;
        var group = _kit.Panel("KeysPanel", parent);
        var card = _kit.PanelCard(group.transform, new Vector2(940, height), out _, withShadow: false);
        AddText(_kit.Rect("Title", card, Center, Center, new Vector2(0, height / 2 - 90), new Vector2(800, 110)), "Keys", 80, Ink, true);
        for (var i = 0; i < KeyList.Length; i++)
        {
            var y = height / 2 - 210 - i * rowHeight;
            var key = AddText(_kit.Rect("Key" + i, card, Center, Center, new Vector2(-290, y), new Vector2(300, rowHeight)), KeyList[i].key, 40, Ink, true);
            key.alignment = TextAnchor.MiddleLeft;
            var does = AddText(_kit.Rect("Does" + i, card, Center, Center, new Vector2(160, y), new Vector2(580, rowHeight)), KeyList[i].does, 34, InkSoft);
            does.alignment = TextAnchor.MiddleLeft;
        }
        var close = _kit.TextButton("KeysCloseButton", card, Center, new Vector2(0, -height / 2 + 80), new Vector2(360, 110), "Close", 52, Green);
        close.onClick += () => Controls.Back();
        return group;
    }
}
