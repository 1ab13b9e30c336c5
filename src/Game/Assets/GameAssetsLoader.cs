/*
 * Loads the game's assets from one folder and validates them together before any template is
 * built. Load creates one ProblemList and one AssetReader, then reads templates, themes,
 * tutorials, sounds, remote defaults and levels; templates must precede themes, and themes and
 * tutorials must precede levels, because the later ones are checked against the earlier. The
 * reader adds mistakes to the shared list and returns whatever it could read, and Load throws once
 * at the end. ThemeSource carries template names from the reading stage to the building stage and
 * remembers broken entries, so the cells that use them are not blamed again. LoadLevelFile checks
 * a single level against the sources kept from Load.
 */
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using Game.Features.AudioSystem._Src;

namespace Game.Assets;

public sealed partial class GameAssets
{
    /// <summary>
    /// These paths are relative to the assets folder and serve twice: joined to the folder to open
    /// the file, and as the file name shown in problems. They are written with forward slashes so
    /// the reports look the same on each platform.
    /// </summary>
    public const string TemplatesFile = "templates.json";
    public const string LevelListFile = "levels/levels.json";
    public const string SfxFile = "audio/sfx.json";
    public const string MusicFile = "audio/music.json";
    public const string RemoteDefaultsFile = "config/remote_defaults.json";

    /// <summary>The sounds the game plays by name and by id; the effect container must have clips for each.</summary>
    public static readonly string[] RequiredSfxNames = { "Tap", "Confetti", "Swoosh" };
    /// <summary>
    /// An entry without an id is read with id -1, so it cannot satisfy either of these by accident.
    /// </summary>
    public static readonly int[] RequiredSfxIds = { 1, 0 };

    /// <summary>
    /// Kept from Load so that a later single-level check still has the kind-to-template names,
    /// which LevelTheme objects alone are not asked for. On an instance that did not come from Load
    /// it is empty, and a level naming a theme is then refused as naming an unknown one.
    /// </summary>
    private Dictionary<string, ThemeSource> _themeSources = new();

    /// <summary>
    /// Loads and validates the level list, themes, templates, tutorials and sounds. Every problem in every file is
    /// gathered and thrown as one <see cref="AssetException"/>; nothing is built (no template is created) when any is found.
    /// </summary>
    public static GameAssets Load(string assetsDirectory, ITemplateFactory factory) => Load(assetsDirectory, factory, loadLevelList: true);

    /// <param name="loadLevelList">False loads everything but the levels (to try a single level file).</param>
    public static GameAssets Load(string assetsDirectory, ITemplateFactory factory, bool loadLevelList)
    {
        // One list is shared by the whole load. The reader adds to it instead of throwing, so a
        // mistake in templates.json does not hide one in the last level.
        var problems = new ProblemList();
        // The same reader must serve all the calls below: it remembers which themes and tutorials
        // were broken, and ReadLevel consults that memory to avoid repeating their problems.
        var reader = new AssetReader(assetsDirectory, problems);
        var catalog = reader.ReadTemplates();
        var themes = reader.ReadThemes(catalog);
        var tutorials = reader.ReadTutorials();
        var sfx = reader.ReadSounds(SfxFile, required: true, RequiredSfxNames, RequiredSfxIds);
        // A missing music file gives an empty container and no problem. Once the file exists,
        // though, it must hold an entry named MusicDirector.TrackName with at least one clip.
        var music = reader.ReadSounds(MusicFile, required: false, new[] { MusicDirector.TrackName }, Array.Empty<int>());
        var remote = reader.ReadRemoteDefaults();
        var levelFiles = loadLevelList ? reader.ReadLevelList() : new List<string>();
        var levels = new List<LevelData>();
        foreach (var file in levelFiles)
        {
            // The second argument is the name used in reports, and the level's own Name is cut
            // from it: "levels/a.json" gives "a". A null result comes with a problem somewhere in
            // the list, so a skipped level means the load throws below and Levels cannot fall out
            // of step with LevelFiles.
            var level = reader.ReadLevel(Path.Combine(assetsDirectory, "levels", file), "levels/" + file, themes, tutorials);
            if (level != null) levels.Add(level);
        }
        // The factory must not be called above this line. Below it, the lookups by template name
        // cannot miss, because ReadKindMap stored only names found in the catalog.
        problems.ThrowIfAny();

        // Only now, with everything valid, build the engine templates: one per template name, shared by the themes.
        var shooterCache = new Dictionary<string, Template>(StringComparer.Ordinal);
        // Shooters and targets have separate caches because the two sections of the templates file
        // may use the same name for different things.
        var targetCache = new Dictionary<string, Template>(StringComparer.Ordinal);
        // The levels were handed their themes while being read, before the factory had made
        // anything, so the templates are now added to those themes' own dictionaries. Two themes
        // that both map a kind to "basic" cause one CreateShooter call and share its result.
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

        // Themes exposes only the finished LevelTheme of each source; the sources themselves stay
        // private in _themeSources for later level checks.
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
        // A new reader starts with empty sets of broken themes and tutorials. That fits here,
        // because Load returns only when it found no problem, so a name missing from the kept
        // dictionaries really is unknown and must be reported.
        var reader = new AssetReader(Directory, problems);
        var full = Path.GetFullPath(path);
        // GetFullPath refuses an empty string, so an empty Directory is taken as the current
        // folder.
        var relative = Path.GetRelativePath(Path.GetFullPath(Directory.Length == 0 ? "." : Directory), full);
        // A file inside the assets folder is reported by its path within it, such as
        // "levels/a.json". One outside gives a relative path starting with "..", or a rooted one
        // when it is on another drive, and is then reported exactly as the caller wrote it.
        var display = relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative.Replace('\\', '/');
        var level = reader.ReadLevel(full, display, _themeSources, Tutorials);
        problems.ThrowIfAny();
        // Not null here: ReadLevel returns null only when a problem was added or a theme or
        // tutorial was already broken, and the kept sources come from a load without problems.
        return level!;
    }
}

