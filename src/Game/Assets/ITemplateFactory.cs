namespace Game.Assets;

/// <summary>Builds the engine templates (the figures) for template data. Implemented by the board.</summary>
public interface ITemplateFactory
{
    Template CreateShooter(ShooterTemplateData data);
    Template CreateTarget(TargetTemplateData data);
}
