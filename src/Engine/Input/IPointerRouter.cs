namespace Engine;

/// <summary>Decides who receives a pointer event. The UI and physics models provide the game's routing.</summary>
public interface IPointerRouter
{
    void Route(in PointerEvent e);
}
