namespace Engine;

/// <summary>Sees every pointer event and action as the host queues it for the world (the run's recording).</summary>
public interface IInputObserver
{
    void Pointer(in PointerEvent e);
    void Action(PlayAction action);
}
