using System.Collections.Concurrent;
using System.Reflection;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>A member scene data may set: a public field, a [SceneField] field, or a public settable property.</summary>
internal sealed class SceneMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public SceneMember(FieldInfo field) { _field = field; Type = field.FieldType; }
    public SceneMember(PropertyInfo property) { _property = property; Type = property.PropertyType; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);
}

/// <summary>The settable members of each type, found once per type.</summary>
internal static class SceneMembers
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, SceneMember>> Cache = new();

    public static Dictionary<string, SceneMember> For(Type type) => Cache.GetOrAdd(type, Scan);

    static Dictionary<string, SceneMember> Scan(Type type)
    {
        var map = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with 'new' resolves to the derived one.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SceneFieldAttribute>() == null) continue;
                map.TryAdd(f.Name, new SceneMember(f));
            }
            if (t == typeof(Component)) continue; // owner links are the engine's business
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod == null) continue;
                map.TryAdd(p.Name, new SceneMember(p));
            }
        }
        return map;
    }
}
