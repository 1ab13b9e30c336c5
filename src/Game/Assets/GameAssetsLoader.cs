using System.IO;
using System.Linq;
using Game.Features.AudioSystem._Src;

namespace Game.Assets;

public sealed partial class GameAssets
{
    public const string TemplatesFile = "templates.json";
    public const string LevelListFile = "levels/levels.json";
    public const string SfxFile = "audio/sfx.json";
    public const string MusicFile = "audio/music.json";
    public const string RemoteDefaultsFile = "config/remote_defaults.json";

    /// <summary>The sounds the game plays by name and by id; the effect container must have clips for each.</summary>
    public static readonly string[] RequiredSfxNames = { "Tap", "Confetti", "Swoosh" };
    public static readonly int[] RequiredSfxIds = { 1, 0 };

    private Dictionary<string, ThemeSource> _themeSources = new();

    /// <summary>
    /// Loads and validates the level list, themes, templates, tutorials and sounds. Every problem in every file is
    /// gathered and thrown as one <see cref="AssetException"/>; nothing is built (no template is created) when any is found.
    /// </summary>
    public static GameAssets Load(string assetsDirectory, ITemplateFactory factory) => Load(assetsDirectory, factory, loadLevelList: true);

    /// <param name="loadLevelList">False loads everything but the levels (to try a single level file).</param>
    public static GameAssets Load(string assetsDirectory, ITemplateFactory factory, bool loadLevelList)
    {
        var problems = new ProblemList();
        var catalog = new TemplatesReader(assetsDirectory, problems).Read();
        var themeFiles = new ThemesReader(assetsDirectory, problems);
        var themes = themeFiles.Read(catalog);
        var tutorialFiles = new TutorialsReader(assetsDirectory, problems);
        var tutorials = tutorialFiles.Read();
        var sounds = new SoundsReader(assetsDirectory, problems);
        var sfx = sounds.Read(SfxFile, required: true, RequiredSfxNames, RequiredSfxIds);
        var music = sounds.Read(MusicFile, required: false, new[] { MusicDirector.TrackName }, Array.Empty<int>());
        var remote = new RemoteDefaultsReader(assetsDirectory, problems).Read();
        var levelFiles = loadLevelList ? new LevelListReader(assetsDirectory, problems).Read() : new List<string>();
        var levelReader = new LevelReader(assetsDirectory, problems, themes, tutorials, themeFiles, tutorialFiles);
        var levels = new List<LevelData>();
        foreach (var file in levelFiles)
        {
            var level = levelReader.Read(Path.Combine(assetsDirectory, "levels", file), "levels/" + file);
            if (level != null) levels.Add(level);
        }
        problems.ThrowIfAny();

        // Only now, with everything valid, build the engine templates: one per template name, shared by the themes.
        var shooterCache = new Dictionary<string, Template>(StringComparer.Ordinal);
        var targetCache = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var source in themes.Values)
        {
            foreach (var (kind, name) in source.ShooterNames)
            {
                if (!shooterCache.TryGetValue(name, out var t)) shooterCache[name] = t = factory.CreateShooter(catalog.Shooters[name]);
                source.Theme.Shooters[kind] = t;
            }
            foreach (var (kind, name) in source.TargetNames)
            {
                if (!targetCache.TryGetValue(name, out var t)) targetCache[name] = t = factory.CreateTarget(catalog.Targets[name]);
                source.Theme.Targets[kind] = t;
            }
        }

        return new GameAssets
        {
            Directory = assetsDirectory,
            Levels = levels,
            LevelFiles = levelFiles,
            Themes = themes.ToDictionary(p => p.Key, p => p.Value.Theme, StringComparer.Ordinal),
            Templates = catalog,
            Tutorials = tutorials,
            Sfx = sfx,
            Music = music,
            RemoteDefaults = remote,
            _themeSources = themes,
        };
    }

    /// <summary>
    /// Loads one level file against the themes, templates and tutorials already loaded (the templates are those
    /// built by the factory given to <see cref="Load(string, ITemplateFactory)"/>). Throws with every problem found.
    /// </summary>
    public LevelData LoadLevelFile(string path, ITemplateFactory factory)
    {
        _ = factory;
        var problems = new ProblemList();
        var reader = new LevelReader(Directory, problems, _themeSources, Tutorials);
        var full = Path.GetFullPath(path);
        var relative = Path.GetRelativePath(Path.GetFullPath(Directory.Length == 0 ? "." : Directory), full);
        var display = relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative.Replace('\\', '/');
        var level = reader.Read(full, display);
        problems.ThrowIfAny();
        return level!;
    }
}
