using System.Collections.Generic;

namespace Engine;

/// <summary>Named colour and float properties that a shader reads. "_BaseColor" and "_Color" both name the main colour.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    // The main colour is also held apart: drawing reads it for every part of every frame.
    private Color _base = Color.White;

    public string name;

    public Material(string name = "Material") => this.name = name;

    public Material(Material source)
    {
        name = source.name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        _base = source._base;
    }

    private static string Canonical(string property) => property == "_Color" ? "_BaseColor" : property;

    public Color color
    {
        get => _base;
        set => SetColor("_BaseColor", value);
    }

    public void SetColor(string property, Color value)
    {
        var key = Canonical(property);
        _colors[key] = value;
        if (key == "_BaseColor") _base = value;
    }

    public Color GetColor(string property)
    {
        var key = Canonical(property);
        if (key == "_BaseColor") return _base;
        return _colors.TryGetValue(key, out var c) ? c : Color.White;
    }

    public bool HasColor(string property) => _colors.ContainsKey(Canonical(property));

    public void SetFloat(string property, float value) => _floats[property] = value;

    /// <summary>
    /// Float names are used as given, and an unset one reads as 0.
    /// </summary>
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasFloat(string property) => _floats.ContainsKey(property);
}
