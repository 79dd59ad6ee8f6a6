namespace HarborFerry.Platform.Core;

/// <summary>
/// Every object in the engine, with name and tag indexes. Look-ups by name and tag see only
/// switched-on objects; destroyed ones leave the indexes at once.
/// </summary>
public sealed class ObjectRegistry
{
    readonly List<GameObject> _all = new(1024);
    readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    int _deadCount;

    /// <summary>All objects in creation order, destroyed ones included until the end of the frame.</summary>
    public IReadOnlyList<GameObject> All => _all;

    public int LiveCount => _all.Count - _deadCount;

    internal void Add(GameObject go)
    {
        _all.Add(go);
        Index(_byName, go.Name, go);
        Index(_byTag, go.Tag, go);
    }

    internal void Remove(GameObject go)
    {
        Unindex(_byName, go.Name, go);
        Unindex(_byTag, go.Tag, go);
        _deadCount++;
    }

    internal void Rename(GameObject go, string oldName, string newName)
    {
        Unindex(_byName, oldName, go);
        Index(_byName, newName, go);
    }

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        Unindex(_byTag, oldTag, go);
        Index(_byTag, newTag, go);
    }

    /// <summary>Drops destroyed objects from the list; called at the end of the frame.</summary>
    internal void Compact()
    {
        if (_deadCount == 0) return;
        _all.RemoveAll(_isDead);
        _deadCount = 0;
    }

    // Made with the registry: a lambda's delegate, or a static field holding it, is made on first use (the first
    // clean-up is mid-level, after the first pick-up).
    readonly Predicate<GameObject> _isDead = static g => g.IsDestroyed;

    public GameObject? Find(string name) => FirstActive(_byName, name);

    public GameObject? FindWithTag(string tag) => FirstActive(_byTag, tag);

    /// <summary>The first live instance of <typeparamref name="T"/> on a switched-on object (enabled, for behaviours).</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (g.IsDestroyed || !g.ActiveInHierarchy) continue;
            var comps = g.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.Enabled)) return t;
            }
        }
        return null;
    }

    /// <summary>Any instance of <typeparamref name="T"/>, on objects switched on or off.</summary>
    public T? FindAny<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (g.IsDestroyed) continue;
            var comps = g.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c is T t && !c.IsDestroyed) return t;
            }
        }
        return null;
    }

    public Component? FindFirst(Type type)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var g = _all[i];
            if (g.IsDestroyed || !g.ActiveInHierarchy) continue;
            var comps = g.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (type.IsInstanceOfType(c) && !c.IsDestroyed && (c is not Behaviour b || b.Enabled)) return c;
            }
        }
        return null;
    }

    /// <summary>The object at a path such as "/Ship/Camera" (on or off), or null.</summary>
    public GameObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        Transform? current = null;
        foreach (var g in _all)
            if (!g.IsDestroyed && g.Transform.Parent == null && g.Name == parts[0]) { current = g.Transform; break; }
        for (int i = 1; i < parts.Length && current != null; i++) current = current.Find(parts[i]);
        return current?.GameObject;
    }

    static GameObject? FirstActive(Dictionary<string, List<GameObject>> index, string key)
    {
        if (!index.TryGetValue(key, out var list)) return null;
        foreach (var g in list) if (g.ActiveInHierarchy) return g;
        return null;
    }

    static void Index(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<GameObject>(2);
        list.Add(go);
    }

    static void Unindex(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (index.TryGetValue(key, out var list)) list.Remove(go);
    }
}
