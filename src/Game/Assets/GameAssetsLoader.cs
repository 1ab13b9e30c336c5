using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using Game.Features.AudioSystem._Src;

namespace Game.Assets
{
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
            var reader = new AssetReader(assetsDirectory, problems);
            var catalog = reader.ReadTemplates();
            var themes = reader.ReadThemes(catalog);
            var tutorials = reader.ReadTutorials();
            var sfx = reader.ReadSounds(SfxFile, required: true, RequiredSfxNames, RequiredSfxIds);
            var music = reader.ReadSounds(MusicFile, required: false, new[] { MusicDirector.TrackName }, Array.Empty<int>());
            var remote = reader.ReadRemoteDefaults();
            var levelFiles = loadLevelList ? reader.ReadLevelList() : new List<string>();
            var levels = new List<LevelData>();
            foreach (var file in levelFiles)
            {
                var level = reader.ReadLevel(Path.Combine(assetsDirectory, "levels", file), "levels/" + file, themes, tutorials);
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
            var reader = new AssetReader(Directory, problems);
            var full = Path.GetFullPath(path);
            var relative = Path.GetRelativePath(Path.GetFullPath(Directory.Length == 0 ? "." : Directory), full);
            var display = relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative.Replace('\\', '/');
            var level = reader.ReadLevel(full, display, _themeSources, Tutorials);
            problems.ThrowIfAny();
            return level!;
        }
    }

    /// <summary>A theme as read, with the template names its kinds map to (the templates are built after validation).</summary>
    internal sealed class ThemeSource
    {
        public required LevelTheme Theme { get; init; }
        public Dictionary<int, string> ShooterNames { get; } = new();
        public Dictionary<int, string> TargetNames { get; } = new();
    }

    /// <summary>Reads every asset file, adding each problem it finds and carrying on with the rest.</summary>
    internal sealed class AssetReader
    {
        private readonly string _dir;
        private readonly ProblemList _problems;

        public AssetReader(string directory, ProblemList problems)
        {
            _dir = directory;
            _problems = problems;
        }

        private string Full(string relative) => Path.Combine(_dir, relative);

        private JsonDocument? Open(string relative, bool required)
        {
            if (!File.Exists(Full(relative)))
            {
                if (required) _problems.Add(relative, "(file)", "is missing");
                return null;
            }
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
                    if (o == null) continue;
                    var fireRate = o.Number("fireRate", null);
                    var ammo = o.Integer("ammo", null);
                    var strategyText = o.String("strategy", required: false) ?? nameof(TargetingKind.FirstColumn);
                    o.ReportUnknownKeys();
                    var ok = fireRate != null && ammo != null;
                    if (fireRate is <= 0) { o.Problem("fireRate", "must be a positive number of seconds between shots"); ok = false; }
                    if (ammo is <= 0) { o.Problem("ammo", "must be at least 1"); ok = false; }
                    if (!Enum.TryParse<TargetingKind>(strategyText, ignoreCase: false, out var strategy) || !Enum.IsDefined(strategy))
                    {
                        o.Problem("strategy", $"must be one of {string.Join(", ", Enum.GetNames<TargetingKind>())}, found \"{strategyText}\"");
                        ok = false;
                    }
                    if (ok) catalog.Shooters[p.Name] = new ShooterTemplateData(p.Name, fireRate!.Value, ammo!.Value, strategy);
                }
            }
            if (root.Required("targets", JsonValueKind.Object) is { } targets)
            {
                foreach (var p in targets.EnumerateObject())
                {
                    var o = ObjectReader.Open(p.Value, file, "targets." + p.Name, _problems);
                    if (o == null) continue;
                    var health = o.Integer("health", null);
                    var helmet = o.Boolean("helmet", false);
                    o.ReportUnknownKeys();
                    if (health is <= 0) { o.Problem("health", "must be at least 1"); continue; }
                    if (health != null && helmet != null) catalog.Targets[p.Name] = new TargetTemplateData(p.Name, health.Value, helmet.Value);
                }
            }
            root.ReportUnknownKeys();
            return catalog;
        }

        // ---------------- themes ----------------

        public Dictionary<string, ThemeSource> ReadThemes(TemplateCatalog catalog)
        {
            var themes = new Dictionary<string, ThemeSource>(StringComparer.Ordinal);
            var dir = Full("themes");
            if (!System.IO.Directory.Exists(dir))
            {
                _problems.Add("themes/", "(folder)", "is missing; a level needs a theme");
                return themes;
            }
            foreach (var path in System.IO.Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                var file = "themes/" + Path.GetFileName(path);
                var source = ReadTheme(file, name, catalog);
                if (source != null) themes[name] = source;
            }
            return themes;
        }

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
                    if (id == null || color == null) continue;
                    if (theme.ColorIDs.ContainsKey(id.Value)) { o.Problem("id", $"colour id {id} is listed twice"); continue; }
                    if (theme.ColorNames.TryGetValue(color.Value, out var other))
                    {
                        o.Problem("rgba", $"{rgba} is already the colour \"{other}\"; each palette colour must differ");
                        continue;
                    }
                    theme.ColorIDs.Add(id.Value, color.Value);
                    theme.ColorNames.Add(color.Value, colorName);
                    if (symbol != null) theme.ColorSymbolOverrides[id.Value] = symbol.Value;
                }
                CheckPaletteForColourVision(file, theme);
            }
            ReadKindMap(root, file, "shooters", source.ShooterNames, catalog.Shooters.ContainsKey);
            ReadKindMap(root, file, "targets", source.TargetNames, catalog.Targets.ContainsKey);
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
            try
            {
                theme.Symbols = Game.Accessibility.PaletteSymbols.WithDefaults(palette, theme.ColorSymbolOverrides);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            {
                _problems.Add(file, "colors", e.Message);
            }
        }

        private void ReadKindMap(ObjectReader root, string file, string key, Dictionary<int, string> into, Func<string, bool> exists)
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
                    _problems.Add(file, path, $"\"{template}\" is not a valid {key[..^1]} template in {GameAssets.TemplatesFile}");
                    continue;
                }
                into[kind] = template;
            }
        }

        public static bool TryParseColor(string text, out Color32 color)
        {
            color = default;
            if (text.Length is not (7 or 9) || text[0] != '#') return false;
            if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            if (text.Length == 7) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        // ---------------- tutorials ----------------

        public Dictionary<string, TutorialData> ReadTutorials()
        {
            var result = new Dictionary<string, TutorialData>(StringComparer.Ordinal);
            var dir = Full("tutorials");
            if (!System.IO.Directory.Exists(dir)) return result;
            foreach (var path in System.IO.Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                var file = "tutorials/" + Path.GetFileName(path);
                using var doc = Open(file, required: true);
                if (doc == null) continue;
                var o = ObjectReader.Open(doc.RootElement, file, "$", _problems);
                if (o == null) continue;
                var header = o.String("header", required: true);
                var description = o.String("description", required: true);
                var sprite = o.String("sprite", required: false);
                o.ReportUnknownKeys();
                Sprite? image = null;
                if (sprite != null)
                {
                    if (!IsSafeRelative(sprite)) { o.Problem("sprite", "must be a path inside the assets folder"); continue; }
                    if (!File.Exists(Full(sprite))) { o.Problem("sprite", $"\"{sprite}\" does not exist"); continue; }
                    try
                    {
                        image = Sprite.Load(Full(sprite));
                        image.name = Path.GetFileNameWithoutExtension(sprite);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException)
                    {
                        o.Problem("sprite", $"\"{sprite}\" is not a readable PNG picture ({e.Message})");
                        continue;
                    }
                }
                if (header == null || description == null) continue;
                result[name] = new TutorialData { Name = name, Header = header, Description = description, Sprite = image };
            }
            return result;
        }

        // ---------------- sounds ----------------

        public AudioScriptableObject ReadSounds(string file, bool required, string[] requiredNames, int[] requiredIds)
        {
            using var doc = Open(file, required);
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
                    var before = _problems.Count;
                    var name = o.String("name", required: false) ?? "";
                    var id = o.Integer("id", -1);
                    var volume = o.Number("volume", 1f);
                    if (volume is < 0 or > 1) o.Problem("volume", "must be between 0 and 1");
                    var pitch = new Vector2(1, 1);
                    if (o.TryGet("pitch", out var pitchElement))
                    {
                        if (pitchElement.ValueKind == JsonValueKind.Array && pitchElement.GetArrayLength() == 2
                            && pitchElement[0].ValueKind == JsonValueKind.Number && pitchElement[1].ValueKind == JsonValueKind.Number)
                        {
                            pitch = new Vector2(pitchElement[0].GetSingle(), pitchElement[1].GetSingle());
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
                            var clipName = (name.Length > 0 ? name : "sfx" + id) + "_" + k++;
                            var clip = ReadClip(clipElement, file, clipPath, clipName);
                            if (clip != null) clips.Add(clip);
                        }
                    }
                    o.ReportUnknownKeys();
                    if (_problems.Count == before) entries.Add(new AudioData(name, id!.Value, volume!.Value, pitch, clips.ToArray()));
                }
            }
            root.ReportUnknownKeys();

            // The game takes the first entry with a key; that one must have clips.
            foreach (var name in requiredNames)
            {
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

        private AudioClip? ReadClip(JsonElement element, string file, string path, string clipName)
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                var wav = element.GetString()!;
                if (!IsSafeRelative(wav)) { _problems.Add(file, path, "must be a path inside the audio folder"); return null; }
                var full = Full(Path.Combine("audio", wav));
                if (!File.Exists(full)) { _problems.Add(file, path, $"\"audio/{wav}\" does not exist"); return null; }
                try
                {
                    return AudioClip.LoadWav(full);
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
                    if (layer == null) ok = false;
                    else layers.Add(layer);
                }
                return ok ? SynthParameters.RenderLayers(layers, clipName) : null;
            }
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("score", out var score))
            {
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
                    if (!File.Exists(Full(Path.Combine("levels", name)))) { _problems.Add(file, path, $"\"levels/{name}\" does not exist"); continue; }
                    result.Add(name);
                }
                if (i == 0) _problems.Add(file, "levels", "lists no level; the game needs at least one");
            }
            root.ReportUnknownKeys();
            return result;
        }

        /// <summary>Reads and checks one level; null when it has any problem (a bad level is never half-built).</summary>
        public LevelData? ReadLevel(string fullPath, string file, IReadOnlyDictionary<string, ThemeSource> themes, IReadOnlyDictionary<string, TutorialData> tutorials)
        {
            if (!File.Exists(fullPath)) { _problems.Add(file, "(file)", "is missing"); return null; }
            using var doc = AssetJson.Parse(fullPath, file, _problems);
            if (doc == null) return null;
            var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
            if (root == null) return null;
            var before = _problems.Count;

            ThemeSource? theme = null;
            var themeName = root.String("theme", required: true);
            if (themeName != null && !themes.TryGetValue(themeName, out theme))
                root.Problem("theme", $"\"{themeName}\" is not a theme (themes/{themeName}.json)");
            var spacing = Positive(root, "spacing");
            var unitSpacing = Positive(root, "playerUnitSpacing");
            var speed = Positive(root, "moveSpeedY", 0.25f);
            TutorialData? tutorial = null;
            var tutorialName = root.String("tutorial", required: false);
            if (tutorialName != null && !tutorials.TryGetValue(tutorialName, out tutorial))
                root.Problem("tutorial", $"\"{tutorialName}\" is not a tutorial (tutorials/{tutorialName}.json)");
            var targets = ReadGrid(root, file, "targets");
            var shooters = ReadGrid(root, file, "shooters");
            root.ReportUnknownKeys();

            if (targets != null && theme != null) CheckTargets(targets, theme, file);
            if (shooters != null && theme != null) CheckShooters(shooters, theme, file);
            if (targets != null && CountTargets(targets) == 0) root.Problem("targets", "holds no target; the level could never be completed");
            if (_problems.Count > before) return null;

            var level = new LevelData
            {
                Name = Path.GetFileNameWithoutExtension(file),
                TutorialData = tutorial,
                _spacing = spacing!.Value,
                PlayerUnitSpacing = unitSpacing!.Value,
                MoveSpeedY = speed!.Value,
                _targetGrid = targets!,
                _playerUnits = shooters!,
                _gridSize = (targets!.GetLength(1), targets.GetLength(0)),
            };
            level.SetLevelTheme(theme!.Theme);
            FillSummaries(level, theme.Theme);
            return level;
        }

        private static float? Positive(ObjectReader o, string key, float defaultValue = 1f)
        {
            var v = o.Number(key, defaultValue);
            if (v is <= 0) { o.Problem(key, "must be positive"); return null; }
            return v;
        }

        private TargetData?[,]? ReadGrid(ObjectReader root, string file, string key)
        {
            if (root.Required(key, JsonValueKind.Array) is not { } rows) return null;
            var parsed = new List<TargetData?[]>();
            var ok = true;
            var r = 0;
            foreach (var row in rows.EnumerateArray())
            {
                var path = $"{key}[{r}]";
                if (row.ValueKind != JsonValueKind.String)
                {
                    _problems.Add(file, path, "a row must be a text of cells separated by spaces");
                    ok = false;
                    r++;
                    continue;
                }
                var cells = row.GetString()!.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                var parsedRow = new TargetData?[cells.Length];
                for (var c = 0; c < cells.Length; c++)
                {
                    if (TryParseCell(cells[c], out var cell)) parsedRow[c] = cell;
                    else
                    {
                        _problems.Add(file, $"{path}, column {c}", $"cell \"{cells[c]}\" is not \".\", \"kind:colour\" or \"kind:colour/colour\"");
                        ok = false;
                    }
                }
                if (parsed.Count > 0 && cells.Length != parsed[0].Length)
                {
                    _problems.Add(file, path, $"has {cells.Length} cells but row 0 has {parsed[0].Length}; every row needs the same number");
                    ok = false;
                }
                else if (cells.Length == 0)
                {
                    _problems.Add(file, path, "is empty; write \".\" for an empty cell");
                    ok = false;
                }
                parsed.Add(parsedRow);
                r++;
            }
            if (r == 0) { root.Problem(key, "has no rows"); return null; }
            if (!ok) return null;
            var grid = new TargetData?[parsed.Count, parsed[0].Length];
            for (var i = 0; i < parsed.Count; i++)
                for (var c = 0; c < parsed[i].Length; c++)
                    grid[i, c] = parsed[i][c];
            return grid;
        }

        /// <summary>"." is an empty cell; "kind:colour" carries one colour (both slots); "kind:first/second" two.</summary>
        public static bool TryParseCell(string text, out TargetData? cell)
        {
            cell = null;
            if (text == ".") return true;
            var colon = text.IndexOf(':');
            if (colon <= 0) return false;
            if (!ObjectReader.TryParseInt(text[..colon], out var kind)) return false;
            var colours = text[(colon + 1)..];
            var slash = colours.IndexOf('/');
            int first, second;
            if (slash < 0)
            {
                if (!ObjectReader.TryParseInt(colours, out first)) return false;
                second = first;
            }
            else if (!ObjectReader.TryParseInt(colours[..slash], out first) || !ObjectReader.TryParseInt(colours[(slash + 1)..], out second))
                return false;
            cell = new TargetData { Id = kind, ColorIDs = new[] { first, second } };
            return true;
        }

        private void CheckTargets(TargetData?[,] grid, ThemeSource theme, string file)
        {
            for (var r = 0; r < grid.GetLength(0); r++)
                for (var c = 0; c < grid.GetLength(1); c++)
                {
                    var cell = grid[r, c];
                    if (cell == null || cell.Id < 0) continue;
                    var where = $"targets[{r}], column {c}";
                    if (!theme.TargetNames.ContainsKey(cell.Id))
                        _problems.Add(file, where, $"kind {cell.Id} has no target template in theme \"{theme.Theme.Name}\"");
                    if (!theme.Theme.ColorIDs.ContainsKey(cell.ColorIDs[0]))
                        _problems.Add(file, where, $"colour {cell.ColorIDs[0]} is not in the palette of theme \"{theme.Theme.Name}\"");
                }
        }

        private void CheckShooters(TargetData?[,] grid, ThemeSource theme, string file)
        {
            for (var r = 0; r < grid.GetLength(0); r++)
                for (var c = 0; c < grid.GetLength(1); c++)
                {
                    var cell = grid[r, c];
                    if (cell == null) continue;
                    var where = $"shooters[{r}], column {c}";
                    if (!theme.ShooterNames.ContainsKey(cell.Id))
                    {
                        // A negative kind is a deliberate empty cell; a positive one without a template is a typo.
                        if (cell.Id >= 0) _problems.Add(file, where, $"kind {cell.Id} has no shooter template in theme \"{theme.Theme.Name}\"");
                        continue;
                    }
                    foreach (var colour in cell.ColorIDs.Distinct())
                    {
                        if (!theme.Theme.ColorIDs.ContainsKey(colour))
                            _problems.Add(file, where, $"colour {colour} is not in the palette of theme \"{theme.Theme.Name}\"");
                    }
                }
        }

        private static int CountTargets(TargetData?[,] grid)
        {
            var n = 0;
            foreach (var cell in grid) if (cell is { Id: >= 0 }) n++;
            return n;
        }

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
                if (cell == null || cell.Id < 0) continue;
                units++;
                var color = theme.ColorIDs[cell.ColorIDs[0]];
                level.UnitCount[color] = level.UnitCount.GetValueOrDefault(color) + 1;
            }
            level.TotalEnemyCount = enemies.ToString(CultureInfo.InvariantCulture);
            level.TotalPlayerUnitCount = units.ToString(CultureInfo.InvariantCulture);
        }
    }
}
