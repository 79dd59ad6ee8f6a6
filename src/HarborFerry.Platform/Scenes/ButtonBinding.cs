using System.Reflection;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// One on-click action from scene data: a public method called on a target with an optional constant argument.
/// The target is a reference ("@/HUD#playUI", "@/Menu") resolved when the scene loads, or a bare component
/// type name ("GDPRCompliance") whose first live instance is looked up at each click.
/// </summary>
public sealed class ButtonBinding
{
    public ButtonBinding(string target, string method, object? arg = null)
    {
        Target = target;
        Method = method;
        Arg = arg;
    }

    /// <summary>The target as written.</summary>
    public string Target { get; }

    public string Method { get; }

    /// <summary>The constant argument: int, float, string, bool, or null for none.</summary>
    public object? Arg { get; }

    /// <summary>The component a "#Type" reference resolved to.</summary>
    public Component? TargetComponent { get; internal set; }

    /// <summary>The object a reference without "#Type" resolved to; the first component with the method is called.</summary>
    public GameObject? TargetObject { get; internal set; }

    /// <summary>The type a bare type-name target names.</summary>
    public Type? TargetType { get; internal set; }

    /// <summary>Calls the method. A missing target or method writes one line to the log and does nothing.</summary>
    public void Invoke(Engine engine, Component? self)
    {
        var receiver = FindReceiver(engine, self, out var missing);
        if (receiver == null)
        {
            engine.Log.Write($"button {Describe(self)}: {missing}");
            return;
        }
        var method = BindingMethods.Find(receiver.GetType(), Method, Arg, out var arg);
        if (method == null)
        {
            engine.Log.Write($"button {Describe(self)}: {receiver.GetType().Name} has no public {Signature}");
            return;
        }
        try { method.Invoke(receiver, method.GetParameters().Length == 0 ? null : [arg]); }
        catch (TargetInvocationException e) { engine.ReportFault(receiver, Method, e); }
    }

    string Signature => $"{Method}({BindingMethods.Describe(Arg)})";

    Component? FindReceiver(Engine engine, Component? self, out string missing)
    {
        missing = $"no target '{Target}' for {Method}";
        if (TargetComponent != null) return TargetComponent.IsDestroyed ? null : TargetComponent;
        var go = TargetObject;
        string? typeName = null;
        if (go == null && Target.StartsWith('@'))
            go = SceneReferences.FindLive(Target, engine, self?.GameObject, out typeName);
        if (go != null)
        {
            if (go.IsDestroyed) return null;
            if (typeName != null)
                return ComponentTypes.Default.Find(typeName, out _) is { } t ? go.GetComponent(t) : null;
            foreach (var c in go.Components)
                if (!c.IsDestroyed && BindingMethods.Find(c.GetType(), Method, Arg, out _) != null) return c;
            missing = $"'{Target}' has no component with a public {Signature}";
            return null;
        }
        if (Target.StartsWith('@')) return null;
        var type = TargetType ?? ComponentTypes.Default.Find(Target, out _);
        return type == null ? null : engine.Objects.FindFirst(type);
    }

    static string Describe(Component? self) => self == null ? "?" : self.GameObject?.Path ?? "?";

    public override string ToString() => Arg == null ? $"{Target}.{Method}()" : $"{Target}.{Method}({Arg})";
}

/// <summary>Finds the public method a binding calls and converts its argument; shared by clicks and the checker.</summary>
internal static class BindingMethods
{
    static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo? Find(Type type, string name, object? arg, out object? converted)
    {
        converted = null;
        var candidates = Candidates(type, name);
        // An overload taking the argument's own type wins over one it converts to.
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0 && arg == null) return m;
            if (ps.Length == 1 && arg != null && ps[0].ParameterType == arg.GetType()) { converted = arg; return m; }
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && TryConvert(arg, ps[0].ParameterType, out converted)) return m;
        }
        return null;
    }

    public static string Describe(object? arg) => arg switch
    {
        null => "",
        string => "string",
        _ => arg.GetType().Name.ToLowerInvariant() switch { "int32" => "int", "single" => "float", "boolean" => "bool", var n => n },
    };

    static MethodInfo[] Candidates(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                if (m.Name == name && !m.ContainsGenericParameters && m.GetParameters().Length <= 1) list.Add(m);
            return Cache[(type, name)] = list.ToArray();
        }
    }

    static bool TryConvert(object? arg, Type p, out object? value)
    {
        value = null;
        switch (arg)
        {
            case null: return false;
            case bool b when p == typeof(bool): value = b; return true;
            case string s when p == typeof(string): value = s; return true;
            case string s when p.IsEnum && Array.IndexOf(Enum.GetNames(p), s) >= 0: value = Enum.Parse(p, s); return true;
            case int i when p == typeof(int): value = i; return true;
            case int i when p == typeof(long): value = (long)i; return true;
            case int i when p == typeof(float): value = (float)i; return true;
            case int i when p == typeof(double): value = (double)i; return true;
            case float f when p == typeof(float): value = f; return true;
            case float f when p == typeof(double): value = (double)f; return true;
            case float f when p == typeof(int) && f == MathF.Floor(f) && MathF.Abs(f) < int.MaxValue: value = (int)f; return true;
            case float f when p == typeof(long) && f == MathF.Floor(f): value = (long)f; return true;
            default: return false;
        }
    }
}
