namespace Game.Scene;

/// <summary>One part of the scene builder.</summary>
public interface IScenePart
{
    void Create(SceneContext ctx);
    void Link(SceneContext ctx);
}
