/*
 * Checks the camera that trails a target: where it settles, how it catches up after a turn, how it
 * avoids walls, how its views cycle and how it damps heave. Rig builds an engine with a target and
 * a follow camera, and each test then moves the target and ticks at 60 frames a second. The camera
 * moves over several frames, so most checks first run enough ticks for it to settle.
 */
using System.Numerics;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;

namespace HarborFerry.Tests.Cameras;

public class FollowCameraTests
{
    /// <summary>
    /// The yaw is in degrees about the vertical axis. At 0 the target faces +Z, so the camera
    /// belongs on its -Z side.
    /// </summary>
    static (Engine, GameObject target, FollowCamera follow) Rig(float yaw = 0)
    {
        var engine = new Engine();
        var target = engine.CreateObject("Ship");
        target.Transform.Position = new Vector3(10, 0, 10);
        target.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var follow = new FollowCamera { Target = target.Transform };
        engine.CreateObject("cam", new Camera(), follow);
        return (engine, target, follow);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void SitsBehindAndAboveTheTargetLookingAtIt(float yaw)
    {
        var (engine, target, follow) = Rig(yaw);
        // Sixty frames give the camera one second to reach its resting place.
        for (int i = 0; i < 60; i++) engine.Tick(1 / 60.0);
        var cam = follow.Transform;
        var back = -target.Transform.Forward;
        var offset = cam.Position - target.Transform.Position;
        Assert.Equal(follow.Height, offset.Y, 2);
        Assert.Equal(follow.Distance, new Vector3(offset.X, 0, offset.Z).Length(), 2);
        // Height was checked above, so Y is dropped before normalising. Otherwise the camera's
        // elevation would spoil the comparison with the level backward direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(offset with { Y = 0 }), back) > 0.999f);
        // The camera looks at a point LookHeight above the target's position, not at the position
        // itself.
        var aim = Vector3.Normalize(target.Transform.Position + new Vector3(0, follow.LookHeight, 0) - cam.Position);
        Assert.True(Vector3.Dot(aim, cam.Forward) > 0.999f);
    }

    [Fact]
    public void ChasesSmoothlyWhenTheTargetTurns()
    {
        var (engine, target, follow) = Rig();
        for (int i = 0; i < 60; i++) engine.Tick(1 / 60.0);
        var before = follow.Transform.Position;
        target.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // A quarter turn moves the spot behind the target by about 1.4 times the follow distance.
        // One frame may cover less than 2 of that, so a camera that snapped into place would fail.
        engine.Tick(1 / 60.0);
        float jump = Vector3.Distance(before, follow.Transform.Position);
        Assert.True(jump < 2f, $"jumped {jump} m in one frame");
        // Five more seconds let it finish the swing. A dot product above 0.99 allows roughly 8
        // degrees of remaining lag.
        for (int i = 0; i < 300; i++) engine.Tick(1 / 60.0);
        Assert.True(Vector3.Dot(Vector3.Normalize((follow.Transform.Position - target.Transform.Position) with { Y = 0 }), -target.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void PullsInWhenABuildingWouldHideTheTarget()
    {
        var (engine, target, follow) = Rig();
        // The box is 4 deep and centred on z 2, so it fills z 0 to 4. A camera beyond z 4 is
        // therefore on the boat's side of the wall.
        var building = new GameObject("building", new BoxCollider { Size = new Vector3(30, 30, 4) });
        building.Transform.Position = new Vector3(10, 0, 2); // between the boat (z 10) and the camera (z -6)
        engine.Spawn(building);
        for (int i = 0; i < 60; i++) engine.Tick(1 / 60.0);
        var cam = follow.Transform.Position;
        Assert.True(cam.Z > 4f, $"camera behind the wall at {cam}");
        Assert.True(Vector3.Distance(cam, target.Transform.Position) < follow.Distance);
        var look = target.Transform.Position + new Vector3(0, follow.LookHeight, 0);
        // The ray is limited to the distance to the look point, so only something between the
        // camera and that point can count as a hit.
        Assert.False(engine.Physics.Raycast(cam, look - cam, Vector3.Distance(cam, look), LayerMask.All, out _));
    }

    [Fact]
    public void NextViewCyclesChaseHighChaseLowHelm()
    {
        var (engine, target, follow) = Rig();
        var seen = new List<(FollowView, float)>();
        for (int k = 0; k < 4; k++)
        {
            // Each view gets two seconds to settle before its height is sampled. The fourth pass
            // shows that the cycle wraps round to ChaseHigh.
            for (int i = 0; i < 120; i++) engine.Tick(1 / 60.0);
            seen.Add((follow.View, follow.Transform.Position.Y - target.Transform.Position.Y));
            follow.NextView();
        }
        Assert.Equal([FollowView.ChaseHigh, FollowView.ChaseLow, FollowView.Helm, FollowView.ChaseHigh], seen.Select(s => s.Item1));
        Assert.Equal(follow.Height, seen[0].Item2, 1);
        Assert.Equal(follow.LowHeight, seen[1].Item2, 1);
        Assert.Equal(follow.HelmOffset.Y, seen[2].Item2, 3);
        Assert.True(Vector3.Dot(follow.Transform.Forward, target.Transform.Forward) > 0.5f);
    }

    [Fact]
    public void RidesOutTheTargetsHeave()
    {
        var (engine, target, follow) = Rig();
        for (int i = 0; i < 60; i++) engine.Tick(1 / 60.0);
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            // The height swings between -0.3 and 0.3, at 2.5 radians a second.
            target.Transform.Position = new Vector3(10, 0.3f * MathF.Sin(i / 60f * 2.5f), 10); // a swell every 2.5 s
            engine.Tick(1 / 60.0);
            // The first two seconds are left out so that the initial settling is not counted as
            // heave. The remaining eight or so cover about three swells.
            if (i > 120) { minY = MathF.Min(minY, follow.Transform.Position.Y); maxY = MathF.Max(maxY, follow.Transform.Position.Y); }
        }
        Assert.True(maxY - minY < 0.3f, $"camera heaved {maxY - minY} m on a 0.6 m swell");
    }
}
