namespace Engine;

/// <summary>A component that can be switched on and off and receives per-frame updates.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed || !gameObject.World.CanWake) return;
            if (value && gameObject.activeInHierarchy) WakeAndEnable();
            else if (!value) NotifyDisable();
        }
    }

    internal override bool EnabledFlag => _enabled;

    public bool isActiveAndEnabled => _enabled && IsAlive && gameObject.activeInHierarchy;
}
