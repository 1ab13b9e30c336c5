namespace Game.Accessibility;

/// <summary>
/// Puts symbol decals on the board's figures. Figures are built from templates before their colours are set and
/// before the level that colours them is known, so every decal resolves its shape lazily through
/// <see cref="Resolver"/>, which reads the theme of the level being played.
/// </summary>
public static class FigureSymbols
{
    static FigureSymbols() => World.RegisterStaticReset(() => CurrentTheme = null);

    /// <summary>Decal size on a shooter's half or a turret head's half, in world units.</summary>
    public const float HalfSize = 0.32f;
    /// <summary>Decal size on a target's body.</summary>
    public const float TargetSize = 0.46f;

    /// <summary>A theme that wins over the loaded level's (levels built outside the level manager); null otherwise.</summary>
    public static LevelTheme? CurrentTheme { get; set; }

    /// <summary>The theme decals read their symbols from: <see cref="CurrentTheme"/>, else the level last loaded.</summary>
    public static LevelTheme? Theme
    {
        get
        {
            if (CurrentTheme != null) return CurrentTheme;
            var manager = LevelManager.instance;
            return manager != null ? manager.LoadedLevel?.LevelTheme : null;
        }
    }

    /// <summary>The shape of a material colour in the current theme; null (keep the last shape) while no theme is known.</summary>
    public static SymbolShape? Resolve(Color color) => Theme?.Symbols.ShapeFor(color);

    /// <summary><see cref="Resolve"/> as one cached delegate for every decal.</summary>
    public static readonly Func<Color, SymbolShape?> Resolver = Resolve;

    /// <summary>Adds a billboard decal to <paramref name="figure"/> that shows the symbol of <paramref name="material"/>'s colour.</summary>
    public static SymbolDecal AttachTo(GameObject figure, Material material, Vector3 localOffset, float size)
    {
        ArgumentNullException.ThrowIfNull(figure);
        ArgumentNullException.ThrowIfNull(material);
        var decal = figure.AddComponent<SymbolDecal>();
        decal.LocalOffset = localOffset;
        decal.Size = size;
        decal.Facing = SymbolFacing.Billboard;
        decal.Follow(material, Resolver);
        return decal;
    }

    /// <summary>The decals in a figure's hierarchy (inactive parts included), in hierarchy order.</summary>
    public static List<SymbolDecal> DecalsOf(GameObject figure)
    {
        var list = new List<SymbolDecal>();
        figure.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>The shapes a figure's decals stand for now, whether or not the switch is on: what a test reads.</summary>
    public static SymbolShape[] ShapesOf(GameObject figure)
    {
        var decals = DecalsOf(figure);
        var shapes = new SymbolShape[decals.Count];
        for (var i = 0; i < shapes.Length; i++) shapes[i] = decals[i].Shape;
        return shapes;
    }
}
