namespace Game.Scene;

/// <summary>
/// The look every screen shares and the pieces they are built from: the palette, rectangles, full-screen panels,
/// cards and buttons. The screens' part and the controls' part both build with it, so a card or a button looks
/// the same wherever it is made.
/// </summary>
public sealed class UiKit
{
    // A soft palette that reads well over the lane.
    public static readonly Color32 Ink = new(38, 44, 72, 255);
    public static readonly Color32 InkSoft = new(96, 104, 140, 255);
    public static readonly Color32 Card = new(255, 252, 247, 255);
    public static readonly Color32 Shadow = new(20, 22, 40, 70);
    public static readonly Color32 Backdrop = new(22, 26, 46, 150);
    public static readonly Color32 Green = new(86, 196, 124, 255);
    public static readonly Color32 Coral = new(250, 118, 104, 255);
    public static readonly Color32 Amber = new(255, 174, 72, 255);
    public static readonly Color32 Blue = new(92, 148, 232, 255);
    public static readonly Color32 Lavender = new(146, 128, 218, 255);
    public static readonly Color32 Track = new(224, 228, 240, 255);
    public static readonly Color32 Splash = new(54, 60, 104, 255);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    private readonly World _world;

    public UiKit(World world) => _world = world;

    public GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size);

    public GameObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, _world);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot ?? Center;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public GameObject Stretch(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A full-screen panel: hidden, not interactable, not blocking, with a dimmed backdrop.</summary>
    public CanvasGroup Panel(string name, Transform parent)
    {
        var go = Stretch(name, parent);
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        AddImage(Stretch("Backdrop", go.transform), Backdrop, 0);
        return group;
    }

    /// <summary>The rounded card a panel's content sits on, centred; with a soft shadow under it when asked.</summary>
    public Transform PanelCard(Transform parent, Vector2 size, out RectTransform? shadow, bool withShadow = true)
    {
        shadow = null;
        if (withShadow)
        {
            var image = AddImage(Rect("Shadow", parent, Center, new Vector2(0, -16), size), Shadow, 56);
            image.raycastTarget = false;
            shadow = image.GetComponent<RectTransform>();
        }
        var card = Rect("Card", parent, Center, Vector2.Zero, size);
        AddImage(card, Card, 56);
        return card.transform;
    }

    public static Image AddImage(GameObject go, Color color, float radius)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    public static Text AddText(GameObject go, string text, float size, Color color, bool bold = false)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>A pill-shaped button with a bold white label.</summary>
    public Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, float fontSize, Color color)
    {
        var go = Rect(name, parent, anchor, position, size);
        AddImage(go, color, size.Y / 2f);
        AddText(Stretch("Label", go.transform), label, fontSize, Color.White, bold: true);
        return AddButton(go);
    }

    /// <summary>A round button showing a white icon.</summary>
    public Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color, Sprite icon)
    {
        var go = Rect(name, parent, anchor, position, new Vector2(diameter, diameter));
        AddImage(go, color, diameter / 2f);
        var iconImage = AddImage(Rect("Icon", go.transform, Center, Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f)), Color.White, 0);
        iconImage.sprite = icon;
        iconImage.raycastTarget = false;
        return AddButton(go);
    }

    private static Button AddButton(GameObject go)
    {
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonTweener>().Reset();
        return button;
    }
}
