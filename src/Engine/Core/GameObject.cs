using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A scene object: a name, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public string name;
    public Transform transform { get; }
    public World World { get; }

    /// <summary>
    /// Placed once and never moved, turned or recoloured (the lane, the turrets' bases): a drawer may keep its
    /// geometry built once. Set it before the object's first frame. One that changes anyway is still drawn right,
    /// at the cost of building that geometry again.
    /// </summary>
    public bool isStatic;

    /// <summary>False once the object's destruction has taken effect.</summary>
    public bool IsAlive { get; internal set; } = true;
    internal bool DestroyQueued;

    public GameObject(string name = "GameObject") : this(name, World.CurrentOrThrow) { }

    public GameObject(string name, World world)
    {
        this.name = name;
        World = world;
        transform = new Transform(this);
        _components.Add(transform);
        world.Register(this);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>() where T : Component, new()
    {
        var c = new T();
        Attach(c, ComponentHooks.Of(typeof(T)));
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type));
        Attach(c, ComponentHooks.Of(type));
        return c;
    }

    private void Attach(Component c, byte hooks)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c.Bind(this);
        c.Hooks = hooks;
        _components.Add(c);
        World.RegisterComponent(c);
        if (World.CanWake && activeInHierarchy) c.WakeAndEnable();
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first search of this object and its descendants (active ones unless told otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            child.gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        var isActive = activeInHierarchy;
        if (wasActive == isActive || !World.CanWake) return;
        if (isActive) World.ActivateTree(this);
        else World.DeactivateTree(this);
    }

    internal bool ActiveSelfRaw => _activeSelf;

    public override string ToString() => name;

    // ---- object creation and destruction (the host's class-wide operations) ----

    public static GameObject Instantiate(Template template) =>
        Instantiate(template, Vector3.Zero, template.Rotation, null);

    public static GameObject Instantiate(Template template, Transform parent) =>
        Instantiate(template, parent.position, template.Rotation, parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.CurrentOrThrow.Instantiate(template, position, rotation, parent);

    public static T Instantiate<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(template, position, rotation, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");

    /// <summary>
    /// Builds a template's tree now, inactive and asleep, for <see cref="Place"/> to put into play later: the cost of
    /// building moves to a frame where it does not show, and nothing of the tree is seen or woken before then.
    /// </summary>
    public static GameObject BuildAhead(Template template) => World.CurrentOrThrow.BuildAhead(template);

    /// <summary>Puts a tree from <see cref="BuildAhead"/> into play: placed, activated and woken as Instantiate does.</summary>
    public static GameObject Place(GameObject builtAhead, Vector3 position, Quaternion rotation) =>
        builtAhead.World.Place(builtAhead, position, rotation);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.World.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null) return;
        if (component is Transform t) { Destroy(t.gameObject); return; }
        component.gameObject.World.QueueDestroy(component);
    }
}
