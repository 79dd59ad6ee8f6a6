/*
 * Drives a camera along a spline through control points and checks the motion and the handover to
 * a follow camera at the end. Rig builds the scene for most tests: an engine, the points, a look
 * target and a camera carrying CameraPathController, CameraPathInterpolator and a FollowCamera
 * that starts off. Each test sets which parts are on, advances with Frame and reads the camera's
 * position and the Enabled flags. One test uses CatmullRomPath directly, without an engine.
 */
using System.Numerics;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Cameras;

public class CameraPathTests
{
    /// <summary>
    /// The gaps are uneven, about 10, 25 and 28 m, so equal time per segment would show up as
    /// uneven speed.
    /// </summary>
    static readonly Vector3[] Points = [new(0, 5, 0), new(10, 6, 0), new(12, 6, 25), new(40, 8, 30)];

    sealed class Rig
    {
        public readonly Engine Engine = new();
        public readonly GameObject Camera;
        public readonly CameraPathController Controller;
        public readonly CameraPathInterpolator Interpolator;
        public readonly FollowCamera Follow;
        public readonly Transform Look;

        public Rig(bool controllerOn, bool interpolatorOn, float duration = 3f)
        {
            var points = new Transform[Points.Length];
            for (int i = 0; i < Points.Length; i++)
            {
                var p = Engine.CreateObject("cp" + i);
                p.Transform.Position = Points[i];
                points[i] = p.Transform;
            }
            Look = Engine.CreateObject("lookHere").Transform;
            Look.Position = new Vector3(20, 0, 10);
            // Settings and Enabled flags are given before Spawn, so the components come up in the
            // state under test.
            Controller = new CameraPathController { ControlPoints = points, Duration = duration, LookTarget = Look, Enabled = controllerOn };
            Interpolator = new CameraPathInterpolator { Enabled = interpolatorOn };
            Follow = new FollowCamera { Enabled = false };
            Camera = new GameObject("camera", new Camera(), Controller, Interpolator, Follow);
            // Far off the path, so a camera that has started moving is plainly told from one that
            // has not.
            Camera.Transform.Position = new Vector3(-50, 50, -50);
            Engine.Spawn(Camera);
        }

        public void Frame() => Engine.Tick(1 / 60.0);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void MovesOnlyWhenBothComponentsAreOn(bool controller, bool interpolator, bool moves)
    {
        var rig = new Rig(controller, interpolator);
        for (int i = 0; i < 30; i++) rig.Frame();
        Assert.Equal(moves, rig.Camera.Transform.Position != new Vector3(-50, 50, -50));
    }

    [Fact]
    public void StartsWhenTheSecondComponentComesOnAndNotWhileTheObjectIsOff()
    {
        var rig = new Rig(true, false);
        // The object goes off before the second component comes on, so having both enabled must
        // not be enough to start the move.
        rig.Camera.SetActive(false);
        rig.Interpolator.Enabled = true;
        for (int i = 0; i < 30; i++) rig.Frame();
        Assert.Equal(new Vector3(-50, 50, -50), rig.Camera.Transform.Position);
        rig.Camera.SetActive(true);
        rig.Frame(); // Start
        rig.Frame();
        Assert.True(Vector3.Distance(Points[0], rig.Camera.Transform.Position) < 1f);
    }

