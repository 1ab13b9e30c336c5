using System;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Something attached to a scene object. Callbacks are virtual and empty by default.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    internal bool Awoken;
    internal bool EnableNotified;
    internal bool Started;
    internal bool IsDestroyed;
    internal bool DestroyQueued;
    // The frame loop's bookkeeping: which callbacks the type writes, the order of creation, and whether it waits to start.
    internal byte Hooks;
    internal int Sequence;
    internal bool StartQueued;
    // Kept out of the update loop while it has nothing to do (see World.SuspendUpdates).
    internal bool UpdateSuspended;
    internal bool InUpdaters;
    internal bool ResumeQueued;

    /// <summary>False once this component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _gameObject != null && _gameObject.IsAlive;

    internal void Bind(GameObject go) => _gameObject = go;

    /// <summary>Whether the host should currently treat this component as enabled.</summary>
    internal virtual bool EnabledFlag => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void WakeAndEnable()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
        }
        if (!IsDestroyed && EnabledFlag && !EnableNotified && gameObject.activeInHierarchy)
        {
            EnableNotified = true;
            if (Hooks != 0 && !Started && !StartQueued) gameObject.World.QueueStart(this);
            OnEnable();
        }
    }

    internal void NotifyDisable()
    {
        if (!EnableNotified) return;
        EnableNotified = false;
        OnDisable();
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public override string ToString() => $"{(_gameObject?.name ?? "?")} ({GetType().Name})";
}
