namespace Game.Assets;

/// <summary>Data of a shooter template, from assets/templates.json.</summary>
public sealed record ShooterTemplateData(string Name, float FireRate, int Ammo, TargetingKind Strategy);
