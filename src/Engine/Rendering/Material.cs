/*
 * Stores shader properties in two dictionaries, one for colours and one for floats. Colour access
 * goes through Canonical, so both names of the main colour reach a single entry. Reading an unset
 * property returns a default and adds nothing.
 */
using System.Collections.Generic;

namespace Engine;

/// <summary>Named colour and float properties that a shader reads. "_BaseColor" and "_Color" both name the main colour.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    public string name;

    public Material(string name = "Material") => this.name = name;

    /// <summary>
    /// Copies the entries, so later changes to either material leave the other alone.
    /// </summary>
    public Material(Material source)
    {
        name = source.name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    private static string Canonical(string property) => property == "_Color" ? "_BaseColor" : property;

    public Color color
    {
        get => GetColor("_BaseColor");
        set => SetColor("_BaseColor", value);
    }

    public void SetColor(string property, Color value) => _colors[Canonical(property)] = value;

    /// <summary>
    /// White can mean unset as well as stored; HasColor tells them apart.
    /// </summary>
    public Color GetColor(string property) => _colors.TryGetValue(Canonical(property), out var c) ? c : Color.White;

    public bool HasColor(string property) => _colors.ContainsKey(Canonical(property));

    public void SetFloat(string property, float value) => _floats[property] = value;

    /// <summary>
    /// Float names are used as given, and an unset one reads as 0.
    /// </summary>
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasFloat(string property) => _floats.ContainsKey(property);
}
