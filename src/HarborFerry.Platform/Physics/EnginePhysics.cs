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
