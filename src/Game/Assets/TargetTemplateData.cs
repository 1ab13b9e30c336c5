namespace Game.Assets;

/// <summary>Data of a target template, from assets/templates.json.</summary>
public sealed record TargetTemplateData(string Name, int Health, bool Helmet);