/// <summary>A theme as read, with the template names its kinds map to (the templates are built after validation).</summary>
internal sealed class ThemeSource
{
    /// <summary>
    /// Filled in two stages: ReadTheme sets the colours and symbols, and Load adds the built
    /// templates after validation. Until then the theme holds no template made by the factory.
    /// </summary>
    public required LevelTheme Theme { get; init; }
    /// <summary>
    /// From a cell's kind number to a template name. Only names present in the catalog are stored;
    /// a kind whose template is absent or broken goes into BrokenKinds instead.
    /// </summary>
    public Dictionary<int, string> ShooterNames { get; } = new();
    public Dictionary<int, string> TargetNames { get; } = new();
    /// <summary>Kinds and colour ids whose entries had problems: cells using them are not reported again.</summary>
    public (HashSet<int> Shooters, HashSet<int> Targets) BrokenKinds { get; } = (new(), new());
    /// <summary>
    /// An id enters this set when its entry had a problem but the id itself could be read. An entry
    /// without a readable id leaves nothing to match cells against.
    /// </summary>
    public HashSet<int> BrokenColours { get; } = new();
}

/// <summary>Reads every asset file, adding each problem it finds and carrying on with the rest.</summary>
internal sealed class AssetReader
{
    private readonly string _dir;
    /// <summary>
    /// Owned by the caller, who decides when to throw. Several methods compare its Count before and
    /// after a step to learn whether that step found anything wrong.
    /// </summary>
    private readonly ProblemList _problems;

    public AssetReader(string directory, ProblemList problems)
    {
        _dir = directory;
        _problems = problems;
    }

    /// <summary>
    /// Path.Combine drops the assets folder when the second path is rooted, so a path written in an
    /// asset file must pass IsSafeRelative before it comes here.
    /// </summary>
    private string Full(string relative) => Path.Combine(_dir, relative);

    /// <summary>
    /// Null has two meanings: an optional file that is absent, which adds no problem, or a file
    /// that could not be read or parsed, which does. The caller owns the returned document and must
    /// dispose it, after which its elements can no longer be used.
    /// </summary>
    private JsonDocument? Open(string relative, bool required)
    {
        // A folder standing where an optional file belongs does not count as absent. It goes on to
        // the parser, whose file reader reports it as a folder.
        if (!required && !File.Exists(Full(relative)) && !System.IO.Directory.Exists(Full(relative))) return null;
        return AssetJson.Parse(Full(relative), relative, _problems);
    }

