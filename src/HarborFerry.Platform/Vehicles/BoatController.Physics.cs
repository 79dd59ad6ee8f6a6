using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Platform.Vehicles;

// The water's side of the boat: thrust and rudder while driven, buoyancy and drag always.
public partial class BoatController
{
    const float Gravity = 9.81f;
    Vector3 _hullSize = new(4f, 1.2f, 12f);
    Vector3 _hullCentre;
    bool _hullKnown;

    /// <summary>Frozen or kinematic bodies are left alone: a parked boat stays exactly on its pose.</summary>
    static bool Free(Rigidbody rb) => rb.IsSimulated && !rb.IsKinematic && rb.Constraints != RigidbodyConstraints.FreezeAll;

    void Drive(float dt, Rigidbody rb)
    {
        if (!Free(rb)) { ForwardSpeed = 0; return; }
        var t = Tuning;
        Frame(Transform, out var fwd, out _);
        var v = rb.Velocity;
        float vf = Vector3.Dot(v, fwd);
        ForwardSpeed = vf;
        float a = 0;
        if (Throttle > 0) a += Throttle * t.ThrustAcceleration;
        else if (Throttle < 0)
        {
            float brake = -Throttle;
            if (vf > 0.25f) a -= MathF.Min(brake * t.BrakeDeceleration, vf / dt); // brake down to a stop, never past it
            else if (vf > -t.MaxReverseSpeed) a -= brake * t.ReverseAcceleration;
        }
        rb.ApplyImpulse(fwd * (a * rb.Mass * dt));

        // Prop wash on the rudder pushes the stern sideways, so a hull pressed nose-first against a quay can
        // still swing its stern round instead of sticking.
        float wash = MathF.Abs(Throttle) * t.RudderSideForce * Rudder;
        if (wash != 0)
        {
            Frame(Transform, out _, out var right);
            var stern = rb.WorldCenterOfMass - fwd * (_hullSize.Z * 0.45f);
            rb.ApplyImpulse(-right * (wash * rb.Mass * dt), stern);
        }

        // Rudder: the yaw rate follows the wheel; authority grows with way on, and reverses astern.
        float target = -Rudder * TurnRate(MathF.Abs(vf), t) * (MathF.PI / 180f) * (vf < -0.3f ? -1f : 1f);
        if (_knockLeft > 0)
        {
            _knockLeft -= dt;
            target += _knockRate;
        }
        var w = rb.AngularVelocity;
        w.Y += (target - w.Y) * (1f - MathF.Exp(-t.YawResponse * dt));
        rb.AngularVelocity = w;
    }

    /// <summary>
    /// Yaw rate at full rudder, degrees per second, by speed along the hull: it builds up with way on and eases off
    /// again toward top speed, so the turning circle is widest flat out and tightens as the boat slows.
    /// </summary>
    internal static float TurnRate(float speed, BoatTuning t)
    {
        float authority = t.StandingTurnShare + (1f - t.StandingTurnShare) * Math.Clamp(speed / t.FullRudderSpeed, 0f, 1f);
        float top = MathF.Sqrt(t.ThrustAcceleration / t.LongitudinalDrag);
        float fast = Math.Clamp((speed - t.FullRudderSpeed) / MathF.Max(0.1f, top - t.FullRudderSpeed), 0f, 1f);
        return authority * (t.MaxTurnRate + (t.TopSpeedTurnRate - t.MaxTurnRate) * fast);
    }

