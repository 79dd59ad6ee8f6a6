using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Resolves reference strings: "@/A/B" from the scene root, "@./C" from the carrying object, "@../D" from its
/// parent, each optionally ending in "#Type" for a component on the object found.
/// </summary>
internal static class SceneReferences
{
    /// <summary>The value a member of <paramref name="wanted"/> type gets; null for a skipped reference in a standalone prefab.</summary>
    public static object? Resolve(string text, Type wanted, RefScope scope)
    {
        var go = FindObject(text, scope, out var typeName, out bool skipped);
        if (skipped) return null;
        return Pick(go!, text, typeName, wanted, scope.Types);
    }

    /// <summary>The object a reference names (its "#Type" part returned apart), or throws naming the reference.</summary>
    public static GameObject? FindObject(string text, RefScope scope, out string? typeName, out bool skipped)
    {
        skipped = false;
        var path = Split(text, out typeName);
        if (path[0] == '/')
        {
            if (scope.Standalone) { skipped = true; return null; }
            return Walk(text, path, null, scope) ?? throw NotFound(text);
        }
        var found = Walk(text, path, scope.Owner.Transform, scope, out bool above);
        if (above && scope.Standalone) { skipped = true; return null; }
        return found ?? throw NotFound(text);
    }

    /// <summary>Resolves against a live engine, for bindings made in code rather than loaded.</summary>
    public static GameObject? FindLive(string text, Engine engine, GameObject? self, out string? typeName)
    {
        string path;
        try { path = Split(text, out typeName); }
        catch (SceneValueException) { typeName = null; return null; }
        if (path[0] == '/') return engine.Objects.FindByPath(path);
        return self == null ? null : Walk(text, path, self.Transform, null, out _);
    }

    /// <summary>The object, its transform, or the component the member wants.</summary>
    public static object Pick(GameObject go, string text, string? typeName, Type wanted, ComponentTypes types)
    {
        if (typeName == null)
        {
            if (wanted == typeof(GameObject)) return go;
            if (wanted == typeof(Transform)) return go.Transform;
            return go.GetComponent(wanted) ?? throw new SceneValueException(SceneProblemKind.UnresolvedReference, $"'{text}' has no {wanted.Name}");
        }
        var type = types.Find(typeName, out var error)
            ?? throw new SceneValueException(SceneProblemKind.UnknownType, $"'{text}': {error ?? $"unknown component type '{typeName}'"}");
        var c = go.GetComponent(type) ?? throw new SceneValueException(SceneProblemKind.UnresolvedReference, $"'{text}' has no {typeName}");
        if (wanted == typeof(GameObject)) return go;
        if (wanted == typeof(Transform)) return go.Transform;
        if (!wanted.IsInstanceOfType(c))
            throw new SceneValueException(SceneProblemKind.WrongValue, $"'{text}' is a {c.GetType().Name}, not a {wanted.Name}");
        return c;
    }

    static string Split(string text, out string? typeName)
    {
        typeName = null;
        if (text.Length < 2 || text[0] != '@' || (text[1] != '/' && text[1] != '.'))
            throw new SceneValueException(SceneProblemKind.WrongValue, $"expected a reference starting with \"@/\" or \"@.\", got \"{text}\"");
        int hash = text.IndexOf('#');
        if (hash < 0) return text[1..];
        typeName = text[(hash + 1)..];
        if (typeName.Length == 0) throw new SceneValueException(SceneProblemKind.WrongValue, $"'{text}': no type after '#'");
        return text[1..hash];
    }

    static GameObject? Walk(string text, string path, Transform? from, RefScope scope) =>
        Walk(text, path, from, scope, out _);

    /// <summary>From <paramref name="from"/>, or from the scene's roots when it is null.</summary>
    static GameObject? Walk(string text, string path, Transform? from, RefScope? scope, out bool above)
    {
        above = false;
        var parts = path.Split('/');
        Transform? current = from;
        int i = 0;
        if (from == null)
        {
            // Absolute: parts[0] is the empty string before the leading '/'.
            if (parts.Length < 2 || parts[1].Length == 0) throw Bad(text);
            current = scope?.Root(parts[1])?.Transform;
            if (current == null) return null;
            i = 2;
        }
        for (; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == ".") continue;
            if (part.Length == 0) throw Bad(text);
            if (part == "..")
            {
                if (current!.Parent == null) { above = true; return null; }
                current = current.Parent;
                continue;
            }
            current = current!.Find(part);
            if (current == null) return null;
        }
        return current!.GameObject;
    }

    static SceneValueException Bad(string text) => new(SceneProblemKind.WrongValue, $"'{text}' is not a well-formed reference");

    static SceneValueException NotFound(string text) => new(SceneProblemKind.UnresolvedReference, $"no object at '{text}'");
}
