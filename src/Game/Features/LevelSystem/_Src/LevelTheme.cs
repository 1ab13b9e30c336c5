/// <summary>Colours and templates of a level.</summary>
public sealed class LevelTheme
{
    /// <summary>Palette in authored order (order matters to GetNextId). Built by adding only, so enumeration keeps that order.</summary>
    private Dictionary<int, Color32> _colorIDs = new();
    private Dictionary<Color32, string> _colorNames = new();
    private Dictionary<int, Template> _shooters = new();
    private Dictionary<int, Template> _targets = new();

    /// <summary>Name of the theme file, for messages.</summary>
    public string Name = "LevelTheme";

    /// <summary>Symbols the theme file gives explicitly, by colour identifier; the rest take the default of their position.</summary>
    public Dictionary<int, Game.Accessibility.ColorSymbol> ColorSymbolOverrides { get; } = new();

    private Game.Accessibility.PaletteSymbols? _symbols;

    /// <summary>The symbol of each palette colour, shown on the figures for colour-blind play.</summary>
    public Game.Accessibility.PaletteSymbols Symbols
    {
        get
        {
            if (_symbols == null)
            {
                var palette = new List<(int id, Color32 color)>();
                foreach (var kv in _colorIDs) palette.Add((kv.Key, kv.Value));
                _symbols = Game.Accessibility.PaletteSymbols.WithDefaults(palette, ColorSymbolOverrides);
            }
            return _symbols;
        }
        set => _symbols = value;
    }

    public Dictionary<int, Color32> ColorIDs { get => _colorIDs; set => _colorIDs = value; }
    public Dictionary<Color32, string> ColorNames { get => _colorNames; set => _colorNames = value; }
    public Dictionary<int, Template> Shooters { get => _shooters; set => _shooters = value; }
    public Dictionary<int, Template> Targets { get => _targets; set => _targets = value; }

    public Color32 GetColorWithID(int id)
    {
        if (_colorIDs.TryGetValue(id, out var color)) return color;
        throw new KeyNotFoundException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No Color with ID {0} was found.", id));
    }

    public string GetColorName(Color32 color)
    {
        if (_colorNames.TryGetValue(color, out var name)) return name;
        throw new KeyNotFoundException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No string name with color {0} was found.", FormatColor(color)));
    }

    /// <summary>The palette identifier after <paramref name="id"/>, wrapping to the first; -1 when it is not in the palette.</summary>
    public int GetNextId(int id)
    {
        var count = _colorIDs.Count;
        var position = -1;
        var i = 0;
        foreach (var key in _colorIDs.Keys)
        {
            if (key == id)
            {
                position = i;
                break;
            }
            i++;
        }
        if (position < 0) return -1;
        var next = (position + 1) % count;
        i = 0;
        foreach (var key in _colorIDs.Keys)
        {
            if (i == next) return key;
            i++;
        }
        return -1;
    }

    /// <summary>A colour's text form: its four channels.</summary>
    public static string FormatColor(Color32 c) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "RGBA({0}, {1}, {2}, {3})", c.r, c.g, c.b, c.a);
}
