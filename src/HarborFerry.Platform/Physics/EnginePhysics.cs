using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Physics;

/// <summary>The physics world as a member of <see cref="Engine"/>.</summary>
public static class EnginePhysicsExtensions
{
    extension(Engine engine)
    {
        /// <summary>
        /// This world's bodies, static geometry and triggers: made on first use (the first collider or body to go
        /// live, the first query) and stepped in every fixed step from then on. Before that there is nothing to step.
        /// </summary>
        public PhysicsWorld Physics => engine.Extension(static e => new PhysicsWorld(e));
    }
}

/// <summary>
/// A behaviour told of trigger overlaps: once per physics step for each body inside a trigger on its object, or for
/// each trigger its body is inside, while it is running (live and started). A call that throws is logged once as
/// <c>error in PATH#Type.OnTriggerStay: ...</c> and the dispatch goes on.
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerStay(Collider other);
}
