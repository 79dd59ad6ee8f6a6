using System.Reflection;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Finds component types by the short names scene files use. Assemblies are searched in the order they were
/// added (the Platform first); the first one that has the name wins. A short name that two types share
/// inside one assembly must be written in full.
/// </summary>
public sealed class ComponentTypes
{
    readonly List<Assembly> _assemblies = new();
    readonly List<Dictionary<string, Type?>> _byName = new();
    readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    readonly object _gate = new();

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>
    /// The Platform's components and those of every assembly handed to <see cref="Register"/>: the game
    /// registers itself at start-up, test and tool hosts register what they load scenes of.
    /// </summary>
    public static ComponentTypes Default { get; } = new([typeof(Component).Assembly]);

    /// <summary>Adds the component types of <paramref name="assembly"/> to <see cref="Default"/> (again is a no-op).</summary>
    public static void Register(Assembly assembly) => Default.Add(assembly);

    /// <summary>The component type (abstract ones included) called <paramref name="name"/>, or null with the reason.</summary>
    public Type? Find(string name, out string? error)
    {
        lock (_gate) return Lookup(name, out error);
    }

    Type? Lookup(string name, out string? error)
    {
        error = null;
        if (_byFullName.TryGetValue(name, out var full)) return full;
        foreach (var map in _byName)
        {
            if (!map.TryGetValue(name, out var t)) continue;
            if (t == null) error = $"component type '{name}' is ambiguous; write its full name";
            return t;
        }
        return null;
    }

    void Add(Assembly a)
    {
        lock (_gate)
        {
            if (_assemblies.Contains(a)) return;
            _assemblies.Add(a);
            var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters || t.Name.Contains('<')) continue;
                map[t.Name] = map.ContainsKey(t.Name) ? null : t;
                if (t.FullName != null) _byFullName.TryAdd(t.FullName.Replace('+', '.'), t);
            }
            _byName.Add(map);
        }
    }
}
