using System;
using System.Numerics;

namespace Engine;

/// <summary>A named factory that builds a fresh object tree (the game's equivalent of a prefab).</summary>
public sealed class Template
{
    public string Name { get; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    internal GameObject Build() => _build();

    public override string ToString() => Name;
}
