namespace Game.Accessibility;

/// <summary>A CIELAB colour (D65 white).</summary>
public readonly record struct LabColor(double L, double A, double B);
