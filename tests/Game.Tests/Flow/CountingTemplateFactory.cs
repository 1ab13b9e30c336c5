/*
 * Lets tests count how many templates a load asks for: Calls rises when a template is created, not
 * when its delegate later builds a GameObject.
 */
using Engine;
using Game.Assets;

namespace Game.Tests.Flow;

/// <summary>Builds a bare object per template and counts the calls.</summary>
public sealed class CountingTemplateFactory : ITemplateFactory
{
    public int Calls { get; private set; }

    public Template CreateShooter(ShooterTemplateData data)
    {
        Calls++;
        return new Template(data.Name, () => new GameObject(data.Name));
    }

    public Template CreateTarget(TargetTemplateData data)
    {
        Calls++;
        return new Template(data.Name, () => new GameObject(data.Name));
    }
}
