namespace Engine;

/// <summary>The simple shapes a symbol decal can show. <see cref="None"/> shows nothing (a figure faded to white).</summary>
public enum SymbolShape
{
    None = 0,
    Circle,
    Triangle,
    Square,
    Diamond,
    Star,
    Cross,
    Ring,
    Bar,
    Heart,
    Hexagon,
}