    /// <summary>Runs before every step, driven or not: buoyancy, water drag and the righting pull.</summary>
    public void PreStep(float dt)
    {
        var rb = Body;
        if (rb == null || !Free(rb)) return;
        if (!_hullKnown) MeasureHull();
        var t = Tuning;
        var water = Engine.Water;
        float time = (float)Engine.Clock.Time;
        float m = rb.Mass;
        int nx = Math.Max(1, t.SamplesAcross), nz = Math.Max(1, t.SamplesAlong);
        float share = m * Gravity / (nx * nz);
        float damp = m * t.HeaveDamping / (nx * nz);
        float bottom = _hullCentre.Y - _hullSize.Y * 0.5f;
        float maxDepth = MathF.Max(t.Draft * 2.5f, _hullSize.Y);
        var tr = Transform;
        var origin = tr.Position;
        var rot = tr.Rotation;
        for (int ix = 0; ix < nx; ix++)
            for (int iz = 0; iz < nz; iz++)
            {
                float fx = nx == 1 ? 0 : (ix / (float)(nx - 1) - 0.5f) * 0.8f;
                float fz = nz == 1 ? 0 : (iz / (float)(nz - 1) - 0.5f) * 0.85f;
                var local = new Vector3(_hullCentre.X + fx * _hullSize.X, bottom, _hullCentre.Z + fz * _hullSize.Z);
                var p = origin + Vector3.Transform(local, rot);
                float depth = water.Height(p.X, p.Z, time) - p.Y;
                if (depth <= 0) continue;
                depth = MathF.Min(depth, maxDepth);
                float vy = rb.GetPointVelocity(p).Y;
                float f = share * depth / t.Draft - damp * vy;
                rb.ApplyImpulse(new Vector3(0, f * dt, 0), p);
            }
        WaterDrag(dt, rb, t);
        Righting(dt, rb, t);
        _expected = Flat(rb.Velocity);
        _expectedStep = Engine.FixedStepCount;
    }

    // Horizontal velocity the boat should have after the step if nothing touched it.
    Vector3 _expected;
    long _expectedStep = -1;
    float _touching; // seconds of contact left to count as still scraping
    float _knockLeft, _knockRate; // yaw the last hit gives the hull, rad/s, and for how long

    /// <summary>Raised on every physics step the hull is pushed by something solid (a quay, a bridge pier, another boat).</summary>
    public event Action<BoatContact>? Contact;

    /// <summary>
    /// Whatever the solver did to the hull's horizontal velocity beyond our own forces was a contact. A fresh hit
    /// gets a rebound the solver alone would not give, and a hull kept against a wall loses way as it scrapes.
    /// </summary>
    void SenseContact(float dt, Rigidbody rb)
    {
        // Only a prediction from the step just run counts (the controller may have been off since).
        if (_expectedStep != Engine.FixedStepCount - 1 || !Free(rb)) { _touching = 0; return; }
        var t = Tuning;
        var v = Flat(rb.Velocity);
        var push = v - _expected;
        float strength = push.Length();
        // A hull already against a wall keeps counting as touching on the lighter push of leaning on it.
        float threshold = _touching > 0f ? t.ContactThreshold * 0.2f : t.ContactThreshold;
        _touching = MathF.Max(0f, _touching - dt);
        if (!(strength > threshold)) return;
        var normal = WallNormal(rb, push / strength, out var other);
        float into = MathF.Max(0f, -Vector3.Dot(_expected, normal));
        bool fresh = _touching <= 0f;
        _touching = t.ContactMemory;
        if (fresh && into > t.ContactThreshold)
        {
            // A fresh hit: the speed along the wall carries on (less a little rub), the speed into it comes back
            // as a rebound off the fenders, and the bow is knocked round to lie along the wall.
            var keep = (_expected - normal * Vector3.Dot(_expected, normal)) * (1f - t.GlanceLoss);
            var wanted = keep + normal * (into * t.Restitution);
            rb.ApplyImpulse((wanted - v) * rb.Mass);
            v = wanted;
            Knock(keep, t);
        }
        var along = v - normal * Vector3.Dot(v, normal);
        float slide = along.Length();
        if (!fresh && slide > 1e-3f)
        {
            float loss = MathF.Min(slide, t.ScrapeDeceleration * dt);
            rb.ApplyImpulse(-along / slide * (loss * rb.Mass));
        }
        Contact?.Invoke(new BoatContact(normal, into, slide, fresh, other));
    }

