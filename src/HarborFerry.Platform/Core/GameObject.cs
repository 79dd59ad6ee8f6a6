namespace HarborFerry.Platform.Core;

/// <summary>
/// A named, tagged node of the scene with a transform and components. Created detached with
/// <c>new GameObject(name, components...)</c>; it joins an engine through <see cref="Engine.Spawn"/> or a scene load.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new(4);
    string _name;
    string _tag = "Untagged";
    bool _activeSelf = true;

    public GameObject(string name, params Component[] components)
    {
        _name = name;
        Transform = new Transform(this);
        foreach (var c in components) AddComponent(c);
    }

    /// <summary>The engine this object lives in; null while detached or after destruction.</summary>
    public Engine? Engine { get; internal set; }

    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set { if (_name == value) return; Engine?.Objects.Rename(this, _name, value); _name = value; }
    }

    public string Tag
    {
        get => _tag;
        set { if (_tag == value) return; Engine?.Objects.Retag(this, _tag, value); _tag = value; }
    }

    /// <summary>The object's own switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>On, and every ancestor on too.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene loads (set with <see cref="Engine.KeepAcrossLoads"/>).</summary>
    public bool Persistent { get; internal set; }

    /// <summary>The scene that created this object, or null for objects spawned at run time.</summary>
    public string? SceneName { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Switches the object on or off, running the lifecycle steps of everything whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (Engine != null && wasActive != ActiveInHierarchy) Engine.OnHierarchyActiveChanged(this, ActiveInHierarchy);
    }

    /// <summary>Used by loaders that set the initial state before the object joins an engine.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null && component.GameObject != this)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.GameObject.Name}'");
        component.GameObject = this;
        _components.Add(component);
        Engine?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>The first component of type <typeparamref name="T"/> that is not destroyed, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or any descendant (on or off).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Path from the root, such as "/Ship/Camera"; used in messages and scene references.</summary>
    public string Path => Transform.Parent == null ? "/" + _name : Transform.Parent.GameObject.Path + "/" + _name;

    public override string ToString() => Path;
}
