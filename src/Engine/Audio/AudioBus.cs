namespace Engine;

/// <summary>Which mix a voice goes into: effects pass a limiter of their own, music has its own (duckable) gain.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
