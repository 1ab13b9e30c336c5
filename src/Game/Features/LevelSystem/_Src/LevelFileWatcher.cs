using System.IO;
using System.Linq;
using Game.Assets;

/// <summary>
/// The designer's loop: plays one level file from anywhere and keeps it current. The file is read again at every
/// load, and when it changes on disk while its level is in play it is loaded again at once, keeping the level
/// number. A file that is broken at that moment leaves the running level as it is and shows why on screen.
/// </summary>
public sealed class LevelFileWatcher : Behaviour
{
    // Editor-set by the scene builder.
    public string path = "";
    public GameAssets? assets;
    public ITemplateFactory? figures;
    public LevelManager? levelManager;
    /// <summary>Shown with the problems while the file is broken; hidden otherwise.</summary>
    public GameObject? notice;
    public Text? noticeText;
    /// <summary>Real seconds between two looks at the file.</summary>
    public float pollInterval = 0.25f;

    private (DateTime Written, long Length, int Mode) _stamp;
    private float _wait;
    // One file description looked at again each time: a new one every look was the only allocation of a frame.
    private FileInfo? _info;
    private string? _infoPath;

    /// <summary>The problems of the last read, empty when it loaded.</summary>
    public IReadOnlyList<AssetProblem> Problems { get; private set; } = Array.Empty<AssetProblem>();

    protected override void Awake()
    {
        _stamp = Stamp();
        if (levelManager != null) levelManager.levelSource = Read;
        ShowNotice();
    }

    protected override void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = pollInterval;
        var stamp = Stamp();
        if (stamp == _stamp) return;
        _stamp = stamp;
        // Only a level in play is replaced at once; a result screen loads the file as it is when it continues.
        if (GameManager.GameState is not (GameState.Paused or GameState.Gameplay) || levelManager?.LoadedLevel == null) return;
        if (Read() is { } level) levelManager.LoadLevel(level);
    }

    /// <summary>The level as the file holds it now, or null (with the problems shown) when it does not load.</summary>
    public LevelData? Read()
    {
        _stamp = Stamp();
        try
        {
            var level = assets!.LoadLevelFile(path, figures!);
            Problems = Array.Empty<AssetProblem>();
            ShowNotice();
            return level;
        }
        catch (AssetException e)
        {
            Problems = e.Problems;
            Log.Error($"[Level] {path} has problems; the level in play stays as it was:{Environment.NewLine}{e.Message}");
            ShowNotice();
            return null;
        }
    }

    private void ShowNotice()
    {
        if (notice != null) notice.SetActive(Problems.Count > 0);
        if (noticeText == null || Problems.Count == 0) return;
        const int shown = 3;
        var lines = Problems.Take(shown).Select(p => $"{p.Location}: {p.Reason}");
        noticeText.text = $"{Path.GetFileName(path)} has problems (the level in play stays as it was):\n" + string.Join("\n", lines)
                          + (Problems.Count > shown ? $"\n…and {Problems.Count - shown} more (see the log)" : "");
    }

    // The permissions count as a change: a chmod that makes an unreadable file readable leaves its time as it was.
    private (DateTime, long, int) Stamp()
    {
        try
        {
            if (_info == null || !ReferenceEquals(_infoPath, path))
            {
                _info = new FileInfo(path);
                _infoPath = path;
            }
            else _info.Refresh();
            var info = _info;
            var mode = OperatingSystem.IsWindows() ? 0 : (int)info.UnixFileMode;
            return info.Exists ? (info.LastWriteTimeUtc, info.Length, mode) : (DateTime.MinValue, -1, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (DateTime.MinValue, -1, 0);
        }
    }
}