    // The solver's push leans on the friction it applied; the face itself gives the true normal when a ray finds it.
    Vector3 WallNormal(Rigidbody rb, Vector3 estimate, out Rigidbody? other)
    {
        other = null;
        var from = rb.WorldCenterOfMass;
        float reach = _hullSize.Z * 0.5f + 2f;
        if (Engine.Physics.Raycast(from, -estimate, reach, LayerMask.All & ~LayerMask.Of(PhysicsLayer.Walker, PhysicsLayer.Trigger), out var hit, rb))
        {
            var n = Flat(hit.Normal);
            float len = n.Length();
            other = hit.Rigidbody;
            if (len > 0.5f && Vector3.Dot(n / len, estimate) > 0.3f) return n / len;
        }
        return estimate;
    }

    void Knock(Vector3 keep, BoatTuning t)
    {
        if (keep.LengthSquared() < 1f) return;
        Frame(Transform, out var fwd, out _);
        var dir = Vector3.Dot(fwd, keep) >= 0 ? keep : -keep;
        float error = MathF.Atan2(dir.X, dir.Z) - MathF.Atan2(fwd.X, fwd.Z);
        if (error > MathF.PI) error -= MathF.Tau;
        if (error < -MathF.PI) error += MathF.Tau;
        _knockLeft = t.KnockTime;
        _knockRate = error / t.KnockTime;
        var w = Body!.AngularVelocity;
        Body.AngularVelocity = w with { Y = _knockRate };
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    void WaterDrag(float dt, Rigidbody rb, BoatTuning t)
    {
        Frame(Transform, out var fwd, out var right);
        var v = rb.Velocity;
        float vf = Vector3.Dot(v, fwd), vl = Vector3.Dot(v, right);
        float coast = 1f - Math.Clamp(MathF.Abs(Throttle), 0f, 1f);
        float af = -(t.LongitudinalDrag * vf * MathF.Abs(vf) + t.CoastDrag * coast * vf);
        float al = -t.LateralDrag * vl;
        // Never let drag reverse the motion within one step.
        af = Math.Clamp(af, -MathF.Abs(vf) / dt, MathF.Abs(vf) / dt);
        al = Math.Clamp(al, -MathF.Abs(vl) / dt, MathF.Abs(vl) / dt);
        rb.ApplyImpulse((fwd * af + right * al) * (rb.Mass * dt));
        if (!IsRunning)
        {
            // Off: the rudder is centred, so the hull stops turning.
            var w = rb.AngularVelocity;
            w.Y *= MathF.Exp(-t.YawResponse * dt);
            rb.AngularVelocity = w;
        }
    }

    /// <summary>Roll and pitch are damped, and past <see cref="BoatTuning.MaxTilt"/> pulled hard upright: it never flips.</summary>
    void Righting(float dt, Rigidbody rb, BoatTuning t)
    {
        var up = Transform.Up;
        var w = rb.AngularVelocity;
        float yaw = w.Y;
        var tilt = w - new Vector3(0, yaw, 0);
        tilt *= MathF.Exp(-t.TiltDamping * dt);
        float cos = Math.Clamp(up.Y, -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        if (angle > t.MaxTilt)
        {
            var axis = Vector3.Cross(up, Vector3.UnitY);
            float len = axis.Length();
            if (len < 1e-4f) axis = Transform.Forward; else axis /= len;
            float excess = (angle - t.MaxTilt) * (MathF.PI / 180f);
            // Turn back at a rate that grows with the excess; any spin away from upright is cancelled.
            float away = Vector3.Dot(tilt, axis);
            if (away < 0) tilt -= axis * away;
            tilt += axis * MathF.Min(excess * 6f, 3f) * MathF.Min(1f, dt * 10f);
        }
        rb.AngularVelocity = new Vector3(tilt.X, yaw, tilt.Z);
    }

    void MeasureHull()
    {
        _hullKnown = true;
        var box = GameObject.GetComponent<BoxCollider>();
        if (box == null) return;
        _hullSize = Vector3.Abs(box.Size * Transform.LocalScale);
        _hullCentre = box.Center * Transform.LocalScale;
    }
}
