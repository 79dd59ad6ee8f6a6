using System.Globalization;
using System.Reflection;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// One on-click call of a button: a target (a reference such as "@/HUD#playUI", "@../Panel", or a bare
/// behaviour type name meaning its first live instance at click time), a public method and an optional
/// constant argument. A target or method that cannot be found writes one log line and does nothing.
/// </summary>
public sealed class ButtonBinding
{
    public string Target = "";
    public string Method = "";
    public object? Arg;

    public void Invoke(Engine engine, Component? self)
    {
        var target = ResolveTarget(engine, self);
        if (target == null) { engine.Log.Write($"button binding: no target '{Target}' for {Method}"); return; }
        var (method, args) = FindMethod(target);
        if (method == null) { engine.Log.Write($"button binding: no method {target.GetType().Name}.{Method} for argument '{Arg}'"); return; }
        method.Invoke(target, args);
    }

    object? ResolveTarget(Engine engine, Component? self)
    {
        if (!Target.StartsWith('@')) return FirstLiveOfType(engine, Target);
        string path = Target[1..], type = "";
        int hash = path.IndexOf('#');
        if (hash >= 0) { type = path[(hash + 1)..]; path = path[..hash]; }
        GameObject? go;
        if (path.StartsWith('/')) go = engine.Objects.FindByPath(path);
        else
        {
            var t = self?.Transform;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                t = part == "." ? t : part == ".." ? t?.Parent : t?.Find(part);
            go = t?.GameObject;
        }
        if (go == null) return null;
        if (type.Length == 0) return FirstWithMethod(go);
        foreach (var c in go.Components)
            if (!c.IsDestroyed && c.GetType().Name == type) return c;
        return null;
    }

    Component? FirstWithMethod(GameObject go)
    {
        foreach (var c in go.Components)
            if (!c.IsDestroyed && c.GetType().GetMethod(Method, BindingFlags.Public | BindingFlags.Instance) != null) return c;
        return null;
    }

    static Component? FirstLiveOfType(Engine engine, string typeName)
    {
        foreach (var g in engine.Objects.All)
        {
            if (g.IsDestroyed || !g.ActiveInHierarchy) continue;
            foreach (var c in g.Components)
                if (!c.IsDestroyed && c.GetType().Name == typeName && (c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    (MethodInfo?, object?[]?) FindMethod(object target)
    {
        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != Method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && Arg == null) return (m, null);
            if (ps.Length == 1 && Arg != null && TryConvert(Arg, ps[0].ParameterType, out var v)) return (m, [v]);
        }
        return (null, null);
    }

    static bool TryConvert(object arg, Type type, out object? value)
    {
        value = null;
        try
        {
            if (type == typeof(string)) { value = arg as string; return value != null; }
            if (arg is string) return false;
            if (type == typeof(int) && arg is IConvertible ci && Math.Abs(ci.ToDouble(CultureInfo.InvariantCulture) % 1) > 0) return false;
            value = Convert.ChangeType(arg, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return false; }
    }
}
