namespace Engine;

/// <summary>How a symbol decal turns.</summary>
public enum SymbolFacing
{
    /// <summary>Parallel to the camera's image plane, upright on screen: legible from any viewpoint.</summary>
    Billboard,
    /// <summary>Turns about world y toward the camera only, so it stays standing on tilted views.</summary>
    UprightBillboard,
    /// <summary>Takes the object's own rotation (a decal painted on a surface).</summary>
    Fixed,
}
