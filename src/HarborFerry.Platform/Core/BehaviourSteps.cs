/*
 * Walks a behaviour type's inheritance chain by reflection and caches which lifecycle steps it
 * overrides. Engine.Register stores the result on each behaviour, uses it to pick the per-step
 * lists, and checks the other flags before calling a step.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HarborFerry.Platform.Core;

/// <summary>Which lifecycle steps a behaviour type overrides, found once per type so empty steps cost nothing.</summary>
public sealed class BehaviourSteps
{
    /// <summary>
    /// Shared by every engine in the process, hence concurrent; racing callers may both run Find,
    /// but get the one stored instance.
    /// </summary>
    static readonly ConcurrentDictionary<Type, BehaviourSteps> Cache = new();

    public bool Awake { get; private init; }
    public bool OnEnable { get; private init; }
    public bool Start { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool OnDisable { get; private init; }
    public bool OnDestroy { get; private init; }

    public static BehaviourSteps For(Type type) => Cache.GetOrAdd(type, Find);

    static BehaviourSteps Find(Type t) => new()
    {
        Awake = Overrides(t, nameof(Behaviour.Awake)),
        OnEnable = Overrides(t, nameof(Behaviour.OnEnable)),
        Start = Overrides(t, nameof(Behaviour.Start)),
        FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        Update = Overrides(t, nameof(Behaviour.Update)),
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
        OnDisable = Overrides(t, nameof(Behaviour.OnDisable)),
        OnDestroy = Overrides(t, nameof(Behaviour.OnDestroy)),
    };

    static bool Overrides(Type t, string name)
    {
        // Stops before Behaviour, so its own declarations don't count, while an override inherited
        // from an intermediate class does.
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
        {
            var m = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that hides the step with "new", or an overload, is its own base definition
            // and is not counted.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
