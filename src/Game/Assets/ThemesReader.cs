/*
 * Reads every theme file in the themes folder into a ThemeSource keyed by file name, after the
 * template catalog has been read, since kinds are checked against it. ReadTheme takes the palette
 * first, has it checked as a whole for colour vision and symbols, then maps shooter and target
 * kinds to template names through ReadKindMap. Single bad entries are left out and noted in the
 * source's broken sets, and the theme is still returned. Broken and FolderUnreadable are filled
 * during Read, so they mean something only after it.
 */
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;

namespace Game.Assets;

/// <summary>Reads the themes folder: each theme's palette and the templates its kinds map to.</summary>
internal sealed class ThemesReader : AssetKindReader
{
    public ThemesReader(string directory, ProblemList problems) : base(directory, problems)
    {
    }

    /// <summary>Themes whose file exists but could not be read: a level naming one is not told again that it is missing.</summary>
    public HashSet<string> Broken { get; } = new(StringComparer.Ordinal);

    /// <summary>The themes folder is missing or cannot be listed: no level is told its theme is missing.</summary>
    public bool FolderUnreadable { get; private set; }

    public Dictionary<string, ThemeSource> Read(TemplateCatalog catalog)
    {
        var themes = new Dictionary<string, ThemeSource>(StringComparer.Ordinal);
        var dir = Full("themes");
        if (!System.IO.Directory.Exists(dir))
        {
            _problems.Add("themes/", "(folder)", "is missing; a level needs a theme");
            FolderUnreadable = true;
            return themes;
        }
        var files = AssetFiles.List(dir, "themes/", "*.json", _problems);
        // A null list means the folder could not be listed; the loop then runs over an empty array
        // and the result has no themes.
        if (files == null) FolderUnreadable = true;
        foreach (var path in files ?? Array.Empty<string>())
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var file = "themes/" + Path.GetFileName(path);
            // Null comes back only when the document or its root object cannot be opened. A theme
            // with bad colours or kinds still counts as read and does not land in Broken.
            var source = ReadTheme(file, name, catalog);
            if (source != null) themes[name] = source;
            else Broken.Add(name);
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
                // Taken before the fields are read, so that any problem in this entry, an unknown
                // key or a bad symbol included, keeps the colour out of the palette.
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
                // The null tests also let the code below use id and color without checking them
                // again.
                if (id == null || color == null || _problems.Count > colourProblems)
                {
                    // Cells of this colour are explained by this entry's problem.
                    if (id != null) source.BrokenColours.Add(id.Value);
                    continue;
                }
                // The first entry with an id stays in use, so the id is not marked as broken.
                if (theme.ColorIDs.ContainsKey(id.Value)) { o.Problem("id", $"colour id {id} is listed twice"); continue; }
                // Colours are compared as parsed values, not as text: "#FF0000" and "#FF0000FF"
                // are the same colour and clash.
                if (theme.ColorNames.TryGetValue(color.Value, out var other))
                {
                    o.Problem("rgba", $"{rgba} is already the colour \"{other}\"; each palette colour must differ");
                    continue;
                }
                // Both keys were checked above, because Add throws on a key that is already there.
                theme.ColorIDs.Add(id.Value, color.Value);
                theme.ColorNames.Add(color.Value, colorName);
                if (symbol != null) theme.ColorSymbolOverrides[id.Value] = symbol.Value;
            }
            // Runs once after the loop because it compares colours with each other; it sees only
            // the entries that were accepted.
            CheckPaletteForColourVision(file, theme);
        }
        // Each map is checked against its own dictionary, so a target template's name is not
        // accepted for a shooter kind.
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
        // Colours without a symbol of their own are given one here. If that fails, the exception
        // becomes a problem of this file and loading goes on.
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
    /// Sorts each kind into one of two places: into when its template exists, broken when it does
    /// not. A key that is no whole number, or a value that is no string, is reported and goes into
    /// neither.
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
            // The message cuts the last letter off key, so "shooters" reads as "shooter" there; a
            // new key should be a plural in s.
            if (!exists(template))
            {
                // A template with problems of its own is already reported; this kind is only its consequence.
                if (!brokenTemplates.Contains(template))
                    _problems.Add(file, path, $"\"{template}\" is not a valid {key[..^1]} template in {GameAssets.TemplatesFile}");
                broken.Add(kind);
                continue;
            }
            into[kind] = template;
        }
    }

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" and returns false for anything else, with color left at its
    /// default. For example, "#FF8000" becomes 0xFF8000FF, which is red 255, green 128, blue 0,
    /// alpha 255.
    /// </summary>
    public static bool TryParseColor(string text, out Color32 color)
    {
        color = default;
        // Only 6 or 8 digits get past this test, so the number always fits in a uint.
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        // This style allows hex digits only: no spaces, sign or "0x".
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits fill 24 bits, so the shift loses nothing and makes room for a full alpha.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        // Each byte cast keeps the lowest eight bits of the shifted value, from red at the top
        // down to alpha.
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
