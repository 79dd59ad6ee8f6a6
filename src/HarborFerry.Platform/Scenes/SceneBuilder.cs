/*
 * Turns merged object definitions into GameObjects in two passes. Build first creates the whole
 * tree through BuildObject and AddComponent, which queues each component that has members to set;
 * only then does SetMembers convert and assign those values, against a scope holding all the
 * roots. Reported faults go to the sink and building carries on with the next value or component,
 * so one load can report many problems. The lists and sets filled on the way are not cleared
 * between calls, so an instance serves one Build call.
 */
using System.Numerics;
using System.Text.Json;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Scenes;

/// <summary>
/// Builds detached objects from merged definitions: objects and components first, in file order, then every member
/// value once the whole scene exists, so references may point anywhere in it.
/// </summary>
internal sealed class SceneBuilder(ComponentTypes types, ProblemSink sink, string sceneFile, bool standalone)
{
    /// <summary>
    /// A component waiting for the second pass; Where is "/path#Type", the start of its messages.
    /// </summary>
    readonly record struct Pending(Component Component, ComponentDef Def, string Where);

    /// <summary>A binding made while loading, with where it was written (for the checker).</summary>
    public readonly record struct BindingSite(ButtonBinding Binding, string File, string Where);

    readonly List<Pending> _pending = new(256);
    readonly List<GameObject> _roots = new();

    public List<BindingSite> Bindings { get; } = new();

    /// <summary>Component types met, with the path of the first object carrying each (for looked-up names).</summary>
    public Dictionary<Type, string> TypesSeen { get; } = new();

    public HashSet<string> NamesSeen { get; } = new(StringComparer.Ordinal);

    public List<GameObject> Build(List<ObjectDef> roots)
    {
        foreach (var r in roots)
            if (BuildObject(r, null, "") is { } go) _roots.Add(go);
        // Made after the tree is complete, so a value on the first object can refer to the last
        // one.
        var scope = new RefScope(_roots, types, standalone);
        foreach (var p in _pending) SetMembers(p, scope);
        return _roots;
    }

    GameObject? BuildObject(ObjectDef s, GameObject? parent, string parentPath)
    {
        var name = s.Name!;
        var path = parentPath + "/" + name;
        var go = new GameObject(name);
        NamesSeen.Add(name);
        if (s.Tag is { } tag && Value<string>(tag, path, ".tag") is { } t) go.Tag = t;
        if (s.Active is { } active) go.SetActiveSilently(Value<bool>(active, path, ".active"));
        var tr = go.Transform;
        if (s.Position is { } pos) tr.LocalPosition = Value<Vector3>(pos, path, ".position");
        // Rotation and scale name their fallbacks because the default values would be an all-zero
        // quaternion, which is no rotation, and a zero scale, which collapses the object. For a
        // position, zero will do.
        if (s.Rotation is { } rot) tr.LocalRotation = Value<Quaternion>(rot, path, ".rotation", Quaternion.Identity);
        if (s.Scale is { } scale) tr.LocalScale = Value<Vector3>(scale, path, ".scale", Vector3.One);
        if (parent != null) tr.SetParent(parent.Transform, keepWorldPose: false);

        foreach (var cs in s.Components) AddComponent(go, cs, path);
        foreach (var child in s.Children) BuildObject(child, go, path);
        return go;
    }

    void AddComponent(GameObject go, ComponentDef cs, string path)
    {
        var type = types.Find(cs.Type, out var error);
        // The first reason that applies is reported. CreateInstance below needs a concrete type
        // with a public parameterless constructor, so both are checked here; on a fault the object
        // stays, without this component.
        string? fault = error ?? (type == null ? $"unknown component type '{cs.Type}'"
            : type.IsAbstract ? $"component type '{cs.Type}' is abstract"
            : type.GetConstructor(Type.EmptyTypes) == null ? $"component type '{cs.Type}' has no public parameterless constructor" : null);
        if (fault != null)
        {
            Report(SceneProblemKind.UnknownType, cs.File, path, fault);
            return;
        }
        Component c;
        try { c = (Component)Activator.CreateInstance(type!)!; }
        catch (System.Reflection.TargetInvocationException e)
        {
            Report(SceneProblemKind.UnknownType, cs.File, path, $"{cs.Type} could not be created: {e.InnerException?.Message}");
            return;
        }
        go.AddComponent(c);
        TypesSeen.TryAdd(type!, path);
        if (cs.Members.Count > 0) _pending.Add(new Pending(c, cs, $"{path}#{cs.Type}"));
    }

    void SetMembers(Pending p, RefScope scope)
    {
        var members = SceneMembers.For(p.Component.GetType());
        // One scope is shared by all pending components, so the owner is set anew for each.
        scope.Owner = p.Component.GameObject;
        foreach (var (key, value) in p.Def.Members)
        {
            if (!members.TryGetValue(key, out var m))
            {
                Report(SceneProblemKind.UnknownMember, value.File, At(p, key), $"{p.Def.Type} has no settable member '{key}'");
                continue;
            }
            // ButtonBindingReader appends to this list during Convert. Emptying it per member
            // keeps bindings from being recorded under the wrong key, including leftovers from a
            // member that failed.
            scope.Bindings.Clear();
            try
            {
                var v = SceneValues.Convert(value.Value, m.Type, scope);
                if (v == null && standalone && IsReference(value.Value)) continue; // skipped: only means something in a scene
                m.Set(p.Component, v);
            }
            catch (SceneValueException e)
            {
                Report(e.Kind, value.File, At(p, key), e.Message);
                continue;
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                // A property setter of the component refused the value.
                Report(SceneProblemKind.WrongValue, value.File, At(p, key), $"{e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                continue;
            }
            // A plain ButtonBinding member is recorded as "/path#Type.member"; a binding inside a
            // collection gets its index, as in "/path#Type.member[0]", even when it is the only
            // one.
            for (int i = 0; i < scope.Bindings.Count; i++)
                Bindings.Add(new BindingSite(scope.Bindings[i], value.File, scope.Bindings.Count == 1 && m.Type == typeof(ButtonBinding) ? At(p, key) : $"{At(p, key)}[{i}]"));
        }
    }

    /// <summary>"/path#Type.member", built only for messages.</summary>
    static string At(Pending p, string key) => p.Where + "." + key;

    static bool IsReference(JsonElement e) => e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@');

    /// <summary>
    /// Runs in the first pass, before a scope exists, and passes null for it; use it only for types
    /// whose conversion needs no scope.
    /// </summary>
    T? Value<T>(ValueDef v, string path, string key, T? fallback = default)
    {
        try { return (T?)SceneValues.Convert(v.Value, typeof(T), null!); }
        catch (SceneValueException e)
        {
            Report(e.Kind, v.File, path + key, e.Message);
            return fallback;
        }
    }

    /// <summary>
    /// The file argument is where the value was written, which may be a prefab, while sceneFile is
    /// the same for the whole build.
    /// </summary>
    void Report(SceneProblemKind kind, string file, string where, string message) =>
        sink.Report(new SceneProblem(kind, file, sceneFile, where, message));
}
