/*
 * Ties a transform and a list of components to a host and a scene. Both ways of adding a component
 * end in Attach, which links it and then tells the host's lifecycle; activity changes are passed
 * to the same lifecycle. Lookups scan the component list in the order of adding, skip destroyed
 * entries, and walk the transform tree for children and parents.
 */
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Scenes;

/// <summary>An object of a scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private int _layer;

    internal GameObject(EngineHost host, string name, Scene scene)
    {
        Host = host;
        Name = name;
        Scene = scene;
        // Created last, so the transform receives an object whose host, name and scene are already
        // set.
        Transform = new Transform(this);
    }

    public EngineHost Host { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>0..31; physics masks and camera culling use it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The range matches the 32 bits of an int mask. C# uses only the low five bits of the
            // shift count, so layer 32 would be taken for layer 0 in 1 << layer.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Set once the engine has brought the object to life (scene activated or created at run time).</summary>
    public bool IsLive { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // Setting the same value again triggers no lifecycle work, and a destroyed object keeps
        // its last flag.
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        // The flag is stored before the refresh so the lifecycle sees the new value;
        // ActiveInHierarchy is not changed here.
        ActiveSelf = value;
        Host.Lifecycle.RefreshActive(this);
    }

    /// <summary>Used by scene building before the object is live: sets the flag without lifecycle calls.</summary>
    internal void SetActiveSilently(bool value) => ActiveSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // Rejects foreign and abstract types up front. A concrete type without a public
        // parameterless constructor still fails in CreateInstance below.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        }

        // The owner and the list entry are set before the lifecycle is told, so code it runs can
        // already reach the host and find this component.
        component.GameObject = this;
        _components.Add(component);
        Host.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // The component added first wins, and T may be an interface. Disabled components are
        // returned too; only destroyed ones are passed over.
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole tree
    /// into one list; callers reusing a list must empty it themselves.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its children depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive live object ends the search for its whole branch. ActiveInHierarchy starts
        // out false, so the IsLive test keeps objects still being built searchable.
        if (!includeInactive && !ActiveInHierarchy && IsLive)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // With children A (holding A1) and B, the order is this object, A, A1, B, and the first
        // match ends the search.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Skips this branch only; the caller's loop goes on with the siblings, and results found
        // so far stay in the list.
        if (!includeInactive && !ActiveInHierarchy && IsLive)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and climbs to the root, ignoring whether objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
