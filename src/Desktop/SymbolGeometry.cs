using System;
using System.Numerics;

namespace Desktop;

/// <summary>
/// The outline of each symbol as flat triangles in a unit square centred on the origin (y up): the ink shape,
/// and a slightly grown copy drawn beneath it in the opposite colour so the symbol reads on any fill.
/// </summary>
public sealed class SymbolGeometry
{
    /// <summary>Ink triangles, three corners each.</summary>
    public Vector2[] Ink = Array.Empty<Vector2>();
    /// <summary>Outline triangles beneath the ink, three corners each.</summary>
    public Vector2[] Outline = Array.Empty<Vector2>();
}
