namespace Engine;

public enum ImageFillMethod
{
    /// <summary>Fills from the left edge to the right.</summary>
    Horizontal,
    /// <summary>Fills a full turn clockwise from the top.</summary>
    Radial360,
}
