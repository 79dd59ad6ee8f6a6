using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using static HarborFerry.Tests.Physics.PhysicsFixture;

namespace HarborFerry.Tests.Physics;

/// <summary>What a level reserves ahead of play: spare bodies for walkers, trigger volumes made before they come on.</summary>
public class ReserveTests
{
    static GameObject Walker(Engine engine, Vector3 pos, Vector3 velocity)
    {
        var body = new Rigidbody { UseGravity = false, Mass = 70 };
        var go = new GameObject("walker", body);
        go.Transform.Position = pos;
        engine.Spawn(go);
        body.Velocity = velocity;
        return go;
    }

    /// <summary>Where a walker is after a second of walking, in a world that reserved <paramref name="spares"/> bodies
    /// and (when <paramref name="reuse"/>) had an earlier walker's body handed back first.</summary>
    static (Vector3 pos, Quaternion rot, int spareBefore, int spareAfter) Walk(int spares, bool reuse)
    {
        using var engine = new Engine();
        Ground(engine);
        engine.Physics.ReserveBodies(spares);
        if (reuse)
        {
            var earlier = Walker(engine, new Vector3(5, 3, 5), new Vector3(0, 0, 3));
            Run(engine, 20);
            engine.Destroy(earlier.GetComponent<Rigidbody>()!);
            Run(engine, 1);
        }
        int before = engine.Physics.SpareBodyCount;
        var go = Walker(engine, new Vector3(0, 1, 0), new Vector3(1.5f, 0, -0.5f));
        int after = engine.Physics.SpareBodyCount;
        Run(engine, 60);
        return (go.Transform.Position, go.Transform.Rotation, before, after);
    }

    [Theory]
    [InlineData(1, false, 1, 0)]
    [InlineData(2, true, 2, 1)] // the earlier walker's body went back among the spares and was taken again
    [InlineData(0, false, 0, 0)] // nothing reserved: built as before
    public void AWalkerOnASpareBodyWalksExactlyAsOnANewOne(int spares, bool reuse, int spareBefore, int spareAfter)
    {
        var fresh = Walk(0, false);
        var got = Walk(spares, reuse);
        Assert.Equal(fresh.pos, got.pos);
        Assert.Equal(fresh.rot, got.rot);
        Assert.Equal(spareBefore, got.spareBefore);
        Assert.Equal(spareAfter, got.spareAfter);
    }

    [Fact]
    public void BodiesWithShapesNeverTakeASpareAndWalkersBeyondTheReserveAreBuilt()
    {
        using var engine = new Engine();
        Ground(engine);
        engine.Physics.ReserveBodies(2);
        var box = Box(engine, "box", new Vector3(0, 3, 0));
        Assert.Equal(2, engine.Physics.SpareBodyCount);
        var walkers = Enumerable.Range(0, 4).Select(i => Walker(engine, new Vector3(0, 1, 8 + i * 3), Vector3.UnitX)).ToList();
        Assert.Equal(0, engine.Physics.SpareBodyCount);
        Run(engine, 60);
        foreach (var w in walkers) Assert.True(w.GetComponent<Rigidbody>()!.IsSimulated);
        var moved = walkers.Select(w => w.Transform.Position.X).ToList();
        Assert.InRange(moved[0], 0.8f, 1f);
        Assert.All(moved, m => Assert.Equal(moved[0], m)); // on spares or built, the same walk
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f); // fell onto the ground as ever
        // Handed back only up to the reserve: the rest leave the world.
        foreach (var w in walkers) engine.Destroy(w);
        Run(engine, 1);
        Assert.Equal(2, engine.Physics.SpareBodyCount);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(8f, true)] // scaled up after it was prepared: built anew at the new size, so it reaches the box
    public void APreparedVolumeReportsAsOneBuiltWhenItComesOn(float scaleAtSwitchOn, bool reported)
    {
        using var engine = new Engine();
        var probe = new StayProbe();
        var parent = new GameObject("drop");
        parent.SetActive(false);
        var volume = new GameObject("volume", new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true }, probe);
        volume.Transform.SetParent(parent.Transform, false);
        engine.Spawn(parent);
        var body = Box(engine, "box", new Vector3(scaleAtSwitchOn > 1 ? 3f : 0f, 0, 0), 1f);
        body.GetComponent<Rigidbody>()!.UseGravity = false;
        engine.Physics.Prepare(parent);
        Assert.Equal(0, engine.Physics.TriggerCount);
        parent.Transform.LocalScale = new Vector3(scaleAtSwitchOn);
        parent.SetActive(true);
        Assert.Equal(1, engine.Physics.TriggerCount);
        Run(engine, 3);
        Assert.Equal(reported, probe.Seen.Count > 0);
        Assert.All(probe.Seen, c => Assert.Same(body.GetComponent<BoxCollider>(), c));
    }
}
