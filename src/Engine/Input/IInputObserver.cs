namespace Engine;

/// <summary>Sees every pointer event and key press as the host queues it for the world (the run's recording).</summary>
public interface IInputObserver
{
    void Pointer(in PointerEvent e);
    void Key(InputKey key);
}
