/*
 * Builds and advances the small worlds that the physics tests share. Each builder sets the pose
 * before Engine.Spawn, so an object enters the world already in place, and Run then ticks the
 * engine at a fixed frame length. StayProbe is attached through the extra components to record
 * trigger stays.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Tests.Physics;

/// <summary>Tiny scenes built in code.</summary>
static class PhysicsFixture
{
    public const double Frame = 1 / 60.0;

    public sealed class StayProbe : Behaviour, ITriggerReceiver
    {
        public readonly List<Collider> Seen = new();
        public Action<StayProbe, Collider>? OnStay;
        public void OnTriggerStay(Collider other)
        {
            // Recorded before the callback runs, so a stay whose callback throws or destroys
            // something is still counted.
            Seen.Add(other);
            OnStay?.Invoke(this, other);
        }
    }

    public static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Tick(Frame);
    }

    /// <summary>
    /// The box is 1 high, so the default centre at -0.5 puts the walking surface at y = 0.
    /// </summary>
    public static GameObject Ground(Engine engine, float y = -0.5f, float size = 100f)
    {
        var go = new GameObject("ground", new BoxCollider { Size = new Vector3(size, 1, size) });
        go.Transform.Position = new Vector3(0, y, 0);
        return engine.Spawn(go);
    }

    public static GameObject Box(Engine engine, string name, Vector3 pos, float mass = 1f, Vector3? size = null, params Component[] extra)
    {
        var comps = new List<Component> { new Rigidbody { Mass = mass }, new BoxCollider { Size = size ?? Vector3.One } };
        comps.AddRange(extra);
        var go = new GameObject(name, comps.ToArray());
        go.Transform.Position = pos;
        return engine.Spawn(go);
    }

    public static GameObject Trigger(Engine engine, string name, Vector3 pos, Vector3 size, params Component[] extra)
    {
        var comps = new List<Component> { new BoxCollider { Size = size, IsTrigger = true } };
        comps.AddRange(extra);
        var go = new GameObject(name, comps.ToArray());
        go.Transform.Position = pos;
        return engine.Spawn(go);
    }
}
