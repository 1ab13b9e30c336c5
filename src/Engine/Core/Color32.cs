namespace Engine;

/// <summary>An 8-bit colour: the game's own colour type. Equal when all four channels are equal.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();

    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
