/*
 * Checks how a Rigidbody behaves in a live engine: freezing, kinematic motion, gravity, teleports,
 * mass, layers, ray queries, enabling and disposal. Each test builds its own engine, spawns
 * objects through PhysicsFixture, ticks with Run and then reads transforms or body state. Frames
 * are 1/60 s while physics steps are 0.02 s, so 30 frames give 25 steps and 60 frames give 50.
 * Many expected numbers follow from that ratio. Setters are also checked straight after the write,
 * before a tick, where the effect must be immediate.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using static HarborFerry.Tests.Physics.PhysicsFixture;

namespace HarborFerry.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void FrozenBodyHitByAMovingBodyStaysThenMovesOnceReleased()
    {
        using var engine = new Engine();
        Ground(engine);
        // The hull's near face is at x = -1 and the ram's front starts at -3.5, so at 8 m/s the
        // 2.5 m gap closes in about 0.3 s, well inside the 90 frames. The ram's z of 1.2 makes the
        // hit off-centre, so a body that was not held would turn as well as slide.
        var boat = Box(engine, "boat", new Vector3(0, 0.5f, 0), 50f, new Vector3(2, 1, 4));
        var rb = boat.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var ram = Box(engine, "ram", new Vector3(-4, 0.5f, 1.2f), 50f);
        ram.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);
        var start = boat.Transform.Position;
        var startRot = boat.Transform.Rotation;

        Run(engine, 90);
        Assert.True(Vector3.Distance(start, boat.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(startRot, boat.Transform.Rotation)) > 0.99999f);

        rb.IsKinematic = false;
        rb.Constraints = RigidbodyConstraints.None;
        // The ram gets its speed and starting place again, so the second hit has the same run-up
        // as the first and only the boat's state differs.
        ram.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);
        ram.Transform.Position = new Vector3(-4, 0.5f, 1.2f);
        Run(engine, 60);
        Assert.True(boat.Transform.Position.X - start.X > 0.05f, $"released boat did not move: {boat.Transform.Position}");
    }

    /// <summary>
    /// The first second shows that FreezeAll alone, without IsKinematic, holds a body against
    /// gravity. There is no ground, so after release nothing stops the fall: with gravity near 9.8,
    /// half a second drops it about 1.2 m, well past the 0.5 m asked for.
    /// </summary>
    [Fact]
    public void FreezeAllIgnoresGravityAndTurningDynamicAgainFalls()
    {
        using var engine = new Engine();
        var go = Box(engine, "b", new Vector3(0, 3, 0));
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        Run(engine, 60);
        Assert.Equal(3f, go.Transform.Position.Y, 4);
        rb.Constraints = RigidbodyConstraints.None;
        Run(engine, 30);
        Assert.True(go.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void TurningKinematicZeroesVelocityAndTheBodyStops()
    {
        using var engine = new Engine();
        var go = Box(engine, "b", new Vector3(0, 10, 0));
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3, 0, 0);
        Run(engine, 30);
        // Shows the body really was moving, so the zero read below comes from the switch to
        // kinematic.
        Assert.NotEqual(Vector3.Zero, rb.Velocity);
        rb.IsKinematic = true;
        // Read before the next tick: the setter itself must clear both velocities, not the
        // following step.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        // The pose is taken after the switch, and the body had been both drifting and falling, so
        // leftover motion in either direction would show.
        var at = go.Transform.Position;
        Run(engine, 30);
        Assert.True(Vector3.Distance(at, go.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(false, true)]  // gravity off: stays
    [InlineData(true, false)]  // gravity on: falls
    public void GravityFlag(bool useGravity, bool staysPut)
    {
        using var engine = new Engine();
        var go = Box(engine, "b", new Vector3(0, 5, 0));
        go.GetComponent<Rigidbody>()!.UseGravity = useGravity;
        Run(engine, 60);
        // One comparison serves both cases: with gravity off the height must stay within 1e-4 of
        // 5, and with it on the height must leave that range.
        Assert.Equal(staysPut, MathF.Abs(go.Transform.Position.Y - 5f) < 1e-4f);
    }

    [Fact]
    public void KinematicBodyMovesByItsVelocity()
    {
        using var engine = new Engine();
        var go = Box(engine, "b", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(2, 0, 0);
        Run(engine, 30); // 25 steps = 0.5 s
        // 2 m/s for 0.5 s is 1 m. Gravity is left on, but only X is checked.
        Assert.Equal(1f, go.Transform.Position.X, 3);
    }

    [Fact]
    public void MovingTheTransformFromGameCodeTeleportsTheBody()
    {
        using var engine = new Engine();
        var go = Box(engine, "b", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Steps a few times first, so the pose is written to a body that is already being
        // simulated and not just to its starting place.
        Run(engine, 3);
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        go.Transform.SetPositionAndRotation(new Vector3(7, 2, -3), pose);
        Run(engine, 3);
        Assert.True(Vector3.Distance(new Vector3(7, 2, -3), go.Transform.Position) < 1e-4f);
        // The box is centred on its object, so its centre of mass must equal the new position.
        // This shows that the body moved along with the transform.
        Assert.True(Vector3.Distance(new Vector3(7, 2, -3), rb.WorldCenterOfMass) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(pose, go.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// Setters, an impulse and a transform write are each given a non-finite value. One NaN inside
    /// a simulation spreads to whatever is computed from it, so the last good state has to survive.
    /// </summary>
    [Fact]
    public void NonFiniteValuesAreRefusedWithALogLineAndTheBodyKeepsItsState()
    {
        using var engine = new Engine();
        var go = Box(engine, "b", new Vector3(0, 5, 0));
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        // The valid velocity of 1 set just before is what must remain after this refusal, and the
        // mass must stay at the 1 that Box gives by default.
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.ApplyImpulse(new Vector3(0, float.PositiveInfinity, 0));
        rb.Mass = float.NaN;
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
        Assert.Equal(1f, rb.Mass);
        Assert.True(engine.Log.HasLine("physics: /b#Rigidbody refused a non-finite Velocity"));
        Run(engine, 3);
        // This goes in through the transform, past the body's setters, so it is only dealt with
        // while the engine ticks.
        go.Transform.Position = new Vector3(float.NaN, 0, 0);
        Run(engine, 3);
        Assert.True(Collider.Finite(go.Transform.Position));
        // The body drifts at +1 m/s from x = 0, so a positive X means it went on from its own last
        // good position and was not put back at the origin.
        Assert.True(go.Transform.Position.X > 0);
    }

    [Fact]
    public void CompoundIsCentredOnItsCentreOfMass()
    {
        using var engine = new Engine();
        // A light box at the origin and a heavy (bigger) box at x = 3 on a pedestal under the origin: it must tip.
        var heavy = new GameObject("heavy", new BoxCollider { Size = new Vector3(2, 2, 2) });
        // Set before parenting with the second argument false, which keeps these as local values,
        // so the heavy box sits 3 m along the lever.
        heavy.Transform.LocalPosition = new Vector3(3, 0, 0);
        var lever = new GameObject("lever", new Rigidbody { Mass = 10 }, new BoxCollider { Size = new Vector3(1, 1, 1) });
        heavy.Transform.SetParent(lever.Transform, false);
        lever.Transform.Position = new Vector3(0, 1.5f, 0);
        var pedestal = new GameObject("pedestal", new BoxCollider { Size = new Vector3(1, 1, 1) });
        pedestal.Transform.Position = new Vector3(0, 0.5f, 0);
        engine.Spawn(pedestal);
        engine.Spawn(lever);
        var rb = lever.GetComponent<Rigidbody>()!;
        // Mass is shared out by volume: 1 for the small box and 8 for the 2 x 2 x 2 one. The
        // centre is (1 * 0 + 8 * 3) / 9 = 2.667, far beyond the pedestal's edge at x = 0.5, which
        // is why the lever must tip.
        Assert.Equal(3f * 8f / 9f, rb.LocalCenterOfMass.X, 3);
        Run(engine, 60);
        Assert.True(heavy.Transform.Position.Y < 1.0f, $"lever did not tip: heavy end at {heavy.Transform.Position}");
    }

    /// <summary>
    /// The hull fills x from -2 to 2 and stands right in the walker's path, so getting past it
    /// depends on the Boat and Walker layers not colliding, while the ground must still hold the
    /// walker up.
    /// </summary>
    [Fact]
    public void WalkersPassThroughTheBoatHullButStandOnStaticGround()
    {
        using var engine = new Engine();
        Ground(engine);
        var hull = Box(engine, "hull", new Vector3(0, 1, 0), 1000f, new Vector3(4, 2, 4));
        var hullRb = hull.GetComponent<Rigidbody>()!;
        hullRb.Layer = PhysicsLayer.Boat;
        hullRb.IsKinematic = true;
        hullRb.Constraints = RigidbodyConstraints.FreezeAll;
        // Box has already spawned the hull by the time its layer changes, so the shapes are
        // refreshed to pick the layer up.
        hullRb.RefreshShapes();
        var walker = new GameObject("walker", new Rigidbody { Layer = PhysicsLayer.Walker, Constraints = RigidbodyConstraints.FreezeRotation },
            new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Layer = PhysicsLayer.Walker });
        walker.Transform.Position = new Vector3(-5, 0.95f, 0);
        engine.Spawn(walker);
        var wrb = walker.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 200; i++)
        {
            // X is set again each frame so friction or damping can't stop the walk, while Y is
            // carried over so gravity and ground contact still act. 200 frames at 3 m/s cover
            // about 10 m, from x = -5 to about 5, beyond the hull's far side.
            wrb.Velocity = new Vector3(3, wrb.Velocity.Y, 0);
            engine.Tick(Frame);
        }
        Assert.True(walker.Transform.Position.X > 3f, $"walker snagged at {walker.Transform.Position}");
        Assert.True(walker.Transform.Position.Y > 0.8f, "walker sank into the static ground");
    }

    /// <summary>
    /// No tick is run here, so the queries must see objects as soon as they are spawned. The rays
    /// start inside "self", which is why its body is passed as the one to ignore.
    /// </summary>
    [Fact]
    public void RaycastFiltersByLayerAndSkipsTheIgnoredBody()
    {
        using var engine = new Engine();
        var wall = new GameObject("wall", new BoxCollider { Size = new Vector3(1, 10, 10) });
        wall.Transform.Position = new Vector3(10, 0, 0);
        engine.Spawn(wall);
        var crate = Box(engine, "crate", new Vector3(5, 0, 0));
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        var self = Box(engine, "self", Vector3.Zero);
        var selfRb = self.GetComponent<Rigidbody>()!;

        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 50, LayerMask.All, out var any, selfRb));
        Assert.Same(crate.GetComponent<Rigidbody>(), any.Rigidbody);
        // The crate's centre is at 5 with a half size of 0.5, so its near face is at 4.5. The
        // normal points back towards the ray.
        Assert.Equal(4.5f, any.Distance, 2);
        Assert.Equal(-1f, any.Normal.X, 2);

        // The wall has no Rigidbody and so answers to the Static layer. The mask lets the ray
        // through the nearer crate to the wall's face at 10 - 0.5 = 9.5.
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 50, LayerMask.Of(PhysicsLayer.Static), out var stat, selfRb));
        Assert.Same(wall.GetComponent<Collider>(), stat.Collider);
        Assert.Equal(9.5f, stat.Distance, 2);

        // A reach of 9 ends short of the face at 9.5.
        Assert.False(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 9f, LayerMask.Of(PhysicsLayer.Static), out _, selfRb));
        Assert.True(engine.Physics.SphereCast(new Vector3(0, 0, 0), 0.5f, Vector3.UnitX, 50, LayerMask.Of(PhysicsLayer.Static), out var sweep, selfRb));
        // The distance is how far the sphere's centre travels: it touches when its 0.5 radius
        // meets the face, at 9.5 - 0.5 = 9.
        Assert.Equal(9f, sweep.Distance, 1);
    }

    /// <summary>
    /// IsSimulated must change with the setter, before a tick. The height then shows the effect: no
    /// fall over 30 frames while disabled, and a fall again afterwards.
    /// </summary>
    [Fact]
    public void DisablingTheRigidbodyRemovesTheBodyAndEnablingRebuildsIt()
    {
        using var engine = new Engine();
        var go = Box(engine, "b", new Vector3(0, 5, 0));
        var rb = go.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsSimulated);
        rb.Enabled = false;
        Assert.False(rb.IsSimulated);
        Run(engine, 30);
        Assert.Equal(5f, go.Transform.Position.Y, 4);
        rb.Enabled = true;
        Run(engine, 30);
        Assert.True(go.Transform.Position.Y < 5f);
    }

    [Fact]
    public void StepAllocatesNothingOnceWarm()
    {
        using var engine = new Engine();
        Ground(engine);
        // An 8 by 5 grid, 3 m apart. The five boxes below stand in the first row at the same x
        // spacing, so each is inside a trigger and the dispatch has stays to deliver while
        // allocations are measured.
        for (int i = 0; i < 40; i++) Trigger(engine, "t" + i, new Vector3(i % 8 * 3, 1, i / 8 * 3), new Vector3(2, 2, 2));
        for (int i = 0; i < 5; i++) Box(engine, "b" + i, new Vector3(i * 3, 0.5f, 0), 1f, null, new CountProbe());
        Run(engine, 120);
        // Step and DispatchTriggers are called directly, so only they are measured and not the
        // rest of a tick. The 120 frames before let buffers grow to their working size.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++) { engine.Physics.Step(Engine.FixedDelta); engine.Physics.DispatchTriggers(); }
        }));
    }

    /// <summary>
    /// Counts stays with a plain integer. StayProbe's list would grow and allocate during the
    /// measurement.
    /// </summary>
    sealed class CountProbe : Behaviour, ITriggerReceiver
    {
        public int Count;
        public void OnTriggerStay(Collider other) => Count++;
    }

    [Fact]
    public void SameScriptGivesBitIdenticalResultsInTwoWorlds()
    {
        static (Vector3, Quaternion) RunOnce()
        {
            using var engine = new Engine();
            Ground(engine);
            // The boxes are 1 m high, 1.1 m apart and shifted sideways, so they drop onto each
            // other off-centre with different masses. Such contacts magnify tiny differences, and
            // the top box, b5, would show them.
            for (int i = 0; i < 6; i++) Box(engine, "b" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), 1 + i);
            var last = engine.Objects.Find("b5")!;
            Run(engine, 180);
            return (last.Transform.Position, last.Transform.Rotation);
        }
        var a = RunOnce();
        var b = RunOnce();
        // Compared exactly, without a tolerance: a difference in the last bit fails.
        Assert.Equal(a, b);
    }

    [Fact]
    public void SwitchingTheObjectOffAndOnKeepsItsMotion()
    {
        using var engine = new Engine();
        var go = Box(engine, "b", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 3);
        Run(engine, 6);
        go.SetActive(false);
        Assert.False(rb.IsSimulated);
        var at = go.Transform.Position;
        Run(engine, 30);
        Assert.Equal(at, go.Transform.Position);
        go.SetActive(true);
        // Read before the next tick, so the speed must be restored by switching on. Half a second
        // at about 3 m/s then gives some 1.5 m, over the 1 m asked for below.
        Assert.Equal(3f, rb.Velocity.Z, 1); // less a little damping
        Run(engine, 30);
        Assert.True(go.Transform.Position.Z > at.Z + 1f);
    }

    [Fact]
    public void ABodyUnderAMovingBodyShowsItsOwnSimulatedPose()
    {
        using var engine = new Engine();
        var deck = Box(engine, "deck", Vector3.Zero, 100f, new Vector3(4, 0.5f, 4));
        var deckRb = deck.GetComponent<Rigidbody>()!;
        deckRb.IsKinematic = true;
        deckRb.Velocity = new Vector3(1, 0, 0);
        var rider = Box(engine, "rider", new Vector3(0, 5, 0), 1f, new Vector3(0.5f, 0.5f, 0.5f));
        var riderRb = rider.GetComponent<Rigidbody>()!;
        riderRb.UseGravity = false;
        // Parented with the world pose kept. The rider hovers well above the deck, so contact
        // can't carry it and only the transform hierarchy could drag it along.
        rider.Transform.SetParent(deck.Transform, true);
        Run(engine, 60);
        // The rider is its own body: the deck's motion does not drag it along, and its transform matches its body.
        Assert.Equal(0f, rider.Transform.Position.X, 3);
        Assert.True(Vector3.Distance(riderRb.WorldCenterOfMass, rider.Transform.Position) < 1e-4f);
        // Shows the deck did travel its 1 m, without which the rider's unchanged X would prove
        // nothing.
        Assert.True(deck.Transform.Position.X > 0.9f);
    }

    /// <summary>
    /// Passes by not throwing. It covers an object with a body, a trigger volume and a static
    /// collider, since each has something of its own to remove from a physics world that is already
    /// gone.
    /// </summary>
    [Fact]
    public void DestroyingObjectsAfterTheEngineIsDisposedIsHarmless()
    {
        var engine = new Engine();
        var box = Box(engine, "b", Vector3.Zero);
        var wall = Trigger(engine, "t", Vector3.Zero, Vector3.One);
        Ground(engine);
        Run(engine, 3);
        engine.Dispose();
        engine.Destroy(box);
        engine.Destroy(wall);
        engine.Destroy(engine.Objects.Find("ground")!);
    }
}
