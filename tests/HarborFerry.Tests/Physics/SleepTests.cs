/*
 * Checks that resting bodies keep reaching triggers while static geometry costs the solver
 * nothing. One scene holds walls, ground, a trigger and a box, and runs long enough for sleeping
 * to show.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using static HarborFerry.Tests.Physics.PhysicsFixture;

namespace HarborFerry.Tests.Physics;

public class SleepTests
{
    [Fact]
    public void StaticGeometryLeavesTheActiveSetWhileGameBodiesStayAwake()
    {
        using var engine = new Engine();
        for (int i = 0; i < 200; i++)
            engine.Spawn(new GameObject("wall" + i, new BoxCollider { Size = new Vector3(2, 2, 2) }))
                .Transform.Position = new Vector3(i * 3, 10, 50);
        Ground(engine);
        var probe = new StayProbe();
        Trigger(engine, "zone", new Vector3(0, 2, 0), new Vector3(6, 6, 6), probe);
        Box(engine, "resting", new Vector3(0, 0.5f, 0), 1f);

        Run(engine, 60 * 4); // well past the time a resting body would fall asleep

        // Only the box may remain active; the 200 walls must have left.
        Assert.Equal(1, engine.Physics.JitterWorld.RigidBodies.Active.Length);
        int before = probe.Seen.Count;
        Run(engine, 60);
        // 60 frames hold 50 physics steps.
        Assert.Equal(50, probe.Seen.Count - before);
    }
}
