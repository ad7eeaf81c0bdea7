namespace Quorrin.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a placement in the hierarchy and its components.
/// Objects are made through a <see cref="World"/> (directly, by a scene description or from a
/// <see cref="Prefab"/>) and belong to it until destroyed.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public ListView<Component> Components => new(_components);

    /// <summary>False once destroyed; a destroyed object takes no steps and is found by no lookup.</summary>
    public bool Alive { get; internal set; } = true;

    /// <summary>On the root of a copy of a template: the copy, to be used again once it is destroyed.</summary>
    internal PooledCopy? Copy { get; set; }

    /// <summary>How many times the object has come back as part of a copy used again.</summary>
    internal int Life { get; private set; }

    /// <summary>Alive again with the name, tag, active flag and components it was built with.</summary>
    internal void Revive(string name, string tag, bool activeSelf, Component[] components)
    {
        Name = name;
        Tag = tag;
        _activeSelf = activeSelf;
        SurvivesSceneLoad = false;
        _components.Clear();
        _components.AddRange(components);
        Alive = true;
        Life++;
    }

    /// <summary>Kept across scene loads (set on a root object).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => Alive && _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (ActiveInHierarchy != wasActive)
            World.OnActivityChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match)
                return match;
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var component in _components)
            if (component is T match)
                into.Add(match);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    /// <summary>Marks this object's root to survive scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.SurvivesSceneLoad = true;
    }

    public override string ToString() => Name;
}
