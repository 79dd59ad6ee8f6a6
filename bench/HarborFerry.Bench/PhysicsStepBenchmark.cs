/*
 * Steps two copies of one scene, OurScene through the engine and BareScene directly on Jitter2,
 * and reports the time ratio and the bytes allocated per step. Both take their layout and walker
 * velocities from the same static helpers, so a change to one scene's bodies or work must be made
 * in the other or the ratio loses its meaning. Each scene keeps its step counter across rounds,
 * and both run the same number of warm-up and measured steps, so they stay at matching points of
 * the motion.
 */
using System.Diagnostics;
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HarborFerry.Bench;

/// <summary>
/// One physics step of a city-like scene (300 static boxes, 40 trigger boxes, a 20 t boat floating on the waves,
/// four walking capsules: 5 dynamic bodies kept awake) through our <see cref="PhysicsWorld"/>, against a bare
/// Jitter2 world holding the same bodies and doing the same work (buoyancy, walker velocities, trigger queries)
/// in the same run. Rounds are interleaved and medians compared; allocations are counted over the measured steps.
/// </summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    const float Dt = Engine.FixedDelta;

    public string Name => "physics-step";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        int steps = quick ? 500 : 3000;
        int rounds = quick ? 5 : 11;
        using var ours = new OurScene();
        using var bare = new BareScene();
        ours.Steps(2000);
        bare.Steps(2000);
        var oursMs = new List<double>();
        var bareMs = new List<double>();
        long oursBytes = 0, bareBytes = 0, oursCount = 0, bareCount = 0;
        for (int r = 0; r < rounds; r++)
        {
            bareMs.Add(Measure(bare.Steps, steps, ref bareBytes));
            bareCount += steps;
            oursMs.Add(Measure(ours.Steps, steps, ref oursBytes));
            oursCount += steps;
        }
        double o = Stats.Median(oursMs), b = Stats.Median(bareMs);
        yield return new BenchRow(Name, "bare Jitter2 median", b, "ms/step", "same bodies and work, same run");
        yield return new BenchRow(Name, "PhysicsWorld median", o, "ms/step");
        yield return new BenchRow(Name, "overhead ratio", o / b, "x", "target <= 1.5");
        // Allocation is a mean over every measured step, not a median, so even a rare allocation
        // shows up.
        yield return new BenchRow(Name, "PhysicsWorld alloc", oursBytes / (double)oursCount, "B/step", "target 0");
        yield return new BenchRow(Name, "bare Jitter2 alloc", bareBytes / (double)bareCount, "B/step");
    }

    /// <summary>
    /// Runs the given number of steps and returns milliseconds per step, while the bytes add up in
    /// the caller's total across rounds. The allocation counter is read outside the two timestamps,
    /// so its own cost is not timed.
    /// </summary>
    static double Measure(Action<int> run, int steps, ref long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        run(steps);
        long t1 = Stopwatch.GetTimestamp();
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency / steps;
    }

    /// <summary>
    /// A grid of 20 columns by 15 rows, 12 apart. Box 45 is in column 5, row 2, at x = 60 - 120 =
    /// -60 and z = 24 - 90 = -66. The boxes are 8 high and centred at -4, so their tops lie at y =
    /// 0.
    /// </summary>
    static Vector3 StaticPos(int i) => new((i % 20) * 12f - 120f, -4f, (i / 20) * 12f - 90f);
    /// <summary>
    /// Eight columns by five rows, 6 apart, around the origin where the boat starts, so some
    /// volumes overlap the hull.
    /// </summary>
    static Vector3 TriggerPos(int i) => new((i % 8) * 6f - 24f, 0.5f, (i / 8) * 6f - 15f);
    /// <summary>
    /// A capsule 1.8 high centred at 0.95 has its foot at 0.05, just above the ground box, whose
    /// top is at y = 0.
    /// </summary>
    static Vector3 WalkerStart(int i) => new(-6f + i * 4f, 0.95f, -20f);
    /// <summary>
    /// Depends on the step number alone, so both scenes get identical input. Adding i shifts each
    /// walker's phase, and speed stays within 1.4 on each axis.
    /// </summary>
    static Vector3 WalkerVelocity(int step, int i) => new(MathF.Sin(step * 0.01f + i) * 1.4f, 0, MathF.Cos(step * 0.013f + i) * 1.4f);

    sealed class OurScene : IDisposable
    {
        readonly Engine _engine = new();
        readonly Rigidbody[] _walkers = new Rigidbody[4];
        int _step;

        public OurScene()
        {
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("static" + i, new BoxCollider { Size = new Vector3(8, 8, 8) });
                go.Transform.Position = StaticPos(i);
                _engine.Spawn(go);
            }
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("trigger" + i, new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
                go.Transform.Position = TriggerPos(i);
                _engine.Spawn(go);
            }
            var ship = new GameObject("Ship", new Rigidbody { Mass = 20000 }, new BoxCollider { Size = new Vector3(4, 1.2f, 12) }, new BoatController());
            ship.Transform.Position = new Vector3(0, 0.15f, 0);
            _engine.Spawn(ship);
            // Ground for the walkers just under them (a static box like the others).
            var ground = new GameObject("ground", new BoxCollider { Size = new Vector3(40, 1, 10) });
            ground.Transform.Position = new Vector3(0, -0.5f, -20);
            _engine.Spawn(ground);
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject("walker" + i,
                    new Rigidbody { Mass = 80, Layer = PhysicsLayer.Walker, Constraints = RigidbodyConstraints.FreezeRotation },
                    new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Layer = PhysicsLayer.Walker });
                w.Transform.Position = WalkerStart(i);
                _engine.Spawn(w);
                _walkers[i] = w.GetComponent<Rigidbody>()!;
            }
        }

        public void Steps(int n)
        {
            var physics = _engine.Physics;
            for (int s = 0; s < n; s++)
            {
                _step++;
                _engine.Clock.Advance(Dt, _step); // the waves move, as in the bare world
                for (int i = 0; i < 4; i++)
                {
                    var v = WalkerVelocity(_step, i);
                    // Only the horizontal part is driven. Keeping Y leaves falling and ground
                    // contact to the solver.
                    _walkers[i].Velocity = new Vector3(v.X, _walkers[i].Velocity.Y, v.Z);
                }
                physics.Step(Dt);
                physics.DispatchTriggers();
            }
        }

        public void Dispose() => _engine.Dispose();
    }

    sealed class BareScene : IDisposable
    {
        /// <summary>
        /// With deactivation off, resting bodies cannot fall asleep and make later steps cheaper.
        /// </summary>
        readonly World _world = new() { SolveMode = SolveMode.Deterministic, SubstepCount = 2, AllowDeactivation = false };
        readonly RigidBody[] _walkers = new RigidBody[4];
        readonly RigidBody _boat;
        readonly Water _water = new();
        /// <summary>
        /// Triggers are kept as loose shapes, not added to the world, so they cause no contacts and
        /// are tested only by QueryTriggers.
        /// </summary>
        readonly List<(BoxShape Shape, JVector Pos)> _triggers = new();
        /// <summary>
        /// Both lists are reused from step to step, so that the queries do not add garbage to the
        /// allocation figure.
        /// </summary>
        readonly List<IDynamicTreeProxy> _candidates = new(64);
        readonly List<RigidBody> _inside = new(8);
        int _step;
        float _time;

        public BareScene()
        {
            for (int i = 0; i < 300; i++) AddStatic(new BoxShape(8, 8, 8), StaticPos(i));
            AddStatic(new BoxShape(40, 1, 10), new Vector3(0, -0.5f, -20));
            for (int i = 0; i < 40; i++) _triggers.Add((new BoxShape(4, 4, 4), TriggerPos(i)));
            _boat = _world.CreateRigidBody();
            // The shape goes on before the mass, because SetMassInertia derives the inertia from
            // the attached shapes and scales it to the given mass.
            _boat.AddShape(new BoxShape(4, 1.2f, 12));
            _boat.SetMassInertia(20000);
            _boat.Position = new JVector(0, 0.15f, 0);
            _boat.EnableCcd = true;
            _boat.Damping = (0, 0.005f);
            for (int i = 0; i < 4; i++)
            {
                var w = _world.CreateRigidBody();
                // Jitter2 takes the length of the cylinder without its caps: 1.2 + 2 * 0.3 = 1.8,
                // the full height given in OurScene.
                w.AddShape(new CapsuleShape(0.3f, 1.2f));
                w.SetMassInertia(80);
                w.AllowedMotion = MotionAxes.Linear;
                w.Position = WalkerStart(i);
                _walkers[i] = w;
            }
            // Buoyancy runs inside World.Step, before the solver, so Steps must set the time and
            // velocities before stepping.
            _world.PreStep += _ => Buoyancy();
        }

        void AddStatic(RigidBodyShape shape, Vector3 pos)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(shape);
            b.MotionType = MotionType.Static;
            b.Position = pos;
        }

        // The same 15-point buoyancy against the same waves as the boat controller.
        void Buoyancy()
        {
            // Each of the 15 points carries an equal part of the weight, 196,200 / 15 = 13,080 N.
            float share = 20000 * 9.81f / 15, damp = 20000 * 4f / 15;
            var q = (Quaternion)_boat.Orientation;
            var c = (Vector3)_boat.Position;
            for (int ix = 0; ix < 3; ix++)
                for (int iz = 0; iz < 5; iz++)
                {
                    // The points lie on the hull's underside, at x = -1.6, 0 and 1.6 and z from
                    // -5.1 to 5.1 in steps of 2.55.
                    var local = new Vector3((ix / 2f - 0.5f) * 0.8f * 4f, -0.6f, (iz / 4f - 0.5f) * 0.85f * 12f);
                    var p = c + Vector3.Transform(local, q);
                    float depth = _water.Height(p.X, p.Z, _time) - p.Y;
                    if (depth <= 0) continue;
                    // Velocity of the point itself, including the hull's rotation, so that pitch
                    // and roll are damped as well as heave.
                    var pv = (Vector3)_boat.Velocity + Vector3.Cross(_boat.AngularVelocity, p - c);
                    // At rest, a point 0.45 deep bears exactly its share, and one 0.9 deep twice
                    // that. Lift stops growing at 1.2, the height of the hull. A sinking point
                    // gets extra lift from the damping and a rising one less.
                    float f = share * MathF.Min(depth, 1.2f) / 0.45f - damp * pv.Y;
                    // Force times Dt is the impulse for the whole step. Applied at the point and
                    // not at the centre, it also turns the boat.
                    _boat.ApplyImpulse(new JVector(0, f * Dt, 0), p);
                }
        }

        public void Steps(int n)
        {
            for (int s = 0; s < n; s++)
            {
                _step++;
                _time += Dt;
                for (int i = 0; i < 4; i++)
                {
                    var v = WalkerVelocity(_step, i);
                    _walkers[i].Velocity = new JVector(v.X, _walkers[i].Velocity.Y, v.Z);
                }
                // False keeps the step on the calling thread, the only one the allocation counter
                // sees.
                _world.Step(Dt, false);
                QueryTriggers();
            }
        }

        /// <summary>
        /// Finds the moving bodies in each trigger box: the world's tree gives candidates by
        /// bounding box, then an exact overlap test decides.
        /// </summary>
        void QueryTriggers()
        {
            foreach (var (shape, pos) in _triggers)
            {
                _inside.Clear();
                shape.CalculateBoundingBox(JQuaternion.Identity, pos, out JBoundingBox box);
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, box);
                // The cheap type and motion checks come first, so static boxes never reach the
                // overlap test. The Contains check lists a body once even if several of its shapes
                // overlap.
                foreach (var p in _candidates)
                    if (p is RigidBodyShape rs && rs.RigidBody is { MotionType: not MotionType.Static } b
                        && NarrowPhase.Overlap(shape, rs, JQuaternion.Identity, b.Orientation, pos, b.Position)
                        && !_inside.Contains(b)) _inside.Add(b);
            }
        }

        public void Dispose() => _world.Dispose();
    }
}
