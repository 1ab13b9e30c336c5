namespace Services;

/// <summary>Marker for the services assembly.</summary>
public static class ServicesAssembly
{
}