    /// <summary>A path written in an asset file must stay inside its folder: no rooted paths, no "..".</summary>
    private bool IsSafeRelative(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Replace('\\', '/').Split('/').Contains("..");

    // ---------------- templates ----------------

    public TemplateCatalog ReadTemplates()
    {
        const string file = GameAssets.TemplatesFile;
        var catalog = new TemplateCatalog();
        using var doc = Open(file, required: true);
        if (doc == null) return catalog;
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return catalog;
        if (root.Required("shooters", JsonValueKind.Object) is { } shooters)
        {
            foreach (var p in shooters.EnumerateObject())
            {
                var o = ObjectReader.Open(p.Value, file, "shooters." + p.Name, _problems);
                // Remembering the name lets ReadKindMap recognise a theme's reference to this
                // template as a consequence and stay silent about it.
                if (o == null) { catalog.BrokenNames.Add(p.Name); continue; }
                var fireRate = o.Number("fireRate", null);
                var ammo = o.Integer("ammo", null);
                var strategyText = o.String("strategy", required: false) ?? nameof(TargetingKind.FirstColumn);
                // This call is given no list of names, so it must follow the last key that is
                // read, here and in the other readers; a key read after it would count as unknown.
                // An unknown key stops the load, but the template still enters the catalog if its
                // values are good, so themes using it are not blamed.
                o.ReportUnknownKeys();
                // A null value matches neither range test below, so a missing number makes the
                // template broken without also drawing a message about its range.
                var ok = fireRate != null && ammo != null;
                if (fireRate is <= 0 or > AssetLimits.MaxFireRate) { o.Problem("fireRate", $"must be a positive number of seconds between shots, at most {AssetLimits.MaxFireRate}"); ok = false; }
                if (ammo is <= 0 or > AssetLimits.MaxAmmo) { o.Problem("ammo", $"must be at least 1 and at most {AssetLimits.MaxAmmo}"); ok = false; }
                // Enum.TryParse also accepts numeric text and returns a value even when no member
                // has that number; IsDefined turns such a value away. Case matters, so
                // "firstcolumn" is refused.
                if (!Enum.TryParse<TargetingKind>(strategyText, ignoreCase: false, out var strategy) || !Enum.IsDefined(strategy))
                {
                    o.Problem("strategy", $"must be one of {string.Join(", ", Enum.GetNames<TargetingKind>())}, found \"{strategyText}\"");
                    ok = false;
                }
                if (ok) catalog.Shooters[p.Name] = new ShooterTemplateData(p.Name, fireRate!.Value, ammo!.Value, strategy);
                else catalog.BrokenNames.Add(p.Name);
            }
        }
        if (root.Required("targets", JsonValueKind.Object) is { } targets)
        {
            foreach (var p in targets.EnumerateObject())
            {
                var o = ObjectReader.Open(p.Value, file, "targets." + p.Name, _problems);
                if (o == null) { catalog.BrokenNames.Add(p.Name); continue; }
                var health = o.Integer("health", null);
                var helmet = o.Boolean("helmet", false);
                o.ReportUnknownKeys();
                // Setting health to null makes an out-of-range value follow the same path as an
                // unreadable one: the test below then files the name as broken.
                if (health is <= 0 or > AssetLimits.MaxHealth) { o.Problem("health", $"must be at least 1 and at most {AssetLimits.MaxHealth}"); health = null; }
                if (health != null && helmet != null) catalog.Targets[p.Name] = new TargetTemplateData(p.Name, health.Value, helmet.Value);
                else catalog.BrokenNames.Add(p.Name);
            }
        }
        root.ReportUnknownKeys();
        return catalog;
    }

    // ---------------- themes ----------------

    /// <summary>Themes whose file exists but could not be read: a level naming one is not told again that it is missing.</summary>
    public HashSet<string> BrokenThemes { get; } = new(StringComparer.Ordinal);

    /// <summary>The themes folder is missing or cannot be listed: no level is told its theme is missing.</summary>
    public bool ThemesUnreadable { get; private set; }

    /// <summary>Likewise for the tutorials folder.</summary>
    public bool TutorialsUnreadable { get; private set; }

    /// <summary>Tutorials whose file exists but has problems; likewise.</summary>
    public HashSet<string> BrokenTutorials { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads each JSON file in the themes folder; the file name without its extension is the name
    /// levels use, compared with case. The catalog must already be filled, since the kind maps are
    /// checked against it. Unlike tutorials, a missing folder is a problem, because a level cannot
    /// do without a theme.
    /// </summary>
    public Dictionary<string, ThemeSource> ReadThemes(TemplateCatalog catalog)
    {
        var themes = new Dictionary<string, ThemeSource>(StringComparer.Ordinal);
        var dir = Full("themes");
        if (!System.IO.Directory.Exists(dir))
        {
            _problems.Add("themes/", "(folder)", "is missing; a level needs a theme");
            ThemesUnreadable = true;
            return themes;
        }
        var files = AssetFiles.List(dir, "themes/", "*.json", _problems);
        if (files == null) ThemesUnreadable = true;
        foreach (var path in files ?? Array.Empty<string>())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var file = "themes/" + Path.GetFileName(path);
            var source = ReadTheme(file, name, catalog);
            // Null means the file could not be parsed or its root could not be opened. A theme
            // with a few bad entries is still returned, with those entries noted in its broken
            // sets, so levels can be checked against the rest of it in the same run.
            if (source != null) themes[name] = source;
            else BrokenThemes.Add(name);
        }
        return themes;
    }

    /// <summary>
    /// Builds one theme from its file, keeping the good entries and noting the bad ones. Colours
    /// are copied out and template references stay as names, so nothing in the result depends on
    /// the JSON document, which is disposed on return.
    /// </summary>
    private ThemeSource? ReadTheme(string file, string name, TemplateCatalog catalog)
    {
        using var doc = Open(file, required: true);
        if (doc == null) return null;
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return null;
        var source = new ThemeSource { Theme = new LevelTheme { Name = name } };
        var theme = source.Theme;
        if (root.Required("colors", JsonValueKind.Array) is { } colors)
        {
            var i = 0;
            foreach (var entry in colors.EnumerateArray())
            {
                var path = $"colors[{i++}]";
                var o = ObjectReader.Open(entry, file, path, _problems);
                if (o == null) continue;
                // Taken before the entry's first key is read, so that any problem within the
                // entry, even an unknown key or a wrong symbol, is seen by the comparison below
                // and keeps the colour out of the palette.
                var colourProblems = _problems.Count;
                var id = o.Integer("id", null);
                var rgba = o.String("rgba", required: true);
                var colorName = o.String("name", required: false) ?? "";
                var symbolText = o.String("symbol", required: false);
                o.ReportUnknownKeys();
                Game.Accessibility.ColorSymbol? symbol = null;
                if (symbolText != null)
                {
                    if (Game.Accessibility.ColorSymbols.TryParse(symbolText, out var parsed)) symbol = parsed;
                    else o.Problem("symbol", $"\"{symbolText}\" is not a symbol; use one of: {string.Join(", ", Game.Accessibility.ColorSymbols.DefaultOrder.Select(x => Game.Accessibility.ColorSymbols.Name(x)))}");
                }
                Color32? color = null;
                if (rgba != null)
                {
                    if (TryParseColor(rgba, out var c)) color = c;
                    else o.Problem("rgba", $"\"{rgba}\" is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
                }
                if (id == null || color == null || _problems.Count > colourProblems)
                {
                    // Cells of this colour are explained by this entry's problem.
                    if (id != null) source.BrokenColours.Add(id.Value);
                    // The entry is left out but the loop goes on, so the remaining colours are
                    // still checked.
                    continue;
                }
                // The first entry with an id stands. Cells using that id still find a colour, so
                // it is not marked as broken.
                if (theme.ColorIDs.ContainsKey(id.Value)) { o.Problem("id", $"colour id {id} is listed twice"); continue; }
                // ColorNames is keyed by the colour value, so adding the same value again would
                // throw. The level summaries count by colour value as well, and two ids sharing
                // one would be added together. Alpha is part of the value: "#FF0000" and
                // "#FF0000FF" are equal, while "#FF000080" is a different colour.
                if (theme.ColorNames.TryGetValue(color.Value, out var other))
                {
                    o.Problem("rgba", $"{rgba} is already the colour \"{other}\"; each palette colour must differ");
                    continue;
                }
                theme.ColorIDs.Add(id.Value, color.Value);
                theme.ColorNames.Add(color.Value, colorName);
                // Only a symbol written in the file becomes an override; the other colours are
                // left to PaletteSymbols.WithDefaults.
                if (symbol != null) theme.ColorSymbolOverrides[id.Value] = symbol.Value;
            }
            // Has to wait until the loop is finished, because the check compares colours with one
            // another. Refused entries are not in the palette and take no part in it.
            CheckPaletteForColourVision(file, theme);
        }
        ReadKindMap(root, file, "shooters", source.ShooterNames, source.BrokenKinds.Shooters, catalog.Shooters.ContainsKey, catalog.BrokenNames);
        ReadKindMap(root, file, "targets", source.TargetNames, source.BrokenKinds.Targets, catalog.Targets.ContainsKey, catalog.BrokenNames);
        root.ReportUnknownKeys();
        return source;
    }

    /// <summary>
    /// Colour is the whole game: every pair of palette colours must stay apart for the common colour-vision
    /// deficiencies, and each colour needs its own symbol.
    /// </summary>
    private void CheckPaletteForColourVision(string file, LevelTheme theme)
    {
        var palette = new List<(int id, Color32 color)>();
        foreach (var kv in theme.ColorIDs) palette.Add((kv.Key, kv.Value));
        foreach (var conflict in Game.Accessibility.ColorVision.CheckPalette(palette))
            _problems.Add(file, "colors", conflict.ToString());
        // Symbols that cannot be assigned raise an exception, which is turned into a problem here
        // so the rest of the theme and the other files are still read.
        try
        {
            theme.Symbols = Game.Accessibility.PaletteSymbols.WithDefaults(palette, theme.ColorSymbolOverrides);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            _problems.Add(file, "colors", e.Message);
        }
    }

    /// <summary>
    /// Turns an object such as {"3": "basic"} into the entry 3 to "basic" in the given dictionary.
    /// Shooters and targets share this code; the caller supplies the catalog test and the sets to
    /// fill. The key also gives the word for messages by losing its last letter: "shooters" becomes
    /// "shooter".
    /// </summary>
    private void ReadKindMap(ObjectReader root, string file, string key, Dictionary<int, string> into, HashSet<int> broken, Func<string, bool> exists,
        HashSet<string> brokenTemplates)
    {
        if (root.Required(key, JsonValueKind.Object) is not { } map) return;
        foreach (var p in map.EnumerateObject())
        {
            var path = $"{key}.{p.Name}";
            if (!ObjectReader.TryParseInt(p.Name, out var kind))
            {
                _problems.Add(file, path, "a kind must be a whole number");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                _problems.Add(file, path, "must name a template");
                continue;
            }
            var template = p.Value.GetString()!;
            if (!exists(template))
            {
                // A template with problems of its own is already reported; this kind is only its consequence.
                if (!brokenTemplates.Contains(template))
                    _problems.Add(file, path, $"\"{template}\" is not a valid {key[..^1]} template in {GameAssets.TemplatesFile}");
                // Done whether or not a problem was added just above: either way the kind has been
                // explained once, and level cells using it should not be reported again.
                broken.Add(kind);
                continue;
            }
            into[kind] = template;
        }
    }

    /// <summary>
    /// Accepts exactly "#RRGGBB" or "#RRGGBBAA". "#FF8000" parses to 0xFF8000, becomes 0xFF8000FF
    /// and gives the bytes 255, 128, 0, 255. On false the colour is the default value and carries
    /// no meaning.
    /// </summary>
    public static bool TryParseColor(string text, out Color32 color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        // AllowHexSpecifier admits hex digits alone, so a sign or a space is refused. At most
        // eight digits can arrive here, which fit a uint exactly.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Without alpha digits the three colour bytes move up one place and the lowest byte is set
        // to fully opaque, so both forms are unpacked by the same shifts.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    // ---------------- tutorials ----------------

    public Dictionary<string, TutorialData> ReadTutorials()
    {
        var result = new Dictionary<string, TutorialData>(StringComparer.Ordinal);
        var dir = Full("tutorials");
        // Tutorials are optional, so a missing folder is no problem in itself. A level that names
        // a tutorial is then told that it does not exist.
        if (!System.IO.Directory.Exists(dir)) return result;
        var files = AssetFiles.List(dir, "tutorials/", "*.json", _problems);
        if (files == null) TutorialsUnreadable = true;
        foreach (var path in files ?? Array.Empty<string>())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var file = "tutorials/" + Path.GetFileName(path);
            var tutorial = ReadTutorial(file, name);
            // A tutorial missing a needed part is recorded by name, so a level that uses it is
            // refused without a second message.
            if (tutorial != null) result[name] = tutorial;
            else BrokenTutorials.Add(name);
        }
        return result;
    }

    /// <summary>
    /// Returns null when the header, the description or a named picture is unusable. An unknown key
    /// adds a problem but does not by itself make the result null.
    /// </summary>
    private TutorialData? ReadTutorial(string file, string name)
    {
        using var doc = Open(file, required: true);
        if (doc == null) return null;
        var o = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (o == null) return null;
        var header = o.String("header", required: true);
        var description = o.String("description", required: true);
        var sprite = o.String("sprite", required: false);
        o.ReportUnknownKeys();
        Sprite? image = null;
        if (sprite != null)
        {
            // This test must come before the path is joined to the assets folder and the disk is
            // touched, because a rooted path or one with ".." would lead outside it.
            if (!IsSafeRelative(sprite)) { o.Problem("sprite", "must be a path inside the assets folder"); return null; }
            // A folder passes this test on purpose: ReadBytes then reports it as a folder, which
            // tells the designer more than "does not exist" would.
            if (!File.Exists(Full(sprite)) && !System.IO.Directory.Exists(Full(sprite))) { o.Problem("sprite", $"\"{sprite}\" does not exist"); return null; }
            var bytes = AssetFiles.ReadBytes(Full(sprite), sprite, _problems, AssetLimits.MaxPictureBytes);
            if (bytes == null) return null;
            try
            {
                image = Sprite.Load(new MemoryStream(bytes), Path.GetFileNameWithoutExtension(sprite));
                image.path = Full(sprite);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException or EndOfStreamException)
            {
                o.Problem("sprite", $"\"{sprite}\" is not a readable PNG picture ({e.Message})");
                return null;
            }
        }
        // Checked only now, so that a tutorial lacking its header also has its picture checked in
        // the same run.
        if (header == null || description == null) return null;
        return new TutorialData { Name = name, Header = header, Description = description, Sprite = image };
    }

    // ---------------- sounds ----------------

    public AudioScriptableObject ReadSounds(string file, bool required, string[] requiredNames, int[] requiredIds)
    {
        using var doc = Open(file, required);
        // Returns before the required names and ids are checked, so neither an absent optional
        // file nor an unreadable one is also blamed for lacking entries.
        if (doc == null) return new AudioScriptableObject();
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return new AudioScriptableObject();
        var entries = new List<AudioData>();
        if (root.Required("entries", JsonValueKind.Array) is { } array)
        {
            var i = 0;
            foreach (var element in array.EnumerateArray())
            {
                var path = $"entries[{i++}]";
                var o = ObjectReader.Open(element, file, path, _problems);
                if (o == null) continue;
                // Clip problems go to the same list, so the comparison at the end of the entry
                // covers its own keys and its clips alike.
                var before = _problems.Count;
                var name = o.String("name", required: false) ?? "";
                var id = o.Integer("id", -1);
                var volume = o.Number("volume", 1f);
                if (volume is < 0 or > 1) o.Problem("volume", "must be between 0 and 1");
                var pitch = new Vector2(1, 1);
                if (o.TryGet("pitch", out var pitchElement))
                {
                    // The order of these tests matters: GetArrayLength throws on anything but an
                    // array, and GetSingle on anything but a number.
                    if (pitchElement.ValueKind == JsonValueKind.Array && pitchElement.GetArrayLength() == 2
                        && pitchElement[0].ValueKind == JsonValueKind.Number && pitchElement[1].ValueKind == JsonValueKind.Number)
                    {
                        pitch = new Vector2(pitchElement[0].GetSingle(), pitchElement[1].GetSingle());
                        // [0.9, 1.1] and [1, 1] pass; [1.1, 0.9] is refused because its lowest is
                        // above its highest, and [0, 1] because zero is not positive.
                        if (pitch.X <= 0 || pitch.X > pitch.Y) o.Problem("pitch", "must be [lowest, highest] with 0 < lowest <= highest");
                    }
                    else o.Problem("pitch", "must be [lowest, highest]");
                }
                var clips = new List<AudioClip>();
                if (o.Required("clips", JsonValueKind.Array) is { } clipArray)
                {
                    var k = 0;
                    foreach (var clipElement in clipArray.EnumerateArray())
                    {
                        var clipPath = $"{path}.clips[{k}]";
                        // Gives "Tap_0", "Tap_1" for an entry named Tap and "sfx4_0" for a
                        // nameless entry with id 4. The counter advances here, so the path above
                        // must be built first for both to carry the same index.
                        var clipName = (name.Length > 0 ? name : "sfx" + id) + "_" + k++;
                        var clip = ReadClip(clipElement, file, clipPath, clipName);
                        if (clip != null) clips.Add(clip);
                    }
                }
                o.ReportUnknownKeys();
                // One problem anywhere in the entry drops all of it. The two forced values rely on
                // Integer and Number adding a problem whenever they return null.
                if (_problems.Count == before) entries.Add(new AudioData(name, id!.Value, volume!.Value, pitch, clips.ToArray()));
            }
        }
        root.ReportUnknownKeys();

        // The game takes the first entry with a key; that one must have clips.
        foreach (var name in requiredNames)
        {
            // A later entry of the same name does not help: if the first "Tap" has no clips, the
            // check fails even when a second one has some. An entry dropped above for its own
            // problems counts as absent here.
            var first = entries.FindIndex(e => e.Name == name);
            if (first < 0 || entries[first].AudioClip.Length == 0)
                _problems.Add(file, "entries", $"needs an entry named \"{name}\" with at least one clip (the game plays it)");
        }
        foreach (var id in requiredIds)
        {
            var first = entries.FindIndex(e => e.Id == id);
            if (first < 0 || entries[first].AudioClip.Length == 0)
                _problems.Add(file, "entries", $"needs an entry with id {id} and at least one clip (the game plays it)");
        }
        return new AudioScriptableObject(entries.ToArray());
    }

    /// <summary>
    /// The JSON shape chooses the source: a text is a WAV path below the audio folder, an array is
    /// a set of synthesised layers, an object with "score" is a rendered score, and anything else
    /// is read as a single synthesised layer. Null means no clip could be made, and ReadSounds then
    /// leaves it out.
    /// </summary>
    private AudioClip? ReadClip(JsonElement element, string file, string path, string clipName)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var wav = element.GetString()!;
            if (!IsSafeRelative(wav)) { _problems.Add(file, path, "must be a path inside the audio folder"); return null; }
            var full = Full(Path.Combine("audio", wav));
            if (!File.Exists(full) && !System.IO.Directory.Exists(full)) { _problems.Add(file, path, $"\"audio/{wav}\" does not exist"); return null; }
            var bytes = AssetFiles.ReadBytes(full, "audio/" + wav, _problems, AssetLimits.MaxSoundBytes);
            if (bytes == null) return null;
            try
            {
                // The whole file is already in memory and within the size limit, so the decoder
                // works on the bytes alone; its exceptions for a malformed sound become a problem
                // below.
                var clip = AudioClip.LoadWav(new MemoryStream(bytes), Path.GetFileNameWithoutExtension(wav));
                clip.path = full;
                return clip;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException)
            {
                _problems.Add(file, path, $"\"audio/{wav}\" cannot be read: {e.Message}");
                return null;
            }
        }
        if (element.ValueKind == JsonValueKind.Array)
        {
            // Several synthesised layers mixed into one clip.
            var layers = new List<SynthParameters>();
            var ok = element.GetArrayLength() > 0;
            if (!ok) _problems.Add(file, path, "a list of layers must not be empty");
            var n = 0;
            foreach (var layerElement in element.EnumerateArray())
            {
                var layer = SynthParameters.Read(layerElement, file, $"{path}[{n++}]", _problems);
                // The loop continues after a bad layer so that each one is reported under its own
                // index, but a single failure prevents the mix: a clip with a layer missing would
                // sound wrong without anyone being told.
                if (layer == null) ok = false;
                else layers.Add(layer);
            }
            return ok ? SynthParameters.RenderLayers(layers, clipName) : null;
        }
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("score", out var score))
        {
            // The score is rendered all the same, so its own mistakes show in this run; the added
            // problem is enough to drop the entry in ReadSounds.
            if (element.EnumerateObject().Count() > 1) _problems.Add(file, path, "a score clip holds only \"score\"");
            return MusicScore.ReadAndRender(score, file, path + ".score", _problems, clipName);
        }
        return SynthParameters.Read(element, file, path, _problems)?.Render(clipName);
    }

    // ---------------- remote defaults ----------------

    public Dictionary<string, string> ReadRemoteDefaults()
    {
        const string file = GameAssets.RemoteDefaultsFile;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = Open(file, required: false);
        // The file is optional: without it the game gets an empty set of defaults and no problem
        // is added.
        if (doc == null) return result;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            _problems.Add(file, "$", "must be an object of parameter names to values");
            return result;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // A value may be written as JSON (an object) for legibility; the container holds it as text.
            result[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        return result;
    }

    // ---------------- levels ----------------

    public List<string> ReadLevelList()
    {
        // Returns names relative to the levels folder in the order written, which is the playing
        // order. A refused name is left out after its problem is added, and a name listed twice is
        // kept twice.
        const string file = GameAssets.LevelListFile;
        var result = new List<string>();
        using var doc = Open(file, required: true);
        if (doc == null) return result;
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return result;
        if (root.Required("levels", JsonValueKind.Array) is { } levels)
        {
            var i = 0;
            foreach (var e in levels.EnumerateArray())
            {
                var path = $"levels[{i++}]";
                if (e.ValueKind != JsonValueKind.String) { _problems.Add(file, path, "must be a level file name"); continue; }
                var name = e.GetString()!;
                if (!IsSafeRelative(name)) { _problems.Add(file, path, $"\"{name}\" must be a path inside the levels folder"); continue; }
                if (!File.Exists(Full(Path.Combine("levels", name))) && !System.IO.Directory.Exists(Full(Path.Combine("levels", name)))) { _problems.Add(file, path, $"\"levels/{name}\" does not exist"); continue; }
                result.Add(name);
            }
            // The counter covers entries as written, not as accepted, so a list of only bad names
            // is not also called empty.
            if (i == 0) _problems.Add(file, "levels", "lists no level; the game needs at least one");
        }
        root.ReportUnknownKeys();
        return result;
    }

    /// <summary>Reads and checks one level; null when it has any problem (a bad level is never half-built).</summary>
    /// <param name="text">The level's text when it is not read from <paramref name="fullPath"/> (a level being edited).</param>
    public LevelData? ReadLevel(string fullPath, string file, IReadOnlyDictionary<string, ThemeSource> themes, IReadOnlyDictionary<string, TutorialData> tutorials,
        string? text = null)
    {
        // When text is given, fullPath is not opened and file serves only for reports and for the
        // level's name.
        using var doc = text == null ? AssetJson.Parse(fullPath, file, _problems) : AssetJson.ParseText(text, file, _problems);
        if (doc == null) return null;
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return null;
        // The list already holds problems of other files, so only its growth from here on counts
        // against this level.
        var before = _problems.Count;
        // The counter runs on across all levels read by this reader. If earlier levels left it at
        // 3 and this one adds nothing, it is still 3 and this level is not refused for it.
        var explainedCells = _explainedCells;
        // Set when a problem reported elsewhere (a broken theme or tutorial file) already stops this level.
        var explained = false;

        ThemeSource? theme = null;
        var themeName = root.String("theme", required: true);
        if (themeName != null && !themes.TryGetValue(themeName, out theme))
        {
            if (BrokenThemes.Contains(themeName) || ThemesUnreadable) explained = true;
            else root.Problem("theme", $"\"{themeName}\" is not a theme (themes/{themeName}.json)");
        }
        // Null after this means the value was refused. The width checks further down skip it
        // rather than judge a grid by a spacing that does not hold.
        var spacing = Bounded(root, "spacing", 1f, AssetLimits.MaxSpacing);
        var unitSpacing = Bounded(root, "playerUnitSpacing", 1f, AssetLimits.MaxSpacing);
        var speed = Bounded(root, "moveSpeedY", 0.25f, AssetLimits.MaxSpeed);
        TutorialData? tutorial = null;
        var tutorialName = root.String("tutorial", required: false);
        if (tutorialName != null && !tutorials.TryGetValue(tutorialName, out tutorial))
        {
            if (BrokenTutorials.Contains(tutorialName) || TutorialsUnreadable) explained = true;
            else root.Problem("tutorial", $"\"{tutorialName}\" is not a tutorial (tutorials/{tutorialName}.json)");
        }
        // Both grids are read even when the theme is unknown, so mistakes of form are still found;
        // only the checks of kinds and colours have to wait for a theme.
        var targetRows = ReadRows(root, file, "targets", AssetLimits.MaxTargetRows, AssetLimits.MaxTargetColumns);
        var shooterRows = ReadRows(root, file, "shooters", AssetLimits.MaxShooterRows, AssetLimits.MaxShooterColumns);
        root.ReportUnknownKeys();

        // Cells are checked even in a ragged grid: fixing the row should not reveal a second round of mistakes.
        if (targetRows != null && theme != null) CheckTargets(targetRows.Cells, theme, file);
        if (shooterRows != null && theme != null) CheckShooters(shooterRows.Cells, theme, file);
        if (targetRows != null)
        {
            // Empty cells and cells with a negative kind are not targets, so a grid made only of
            // these counts as 0 and is refused just below.
            var count = targetRows.Cells.Sum(row => row.Count(c => c is { Id: >= 0 }));
            if (count == 0 && targetRows.Cells.Count > 0) root.Problem("targets", "holds no target; the level could never be completed");
            if (count > AssetLimits.MaxTargets) root.Problem("targets", $"holds {count} targets; the most a level can hold is {AssetLimits.MaxTargets}");
            // Width is measured from centre to centre, so there is one gap fewer than there are
            // columns: 12 columns at spacing 1 are 11 units and fit within 12, while at 1.2 they
            // are 13.2 and are refused. A single column has no width.
            if (spacing != null && targetRows.Columns > 1 && (targetRows.Columns - 1) * spacing.Value > AssetLimits.MaxBlockWidth)
                root.Problem("spacing", $"{targetRows.Columns} columns at spacing {Text(spacing.Value)} are {Text((targetRows.Columns - 1) * spacing.Value)} units wide; the lane shows at most {Text(AssetLimits.MaxBlockWidth)}");
        }
        if (shooterRows != null && unitSpacing != null && shooterRows.Columns > 1 && (shooterRows.Columns - 1) * unitSpacing.Value > AssetLimits.MaxBankWidth)
            root.Problem("playerUnitSpacing", $"{shooterRows.Columns} columns at spacing {Text(unitSpacing.Value)} are {Text((shooterRows.Columns - 1) * unitSpacing.Value)} units wide; the window shows at most {Text(AssetLimits.MaxBankWidth)}");
        // Everything below depends on this gate: spacings are not null, both grids are whole, and
        // the kinds and colours used for the summaries exist. The last two conditions refuse a
        // level whose cause was already reported elsewhere, without adding a message.
        if (_problems.Count > before || explained || theme == null || _explainedCells > explainedCells) return null;
        var targets = targetRows?.ToGrid();
        var shooters = shooterRows?.ToGrid();
        if (targets == null || shooters == null) return null;

        // The grids are indexed [row, column], but _gridSize is (columns, rows): 3 rows of 5 cells
        // give (5, 3).
        var level = new LevelData
        {
            Name = Path.GetFileNameWithoutExtension(file),
            TutorialData = tutorial,
            _spacing = spacing!.Value,
            PlayerUnitSpacing = unitSpacing!.Value,
            MoveSpeedY = speed!.Value,
            _targetGrid = targets,
            _playerUnits = shooters,
            _gridSize = (targets.GetLength(1), targets.GetLength(0)),
        };
        level.SetLevelTheme(theme.Theme);
        // Needs both grids in place, so it follows the construction of the level.
        FillSummaries(level, theme.Theme);
        return level;
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign on any machine. At most two decimals
    /// are shown: 13.2 stays "13.2" and 12 is written "12".
    /// </summary>
    private static string Text(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the value, or the default when the key is absent, and null when it is refused. The
    /// upper limit itself is allowed: with a limit of 3, 3 passes and 3.5 does not.
    /// </summary>
    private static float? Bounded(ObjectReader o, string key, float defaultValue, float max)
    {
        var v = o.Number(key, defaultValue);
        // A null from Number matches neither comparison and is passed on as null, without a
        // message about its range.
        if (v is <= 0) { o.Problem(key, "must be positive"); return null; }
        if (v > max) { o.Problem(key, $"is {Text(v.Value)}; the largest the lane can show is {Text(max)}"); return null; }
        return v;
    }

    /// <summary>The rows of a grid as written, ragged or not; <see cref="ToGrid"/> is null unless every row has the same length.</summary>
    private sealed class Rows
    {
        /// <summary>
        /// Refused rows are entered too, as empty arrays, so an index in this list is also the
        /// row's number in the file and later reports point to the right place.
        /// </summary>
        public List<TargetData?[]> Cells { get; } = new();
        /// <summary>
        /// Also cleared for a cell that could not be parsed. Such a cell stays null, just as an
        /// empty one does, so this flag is what keeps it from passing as a deliberate gap.
        /// </summary>
        public bool Rectangular = true;
        /// <summary>
        /// Taken from the first row alone, so it speaks for the whole grid only when the rows
        /// agree. It is 0 when the first row was refused.
        /// </summary>
        public int Columns => Cells.Count == 0 ? 0 : Cells[0].Length;

        /// <summary>
        /// Copies the rows into one array indexed [row, column]; null cells remain as empty places.
        /// </summary>
        public TargetData?[,]? ToGrid()
        {
            if (!Rectangular || Cells.Count == 0) return null;
            var grid = new TargetData?[Cells.Count, Columns];
            for (var i = 0; i < Cells.Count; i++)
                for (var c = 0; c < Cells[i].Length; c++)
                    grid[i, c] = Cells[i][c];
            return grid;
        }
    }

    /// <summary>
    /// Returns null when the key is missing or the number of rows is 0 or too large. Otherwise it
    /// returns all rows, bad ones included, so the cells that could be read are still checked
    /// against the theme; a grid with mistakes is marked so that ToGrid refuses it.
    /// </summary>
    private Rows? ReadRows(ObjectReader root, string file, string key, int maxRows, int maxColumns)
    {
        if (root.Required(key, JsonValueKind.Array) is not { } rows) return null;
        var result = new Rows();
        // Mistakes are collected with their row and column and reported after the loop. A column
        // of -1 marks a problem that concerns the whole row.
        var badCells = new PlaceGroups(key);
        var badRows = new PlaceGroups(key);
        var count = rows.GetArrayLength();
        if (count == 0) { root.Problem(key, "has no rows"); return null; }
        if (count > maxRows)
        {
            root.Problem(key, $"has {count} rows; the most the lane can show is {maxRows}");
            return null;
        }
        var r = 0;
        foreach (var row in rows.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String)
            {
                badRows.Add("a row must be a text of cells separated by spaces", r, -1);
                result.Rectangular = false;
                result.Cells.Add(Array.Empty<TargetData?>());
                r++;
                continue;
            }
            // A null separator splits on any white space, and empty pieces are dropped, so cells
            // may be lined up with several spaces: "0:1   ." is two cells.
            var cells = row.GetString()!.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length > maxColumns)
            {
                badRows.Add($"has {cells.Length} cells; the most a row can hold is {maxColumns}", r, -1);
                result.Rectangular = false;
                result.Cells.Add(Array.Empty<TargetData?>());
                r++;
                continue;
            }
            var parsedRow = new TargetData?[cells.Length];
            for (var c = 0; c < cells.Length; c++)
            {
                if (TryParseCell(cells[c], out var cell)) parsedRow[c] = cell;
                else
                {
                    badCells.Add($"cell \"{cells[c]}\" is not \".\", \"kind:colour\" or \"kind:colour/colour\"", r, c);
                    result.Rectangular = false;
                }
            }
            // Lengths are compared with row 0 only, and only if row 0 has cells; otherwise there
            // is no width to measure against, and each later row would be blamed for the first.
            // Row 0 skips the comparison because it has not been added yet.
            if (cells.Length == 0)
            {
                badRows.Add("is empty; write \".\" for an empty cell", r, -1);
                result.Rectangular = false;
            }
            else if (result.Cells.Count > 0 && result.Cells[0].Length > 0 && cells.Length != result.Cells[0].Length)
            {
                badRows.Add($"has {cells.Length} cells but row 0 has {result.Cells[0].Length}; every row needs the same number", r, -1);
                result.Rectangular = false;
            }
            // Added after the comparison, with unreadable cells left null. The mistakes have
            // already cleared the flag, so this row serves for further checks but not for a grid.
            result.Cells.Add(parsedRow);
            r++;
        }
        badRows.Report(file, _problems);
        badCells.Report(file, _problems);
        return result;
    }

    /// <summary>"." is an empty cell; "kind:colour" carries one colour (both slots); "kind:first/second" two.</summary>
    public static bool TryParseCell(string text, out TargetData? cell)
    {
        cell = null;
        // Success with a null cell, so callers must go by the returned value and not by whether a
        // cell came back.
        if (text == ".") return true;
        var colon = text.IndexOf(':');
        // Covers both a missing colon (-1) and one at the very start (0), which leaves no kind to
        // read.
        if (colon <= 0) return false;
        if (!ObjectReader.TryParseInt(text[..colon], out var kind)) return false;
        var colours = text[(colon + 1)..];
        var slash = colours.IndexOf('/');
        int first, second;
        if (slash < 0)
        {
            if (!ObjectReader.TryParseInt(colours, out first)) return false;
            // "2:5" gives kind 2 with colours 5 and 5, while "2:5/7" gives 5 and 7. Filling both
            // slots lets the checks read either index without testing the length.
            second = first;
        }
        else if (!ObjectReader.TryParseInt(colours[..slash], out first) || !ObjectReader.TryParseInt(colours[(slash + 1)..], out second))
            return false;
        cell = new TargetData { Id = kind, ColorIDs = new[] { first, second } };
        return true;
    }

    /// <summary>
    /// Checks that each target's kind has a template and that its first colour is in the palette.
    /// Only the first slot is looked at for targets, and MarkExplained follows the same rule. Kinds
    /// and colours from broken theme entries are passed over here and counted there.
    /// </summary>
    private void CheckTargets(List<TargetData?[]> rows, ThemeSource theme, string file)
    {
        var groups = new PlaceGroups("targets");
        for (var r = 0; r < rows.Count; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                var cell = rows[r][c];
                if (cell == null || cell.Id < 0) continue;
                if (!theme.TargetNames.ContainsKey(cell.Id) && !theme.BrokenKinds.Targets.Contains(cell.Id))
                    groups.Add($"kind {cell.Id} has no target template in theme \"{theme.Theme.Name}\"", r, c);
                if (!theme.Theme.ColorIDs.ContainsKey(cell.ColorIDs[0]) && !theme.BrokenColours.Contains(cell.ColorIDs[0]))
                    groups.Add($"colour {cell.ColorIDs[0]} is not in the palette of theme \"{theme.Theme.Name}\"", r, c);
            }
        // Mistakes are reported first; the cells that were passed over are then counted, so the
        // level is refused even if it adds no message of its own.
        groups.Report(file, _problems);
        MarkExplained(rows, theme, targets: true);
    }

    private void CheckShooters(List<TargetData?[]> rows, ThemeSource theme, string file)
    {
        var groups = new PlaceGroups("shooters");
        for (var r = 0; r < rows.Count; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                var cell = rows[r][c];
                if (cell == null) continue;
                if (!theme.ShooterNames.ContainsKey(cell.Id))
                {
                    // A negative kind is a deliberate empty cell; a positive one without a template is a typo.
                    if (cell.Id >= 0 && !theme.BrokenKinds.Shooters.Contains(cell.Id))
                        groups.Add($"kind {cell.Id} has no shooter template in theme \"{theme.Theme.Name}\"", r, c);
                    // Without a template the colours are not looked at, so a mistyped kind yields
                    // one message for the cell and an empty cell yields none.
                    continue;
                }
                // Both slots count for a shooter. Distinct keeps a cell such as "0:9", which
                // carries 9 twice, from being reported twice for one wrong colour.
                foreach (var colour in cell.ColorIDs.Distinct())
                {
                    if (!theme.Theme.ColorIDs.ContainsKey(colour) && !theme.BrokenColours.Contains(colour))
                        groups.Add($"colour {colour} is not in the palette of theme \"{theme.Theme.Name}\"", r, c);
                }
            }
        groups.Report(file, _problems);
        MarkExplained(rows, theme, targets: false);
    }

    /// <summary>
    /// A cell naming a kind or colour whose theme entry is broken has no problem of its own, but the level still
    /// cannot be built: mark it so the level is refused without a second report.
    /// </summary>
    private void MarkExplained(List<TargetData?[]> rows, ThemeSource theme, bool targets)
    {
        // The kind numbers of shooters and targets are independent, so each grid is tested against
        // its own set.
        var kinds = targets ? theme.BrokenKinds.Targets : theme.BrokenKinds.Shooters;
        foreach (var row in rows)
            foreach (var cell in row)
                if (cell is { Id: >= 0 } && (kinds.Contains(cell.Id) || theme.BrokenColours.Contains(cell.ColorIDs[0])
                                             || (!targets && theme.BrokenColours.Contains(cell.ColorIDs[1]))))
                    _explainedCells++;
    }

    /// <summary>
    /// Grows for as long as the reader lives and is not reset between levels. ReadLevel compares it
    /// with the value it saw at the start, so only an increase has meaning.
    /// </summary>
    private int _explainedCells;

    /// <summary>
    /// Counts the filled cells of both grids, in total and per colour of the first slot. Targets
    /// "0:1", "0:1" and "0:2" give a total of 3, with 2 for the first colour and 1 for the second.
    /// The direct palette lookups rely on the cell checks having passed; an unknown colour id would
    /// throw here.
    /// </summary>
    private static void FillSummaries(LevelData level, LevelTheme theme)
    {
        var enemies = 0;
        foreach (var cell in level._targetGrid)
        {
            if (cell is not { Id: >= 0 }) continue;
            enemies++;
            var color = theme.ColorIDs[cell.ColorIDs[0]];
            level.TargetCount[color] = level.TargetCount.GetValueOrDefault(color) + 1;
        }
        var units = 0;
        foreach (var cell in level._playerUnits)
        {
            // The same rule as for targets: null and negative kinds are empty places and add to
            // neither count.
            if (cell == null || cell.Id < 0) continue;
            units++;
            var color = theme.ColorIDs[cell.ColorIDs[0]];
            level.UnitCount[color] = level.UnitCount.GetValueOrDefault(color) + 1;
        }
        // The totals are stored as text, formatted without regard to the machine's culture.
        level.TotalEnemyCount = enemies.ToString(CultureInfo.InvariantCulture);
        level.TotalPlayerUnitCount = units.ToString(CultureInfo.InvariantCulture);
    }
}
