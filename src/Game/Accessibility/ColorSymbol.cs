namespace Game.Accessibility;

/// <summary>The symbol a theme gives one of its colours, so that no colour has to be told by its hue alone.
/// Values match <see cref="SymbolShape"/>, which the decals hold.</summary>
public enum ColorSymbol
{
    Circle = SymbolShape.Circle,
    Triangle = SymbolShape.Triangle,
    Square = SymbolShape.Square,
    Diamond = SymbolShape.Diamond,
    Star = SymbolShape.Star,
    Cross = SymbolShape.Cross,
    Ring = SymbolShape.Ring,
    Bar = SymbolShape.Bar,
    Heart = SymbolShape.Heart,
    Hexagon = SymbolShape.Hexagon,
}
