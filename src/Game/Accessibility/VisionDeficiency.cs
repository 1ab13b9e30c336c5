namespace Game.Accessibility;

/// <summary>A way of seeing colour that palettes are checked against.</summary>
public enum VisionDeficiency
{
    /// <summary>Normal colour vision: colours too close for anyone.</summary>
    None,
    /// <summary>No long-wavelength (red) cones.</summary>
    Protanopia,
    /// <summary>No medium-wavelength (green) cones; the most common deficiency.</summary>
    Deuteranopia,
    /// <summary>No short-wavelength (blue) cones.</summary>
    Tritanopia,
}