    [Fact]
    public void PassesThroughEveryPointAtSteadySpeedEndsOnTheLastAndHandsOver()
    {
        var rig = new Rig(true, true, duration: 3f);
        // Stays -1 if Finished is not raised, which fails the range check below.
        int finishedAt = -1;
        rig.Interpolator.Finished += _ => finishedAt = rig.Engine.Clock.Frame is var f ? (int)f : 0;
        var closest = new float[Points.Length];
        Array.Fill(closest, float.MaxValue);
        var steps = new List<float>();
        Vector3? prev = null;
        // Four seconds for a three-second path, so the end and the handover fall inside the loop.
        for (int i = 0; i < 240; i++)
        {
            rig.Frame();
            var p = rig.Camera.Transform.Position;
            for (int k = 0; k < Points.Length; k++) closest[k] = MathF.Min(closest[k], Vector3.Distance(p, Points[k]));
            if (prev is { } q && rig.Interpolator.IsMoving) steps.Add(Vector3.Distance(p, q));
            prev = p;
            if (rig.Interpolator.IsMoving)
            {
                var toLook = Vector3.Normalize(rig.Look.Position - p);
                Assert.True(Vector3.Dot(toLook, rig.Camera.Transform.Forward) > 0.999f, "not looking at the look target");
            }
        }
        // The path is ~70 m over 3 s: about 0.4 m a frame, so every point is passed within a step.
        Assert.All(closest, d => Assert.True(d < 0.25f, $"missed a control point by {d}"));
        Assert.True(Vector3.Distance(Points[^1], rig.Camera.Transform.Position) < 1e-3f);
        // Three seconds at 60 frames a second are 180 frames; the margin covers the frames spent
        // starting.
        Assert.InRange(finishedAt, 180, 184); // 3 game seconds after it started
        Assert.False(rig.Controller.Enabled);
        Assert.False(rig.Interpolator.Enabled);
        Assert.True(rig.Follow.Enabled);
        steps.Sort();
        // Leaves out the smallest and the largest step, because a frame at the start or end may
        // cover only part of a normal one.
        Assert.True(steps[^2] / steps[1] < 1.15f, $"speed varied from {steps[1]} to {steps[^2]} a frame");
    }

    [Fact]
    public void OnePointPathHoldsThereForTheDurationThenHandsOver()
    {
        var rig = new Rig(true, true, duration: 1f);
        // Replaced after Spawn but before the first tick, so the path has to be built from the
        // points present when the move starts.
        rig.Controller.ControlPoints = [rig.Controller.ControlPoints[2]];
        for (int i = 0; i < 30; i++) rig.Frame();
        Assert.Equal(Points[2], rig.Camera.Transform.Position);
        Assert.True(rig.Interpolator.Enabled);
        // 70 frames in all, about 1.17 seconds, which is past the one-second duration.
        for (int i = 0; i < 40; i++) rig.Frame();
        Assert.False(rig.Interpolator.Enabled);
        Assert.True(rig.Follow.Enabled);
    }

    [Fact]
    public void CentripetalSplineThroughCloseAndFarPointsHasNoLoops()
    {
        // Gaps of 1, about 0.14 and about 29 m: a uniform Catmull-Rom spline tends to overshoot
        // and loop at such a short segment.
        var path = new CatmullRomPath([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1.1f, 0, 0.1f), new Vector3(30, 0, 0)]);
        float last = -1;
        for (int i = 0; i <= 200; i++)
        {
            var p = path.At(i / 200f);
            // Monotone along x: a cusp or loop would turn back.
            Assert.True(p.X >= last - 0.05f, $"turned back at u={i / 200f}");
            last = MathF.Max(last, p.X);
        }
        Assert.Equal(new Vector3(30, 0, 0), path.At(1));
        Assert.Equal(Vector3.Zero, path.At(0));
    }

    [Fact]
    public void WithoutAFollowCameraItGoesOnFollowingTheLookTargetGlidingFromThePathEnd()
    {
        var rig = new Rig(true, true, duration: 1f);
        // Removed before the first tick, so no follow camera is there when the path ends and one
        // has to be added.
        rig.Engine.Destroy(rig.Follow);
        // Just past the one-second path, so the camera should still rest on the last point.
        for (int i = 0; i < 62; i++) rig.Frame();
        var follow = rig.Camera.GetComponent<FollowCamera>();
        Assert.NotNull(follow);
        Assert.Same(rig.Look, follow!.Target);
        Assert.True(Vector3.Distance(Points[^1], rig.Camera.Transform.Position) < 1e-3f);
        rig.Frame();
        rig.Frame(); // the added follow camera starts, then moves a little toward its chase pose
        float moved = Vector3.Distance(Points[^1], rig.Camera.Transform.Position);
        // Where the added camera is heading: behind the target along Z and above it, by its own
        // distance and height.
        var chasePose = rig.Look.Position - Vector3.UnitZ * follow.Distance + Vector3.UnitY * follow.Height;
        Assert.InRange(moved, 0.01f, 10f);
        Assert.True(Vector3.Distance(chasePose, rig.Camera.Transform.Position) > 20f, "cut instead of a glide");
        // Five seconds for the glide to settle. Only the height is compared, to one decimal.
        for (int i = 0; i < 300; i++) rig.Frame();
        var offset = rig.Camera.Transform.Position - rig.Look.Position;
        Assert.Equal(follow.Height, offset.Y, 1);
    }
}
