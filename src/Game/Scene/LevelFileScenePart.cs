namespace Game.Scene;

/// <summary>
/// With a designer's level file (--level): the watcher that keeps it current and the notice that shows its problems
/// over the game. Nothing is built when the level list is played.
/// </summary>
public sealed class LevelFileScenePart : IScenePart
{
    private static readonly Color NoticeColor = new Color32(40, 32, 48, 230);
    private static readonly Color NoticeTextColor = new Color32(255, 214, 140, 255);

    public LevelFileWatcher? Watcher { get; private set; }

    public void Create(SceneContext ctx)
    {
        if (ctx.Setup.SingleLevelFile == null) return;
        var board = ctx.Board;
        Watcher = new GameObject("LevelFileWatcher", ctx.World).AddComponent<LevelFileWatcher>();
        Watcher.path = ctx.Setup.SingleLevelFile;
        Watcher.assets = board.Assets;
        Watcher.figures = board.Figures;
        Watcher.levelManager = board.LevelManager;
    }

    public void Link(SceneContext ctx)
    {
        if (Watcher == null) return;
        // Created last, so it draws over the panels: a designer must see it whatever is open.
        var root = new GameObject("LevelFileNotice", ctx.World);
        root.transform.SetParent(ctx.CanvasRoot.transform, false);
        var rect = root.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0.5f, 1f);
        rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0, -230);
        rect.sizeDelta = new Vector2(1000, 260);
        var back = root.AddComponent<Image>();
        back.color = NoticeColor;
        back.cornerRadius = 24;
        back.raycastTarget = false;
        var label = new GameObject("Text", ctx.World);
        label.transform.SetParent(root.transform, false);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.sizeDelta = new Vector2(-48, -32);
        var text = label.AddComponent<Text>();
        text.fontSize = 30;
        text.color = NoticeTextColor;
        text.alignment = TextAnchor.UpperLeft;
        Watcher.notice = root;
        Watcher.noticeText = text;
        root.SetActive(false);
    }
}
