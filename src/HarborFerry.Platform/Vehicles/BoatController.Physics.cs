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
        float authority = t.StandingTurnShare + (1f - t.StandingTurnShare) * Math.Clamp(MathF.Abs(vf) / t.FullRudderSpeed, 0f, 1f);
        float target = -Rudder * t.MaxTurnRate * (MathF.PI / 180f) * authority * (vf < -0.3f ? -1f : 1f);
        var w = rb.AngularVelocity;
        w.Y += (target - w.Y) * (1f - MathF.Exp(-t.YawResponse * dt));
        rb.AngularVelocity = w;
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
    }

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
