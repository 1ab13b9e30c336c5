using System;
using System.Numerics;

namespace Engine;

/// <summary>A named factory that builds a fresh object tree (the game's equivalent of a prefab).</summary>
public sealed class Template
{
    public string Name { get; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>
    /// What the tree is built from, when it is plain data: two templates with equal recipes build the same tree (a
    /// level file read again makes new templates of the same figures). Null: only this template builds its tree.
    /// </summary>
    public object? Recipe { get; init; }
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    internal GameObject Build() => _build();

    public override string ToString() => Name;
}
