namespace Game.Accessibility;

/// <summary>
/// A palette for themes that every checked vision can read: the Okabe–Ito colours (designed for colour-blind
/// viewers) with black as the neutral. All 28 pairs pass <see cref="ColorVision.CheckPalette"/>; the closest ones
/// are orange with reddish purple under tritanopia (ΔE about 10.9) and orange with yellow under deuteranopia
/// (about 11.6), so a theme that adds colours of its own should keep away from those hues first.
/// White is left out on purpose: a turret fades to white when empty, and white carries no symbol.
/// </summary>
public static class SafePalette
{
    public static readonly IReadOnlyList<(string name, Color32 color)> Colors = new[]
    {
        ("orange", new Color32(0xE6, 0x9F, 0x00, 255)),
        ("sky blue", new Color32(0x56, 0xB4, 0xE9, 255)),
        ("bluish green", new Color32(0x00, 0x9E, 0x73, 255)),
        ("yellow", new Color32(0xF0, 0xE4, 0x42, 255)),
        ("blue", new Color32(0x00, 0x72, 0xB2, 255)),
        ("vermillion", new Color32(0xD5, 0x5E, 0x00, 255)),
        ("reddish purple", new Color32(0xCC, 0x79, 0xA7, 255)),
        ("black", new Color32(0x00, 0x00, 0x00, 255)),
    };

    /// <summary>The colours numbered from <paramref name="firstId"/> in the order above, ready for a theme or the check.</summary>
    public static IReadOnlyList<(int id, Color32 color)> WithIds(int firstId = 0)
    {
        var list = new (int id, Color32 color)[Colors.Count];
        for (var i = 0; i < list.Length; i++) list[i] = (firstId + i, Colors[i].color);
        return list;
    }
}
