using Engine;

namespace TestSupport;

/// <summary>
/// Tests look into a built figure or card by the names its builder gave; the game itself reaches its objects
/// through typed handles only.
/// </summary>
public static class ChildByName
{
    /// <summary>The first direct child called <paramref name="name"/>, or null.</summary>
    public static Transform? Child(this Transform parent, string name)
    {
        foreach (var child in parent.children)
            if (child.gameObject.name == name) return child;
        return null;
    }
}
