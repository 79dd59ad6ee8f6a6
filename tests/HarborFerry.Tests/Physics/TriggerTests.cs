/*
 * Checks how trigger stays are delivered: how often, to whom, in which order, and what happens
 * when a receiver destroys something or throws. Each test places bodies inside a trigger volume,
 * runs a known number of frames and compares what the probes on both sides recorded. A stay is
 * reported once per 0.02 s step for each overlapping pair of trigger and body, first to the
 * trigger's receivers and then to the body's. Expected counts therefore come from the frame count:
 * 60 frames give 50 steps, 6 give 5 and 2 give 1.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using static HarborFerry.Tests.Physics.PhysicsFixture;

namespace HarborFerry.Tests.Physics;

public class TriggerTests
{
    public enum BodyKind { RestingOnGround, KinematicFrozen, GravityOff, SphereCompoundChild }

    /// <summary>
    /// Builds one body that stays within the zone for the whole run, with the probe on the object
    /// that holds the Rigidbody. The kinds differ in what keeps the body there: ground contact, a
    /// freeze, or no gravity.
    /// </summary>
    static GameObject MakeBody(Engine engine, BodyKind kind, StayProbe probe)
    {
        switch (kind)
        {
            case BodyKind.RestingOnGround:
                // Centre at 0.5, so the unit box starts exactly on the ground's surface.
                return Box(engine, "body", new Vector3(0, 0.5f, 0), 1f, null, probe);
            case BodyKind.KinematicFrozen:
            {
                var go = Box(engine, "body", new Vector3(0, 2f, 0), 1f, null, probe);
                var rb = go.GetComponent<Rigidbody>()!;
                rb.IsKinematic = true;
                rb.Constraints = RigidbodyConstraints.FreezeAll;
                return go;
            }
            case BodyKind.GravityOff:
            {
                var go = Box(engine, "body", new Vector3(0, 3f, 0), 1f, null, probe);
                go.GetComponent<Rigidbody>()!.UseGravity = false;
                return go;
            }
            default:
            {
                // Two shapes on one body: still one report per step.
                var child = new GameObject("part", new SphereCollider { Radius = 0.4f });
                // The spheres sit 0.6 apart, both well inside the zone, so each shape overlaps it
                // by itself. The part has no Rigidbody and counts towards its parent's body.
                child.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
                var go = new GameObject("body", new Rigidbody { UseGravity = false }, new SphereCollider { Radius = 0.4f }, probe);
                child.Transform.SetParent(go.Transform, false);
                go.Transform.Position = new Vector3(0, 2f, 0);
                return engine.Spawn(go);
            }
        }
    }

    [Theory]
    [InlineData(BodyKind.RestingOnGround)]
    [InlineData(BodyKind.KinematicFrozen)]
    [InlineData(BodyKind.GravityOff)]
    [InlineData(BodyKind.SphereCompoundChild)]
    public void BodyInsideTriggerForOneSecondGetsOneStayPerStepOnBothSides(BodyKind kind)
    {
        using var engine = new Engine();
        Ground(engine);
        var triggerProbe = new StayProbe();
        // The zone spans y from -1 to 5 and so cuts into the ground as well. The ground has no
        // Rigidbody, and the check on triggerProbe below confirms that only the body is reported.
        var trigger = Trigger(engine, "zone", new Vector3(0, 2, 0), new Vector3(6, 6, 6), triggerProbe);
        var bodyProbe = new StayProbe();
        var body = MakeBody(engine, kind, bodyProbe);

        Run(engine, 60);

        // 60 frames of 1/60 s make one second, and one second holds 50 steps of 0.02 s.
        Assert.Equal(50, triggerProbe.Seen.Count);
        Assert.Equal(50, bodyProbe.Seen.Count);
        Assert.All(bodyProbe.Seen, c => Assert.Same(trigger.GetComponent<Collider>(), c));
        Assert.All(triggerProbe.Seen, c => Assert.Same(body, c.GameObject));
    }

    [Fact]
    public void NoStayAfterTheBodyLeaves()
    {
        using var engine = new Engine();
        var triggerProbe = new StayProbe();
        Trigger(engine, "zone", Vector3.Zero, new Vector3(2, 2, 2), triggerProbe);
        var body = Box(engine, "body", Vector3.Zero);
        body.GetComponent<Rigidbody>()!.UseGravity = false;
        Run(engine, 6); // 5 steps inside
        int inside = triggerProbe.Seen.Count;
        // The zone reaches only 1 m from the origin, so this jump takes the body clear of it
        // between two steps.
        body.Transform.Position = new Vector3(20, 0, 0);
        Run(engine, 30);
        Assert.Equal(5, inside);
        // The count must stand still at the 5 stays from inside, with no late report for the step
        // after the jump.
        Assert.Equal(inside, triggerProbe.Seen.Count);
    }

    [Fact]
    public void TriggerDestroyedInsideItsCallbackReportsNothingMore()
    {
        using var engine = new Engine();
        var triggerProbe = new StayProbe();
        // The trigger side is told first, so the zone is destroyed on its stay for the first body.
        // That body's own stay and both reports for the other one are still due in the same
        // dispatch and must be dropped.
        triggerProbe.OnStay = (p, _) => engine.Destroy(p.GameObject);
        Trigger(engine, "zone", Vector3.Zero, new Vector3(4, 4, 4), triggerProbe);
        var a = new StayProbe();
        var b = new StayProbe();
        Box(engine, "a", new Vector3(-1, 0, 0), 1f, null, a).GetComponent<Rigidbody>()!.UseGravity = false;
        Box(engine, "b", new Vector3(1, 0, 0), 1f, null, b).GetComponent<Rigidbody>()!.UseGravity = false;

        Run(engine, 30);

        Assert.Single(triggerProbe.Seen);
        Assert.Empty(a.Seen);
        Assert.Empty(b.Seen);
        Assert.Equal(0, engine.Physics.TriggerCount);
    }

    [Fact]
    public void BodyDestroyedByACallbackIsNotReportedAgainAndIsRemovedAfterTheDispatch()
    {
        using var engine = new Engine();
        var triggerProbe = new StayProbe();
        Trigger(engine, "zone", Vector3.Zero, new Vector3(4, 4, 4), triggerProbe);
        var bodyProbe = new StayProbe();
        // Only the Rigidbody component is destroyed, not the object. The trigger side was told
        // before this callback ran, so both probes end with exactly one stay.
        bodyProbe.OnStay = (p, _) => engine.Destroy(p.GameObject.GetComponent<Rigidbody>()!);
        Box(engine, "a", Vector3.Zero, 1f, null, bodyProbe).GetComponent<Rigidbody>()!.UseGravity = false;
        Run(engine, 30);
        Assert.Single(bodyProbe.Seen);
        Assert.Single(triggerProbe.Seen);
        // The body is gone from the world once the dispatch is over, though it was destroyed in
        // the middle of it.
        Assert.Equal(0, engine.Physics.BodyCount);
    }

    [Fact]
    public void ReportsGoOutInBodyOrderTriggerSideFirst()
    {
        using var engine = new Engine();
        var order = new List<string>();
        var triggerProbe = new StayProbe();
        triggerProbe.OnStay = (_, c) => order.Add("zone<-" + c.GameObject.Name);
        Trigger(engine, "zone", Vector3.Zero, new Vector3(6, 6, 6), triggerProbe);
        foreach (var name in new[] { "a", "b", "c" })
        {
            var p = new StayProbe();
            p.OnStay = (pp, _) => order.Add(pp.GameObject.Name + "<-zone");
            // The letter gives the place: 'a' - 'b' = -1, so a, b and c stand at x = -1.5, 0 and
            // 1.5. At 0.5 wide they don't touch each other, and all are within the zone's 3 m
            // reach.
            Box(engine, name, new Vector3(name[0] - 'b', 0, 0) * 1.5f, 1f, new Vector3(0.5f, 0.5f, 0.5f), p)
                .GetComponent<Rigidbody>()!.UseGravity = false;
        }
        Run(engine, 2); // one step
        Assert.Equal(["zone<-a", "a<-zone", "zone<-b", "b<-zone", "zone<-c", "c<-zone"], order);
    }

    /// <summary>
    /// The sensor is a child of the boat and overlaps the boat's own box, yet must report only the
    /// crate. 30 frames give 25 steps and so 25 stays.
    /// </summary>
    [Fact]
    public void TriggerOnABodyDoesNotReportItsOwnBodyAndNeverPushes()
    {
        using var engine = new Engine();
        var sensorProbe = new StayProbe();
        var sensor = new GameObject("sensor", new BoxCollider { Size = new Vector3(3, 3, 3), IsTrigger = true }, sensorProbe);
        var boat = new GameObject("boat", new Rigidbody { UseGravity = false }, new BoxCollider());
        sensor.Transform.SetParent(boat.Transform, false);
        engine.Spawn(boat);
        var crate = Box(engine, "crate", new Vector3(1f, 0, 0), 1f, new Vector3(0.5f, 0.5f, 0.5f));
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        Run(engine, 30);
        Assert.Equal(25, sensorProbe.Seen.Count);
        Assert.All(sensorProbe.Seen, c => Assert.Same(crate, c.GameObject));
        // Exact equality is possible because nothing may act on the crate: no gravity, and no push
        // from the sensor around it.
        Assert.Equal(new Vector3(1f, 0, 0), crate.Transform.Position);
    }

    /// <summary>Notes each part of a fixed step it takes part in, and whether the clock called it inside the step.</summary>
    sealed class StepLog : Behaviour, IPhysicsPreStep, ITriggerReceiver
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Registered on waking, so the pre-step is in place before the first fixed step runs.
        /// </summary>
        protected internal override void Awake() => Engine.Physics.AddPreStep(this);
        protected internal override void FixedUpdate() => Seen.Add($"FixedUpdate {Engine.Clock.InFixedStep}");
        public void PreStep(float dt) => Seen.Add($"PreStep {Engine.Clock.InFixedStep}");
        public void OnTriggerStay(Collider other) => Seen.Add($"OnTriggerStay {Engine.Clock.InFixedStep}");
    }

    /// <summary>
    /// Stays must arrive with InFixedStep already false, so code in OnTriggerStay runs after the
    /// step has closed and can't count on being inside it.
    /// </summary>
    [Fact]
    public void EachFixedStepRunsFixedUpdateThenThePreStepsInsideTheStepAndTheStaysAfterIt()
    {
        using var engine = new Engine();
        Trigger(engine, "zone", new Vector3(0, 2, 0), new Vector3(6, 6, 6));
        var log = new StepLog();
        var body = Box(engine, "body", new Vector3(0, 2f, 0), 1f, null, log);
        body.GetComponent<Rigidbody>()!.UseGravity = false;

        Run(engine, 6); // 0.1 s: five steps, the first in the second frame (the first one runs Start)

        string[] step = ["FixedUpdate True", "PreStep True", "OnTriggerStay False"];
        // Five repeats of the three entries, compared in order, so a missing, doubled or swapped
        // call fails.
        Assert.Equal(Enumerable.Repeat(step, 5).SelectMany(x => x), log.Seen);
    }

    [Fact]
    public void StaysGoOnlyToRunningReceiversAndAThrowingOneIsAFaultOfTheWorld()
    {
        // With StrictFaults off, an exception from a receiver is counted and logged and the world
        // goes on. With it on, as in the second half, the exception leaves the tick.
        using var engine = new Engine { StrictFaults = false };
        var thrower = new StayProbe { OnStay = (_, _) => throw new InvalidOperationException("boom") };
        var off = new StayProbe { Enabled = false };
        Trigger(engine, "zone", new Vector3(0, 2, 0), new Vector3(6, 6, 6), thrower, off);
        var bodyProbe = new StayProbe();
        Box(engine, "body", new Vector3(0, 2f, 0), 1f, null, bodyProbe).GetComponent<Rigidbody>()!.UseGravity = false;

        Run(engine, 60);

        Assert.Empty(off.Seen);
        // StayProbe records before it calls OnStay, so the stays that threw are counted too. The
        // receiver isn't switched off after a fault.
        Assert.Equal(50, thrower.Seen.Count);
        Assert.Equal(50, bodyProbe.Seen.Count); // the dispatch goes on past the throw
        Assert.Equal(50, engine.FaultCount);
        const string line = "error in /zone#StayProbe.OnTriggerStay: InvalidOperationException: boom";
        Assert.Equal(line, engine.LastFault);
        // All 50 faults are counted, but the same message appears only once in the recent log
        // lines, so a fault repeated each step doesn't flood it.
        Assert.Single(engine.Log.Recent(), l => l == line);

        using var strict = new Engine { StrictFaults = true };
        Trigger(strict, "zone", new Vector3(0, 2, 0), new Vector3(6, 6, 6), new StayProbe { OnStay = (_, _) => throw new InvalidOperationException("boom") });
        Box(strict, "body", new Vector3(0, 2f, 0)).GetComponent<Rigidbody>()!.UseGravity = false;
        // Two frames hold the first step, which is enough for the first stay to throw. The message
        // is the same line that the lenient world logs.
        var e = Assert.Throws<BehaviourFaultException>(() => Run(strict, 2));
        Assert.Equal(line, e.Message);
    }
}
