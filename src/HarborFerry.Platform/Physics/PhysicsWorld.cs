using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Physics;

/// <summary>The rigid-body world of one engine (Jitter2), stepped at 50 Hz by the frame loop.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>One fixed step; body changes asked for during it are applied after it.</summary>
    internal void Step(float dt) { }

    /// <summary>Tests trigger volumes against bodies and sends OnTriggerStay to both objects of each overlap.</summary>
    internal void DispatchTriggers() { }

    public void Dispose() { }
}
