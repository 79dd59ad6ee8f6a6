using System.Reflection;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Finds component types by the short names scene files use. Assemblies are searched in order (Platform,
/// then the game, then the rest); the first one that has the name wins. A short name that two types share
/// inside one assembly must be written in full.
/// </summary>
public sealed class ComponentTypes
{
    static readonly Lazy<ComponentTypes> LazyDefault = new(() => new ComponentTypes(DefaultAssemblies(), watchDomain: true));

    readonly List<Assembly> _assemblies = new();
    readonly List<Dictionary<string, Type?>> _byName = new();
    readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    readonly bool _watchDomain;
    readonly object _gate = new();
    int _domainCount;

    public ComponentTypes(IEnumerable<Assembly> assemblies) : this(assemblies, watchDomain: false) { }

    ComponentTypes(IEnumerable<Assembly> assemblies, bool watchDomain)
    {
        _watchDomain = watchDomain;
        foreach (var a in assemblies) Add(a);
        _domainCount = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    /// <summary>Platform, the game and every loaded assembly that builds on the Platform; assemblies loaded later join on a miss.</summary>
    public static ComponentTypes Default => LazyDefault.Value;

    /// <summary>The component type (abstract ones included) called <paramref name="name"/>, or null with the reason.</summary>
    public Type? Find(string name, out string? error)
    {
        lock (_gate)
        {
            var found = Lookup(name, out error);
            if (found != null || error != null || !_watchDomain) return found;
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            if (loaded.Length == _domainCount) return null;
            _domainCount = loaded.Length;
            foreach (var a in loaded) if (BuildsOnPlatform(a)) Add(a);
            return Lookup(name, out error);
        }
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

    static IEnumerable<Assembly> DefaultAssemblies()
    {
        var platform = typeof(Component).Assembly;
        yield return platform;
        Assembly? game = null;
        try { game = Assembly.Load(new AssemblyName("HarborFerry")); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        if (game != null) yield return game;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (BuildsOnPlatform(a)) yield return a;
    }

    static bool BuildsOnPlatform(Assembly a)
    {
        if (a.IsDynamic) return false;
        var platformName = typeof(Component).Assembly.GetName().Name;
        foreach (var r in a.GetReferencedAssemblies())
            if (r.Name == platformName) return true;
        return false;
    }
}
