using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Hosting.Scenario;

/// <summary>
/// <c>Type.Member[.Member...]</c>: a field or property, public or not, of the first live instance of a
/// behaviour type or a static one; later members are read from the value found so far. Extension
/// properties count as members too (<c>Engine.Ads</c> lives beside the engine, not in it).
/// </summary>
public sealed class MemberPath
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    readonly string[] _members;
    readonly MemberInfo _first;

    MemberPath(Type type, string[] members, MemberInfo first, string text)
    {
        Type = type;
        _members = members;
        _first = first;
        Text = text;
    }

    public Type Type { get; }
    public string Text { get; }

    public static MemberPath Parse(string text, ScenarioArgs args)
    {
        var parts = text.Split('.');
        foreach (var p in parts) if (p.Length == 0) throw args.Error($"'{text}' is not Type.Member");
        // The longest prefix naming a type wins, so both "gamePlay.x" and "HarborFerry.Game.gamePlay.x" work.
        for (int k = parts.Length - 1; k >= 1; k--)
        {
            var type = TypeIndex.Find(string.Join('.', parts, 0, k), out string? ambiguity);
            if (ambiguity != null) throw args.Error(ambiguity);
            if (type == null) continue;
            var members = parts[k..];
            var first = FindMember(type, members[0])
                ?? throw args.Error($"{type.Name} has no field or property '{members[0]}'");
            if (!IsStatic(first) && !typeof(Component).IsAssignableFrom(type))
                throw args.Error($"{type.Name}.{members[0]} is an instance member, but {type.Name} is not a component");
            return new MemberPath(type, members, first, text);
        }
        throw args.Error(parts.Length < 2 ? $"'{text}' is not Type.Member" : $"no type named '{parts[0]}'");
    }

    /// <summary>Reads the value; false (with what went wrong in <paramref name="problem"/>) when the chain breaks.</summary>
    public bool TryRead(Core.Engine engine, out object? value, out string problem)
    {
        value = null;
        problem = "";
        object? target = null;
        if (!IsStatic(_first))
        {
            target = engine.Objects.FindFirst(Type);
            if (target == null) { problem = $"no live {Type.Name}"; return false; }
        }
        value = Get(_first, target);
        for (int i = 1; i < _members.Length; i++)
        {
            if (value == null) { problem = $"null before .{_members[i]}"; return false; }
            var m = FindMember(value.GetType(), _members[i]);
            if (m == null) { problem = $"{value.GetType().Name} has no member '{_members[i]}'"; return false; }
            value = Get(m, IsStatic(m) ? null : value);
        }
        return true;
    }

    static object? Get(MemberInfo m, object? target) => m switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        MethodInfo getter => getter.Invoke(null, [target]),
        _ => null,
    };

    static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetField(name, All) is { } f) return f;
            if (t.GetProperty(name, All) is { GetMethod: not null } p && p.GetIndexParameters().Length == 0) return p;
        }
        return ExtensionGetters.GetOrAdd((type, name), static k => FindExtensionGetter(k.Type, k.Name));
    }

    static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> ExtensionGetters = new();

    // An extension property compiles to a static get_Name(receiver) in a static class.
    static MethodInfo? FindExtensionGetter(Type type, string name)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is not { IsAbstract: true, IsSealed: true } || !t.IsDefined(typeof(ExtensionAttribute), false)) continue;
                foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static))
                    if (m.Name == "get_" + name && m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(type)) return m;
            }
        }
        return null;
    }

    static bool IsStatic(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => p.GetMethod!.IsStatic,
        _ => false, // an extension getter reads the value it extends
    };
}
