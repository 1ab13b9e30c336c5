namespace Engine;

/// <summary>True when the reference is set and the object it names has not been destroyed.</summary>
public static class AliveExtensions
{
    public static bool Exists(this GameObject? go) => go != null && go.IsAlive;
    public static bool Exists(this Component? c) => c != null && c.IsAlive;
}
