using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Game;

/// <summary>The boat comes alongside its parking pose instead of jumping onto it.</summary>
public class ParkingGlideTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly LevelFixture f = new();

    public ParkingGlideTests()
    {
        GameStatics.Reset();
        // The passengers walk to a spot far off, so nobody sits (and releases the boat) during these tests.
        var far = LevelFixture.Child(f.Levels[0], "farAway");
        far.Transform.Position = new Vector3(500, 0, 500);
        foreach (var p in new[] { f.Female, f.Male })
        {
            var walk = p.GetComponent<passengerMoveAndSite>()!;
            walk.WayPoints = [far.Transform];
            walk.Speed = 0.01f;
        }
    }

    public void Dispose()
    {
        f.Dispose();
        GameStatics.Reset();
    }

    [Theory]
    // where the count caught the boat relative to the pose (m, along and across it), its speed (m/s) and heading off the pose (degrees)
    [InlineData(4f, 0f, 11f, 90f)]  // came in flat out and crooked
    [InlineData(-9.4f, 2f, 3f, 180f)] // drop-off seen the other way round
    [InlineData(0.5f, 0.3f, 0f, 10f)] // crept in and stopped
    [InlineData(0f, 0f, 0f, 0f)]     // already there
    public void GlidesOntoThePoseWithinTheCapWithoutJumpingThenStaysFrozen(float along, float across, float speed, float headingOff)
    {
        var pose = f.Pick.Transform;
        var fwd = pose.Forward;
        var right = Vector3.Cross(fwd, Vector3.UnitY);
        var start = pose.Position - fwd * along + right * across;
        f.Ship.Transform.Position = start;
        f.Ship.Transform.Rotation = pose.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingOff * MathF.PI / 180f);
        f.Frames(1);
        f.Ship.Transform.Position = start;
        f.Body.Velocity = fwd * speed;
        var target = (pose.Position, pose.Rotation);
        float distance = Vector3.Distance(start, target.Position);

        f.Stay(f.Pick, 32);
        Assert.True(f.Body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, f.Body.Constraints);

        const float dt = 1 / 60f;
        float allowed = MathF.Max(speed, 1.5f * distance / f.Play.Glide.Duration) * dt * 1.05f + 1e-4f;
        var last = f.Ship.Transform.Position;
        float seconds = 0, biggest = 0, farthest = 0;
        while (f.Play.Glide.Active && seconds < 2f)
        {
            f.Frames(1);
            seconds += dt;
            var p = f.Ship.Transform.Position;
            biggest = MathF.Max(biggest, Vector3.Distance(p, last));
            farthest = MathF.Max(farthest, Vector3.Distance(p, target.Position));
            last = p;
        }
        Assert.True(seconds <= ParkingGlide.MaxSeconds + dt, $"glide took {seconds:F2} s");
        Assert.True(biggest <= allowed, $"jumped {biggest:F3} m in a frame (allowed {allowed:F3})");
        Assert.True(farthest <= distance + 0.01f, "it swung out past where it started");
        f.Frames(60);
        Assert.Equal(target.Position, f.Ship.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, f.Ship.Transform.Rotation)) > 0.9999f);
        Assert.True(f.Body.IsKinematic);
    }

    [Fact]
    public void PassengersOnTheQuayAreNotDraggedByTheGlide()
    {
        f.Ship.Transform.Position = f.Pick.Transform.Position - f.Pick.Transform.Forward * 4f;
        f.Frames(1);
        var before = f.Female.Transform.Position;
        f.Stay(f.Pick, 32);
        f.Frames(60);
        Assert.Same(f.Ship.Transform, f.Female.Transform.Parent);
        Assert.True(Vector3.Distance(before, f.Female.Transform.Position) < 0.05f); // they only walk their own 0.01 m/s
    }

    [Fact]
    public void SeatedPassengersRideTheGlideOntoTheDropOff()
    {
        var drop = f.DropVolume(0);
        drop.Transform.Position = new Vector3(-30, 0, 0);
        f.Ship.Transform.Position = new Vector3(-30, 0, -5); // caught 5 m short of the pose
        f.Frames(1);
        foreach (var p in new[] { f.Female, f.Male })
        {
            p.Transform.SetParent(f.Ship.Transform, keepWorldPose: false);
            p.Transform.LocalPosition = new Vector3(p == f.Female ? -0.95f : 0.95f, 0.85f, -1.2f);
            if (p.GetComponent<Rigidbody>() is { } body) f.Engine.Destroy(body); // seated passengers have no body
        }
        f.Body.Velocity = new Vector3(0, 0, 4f);
        f.Stay(drop, 52);
        Assert.True(f.Play.Glide.Active);
        f.Frames(60);
        Assert.False(f.Play.Glide.Active);
        Assert.True(Vector3.Distance(new Vector3(-0.95f, 0.85f, -1.2f), f.Female.Transform.LocalPosition) < 1e-3f);
        Assert.True(Vector3.Distance(f.Ship.Transform.TransformPoint(new Vector3(0.95f, 0.85f, -1.2f)), f.Male.Transform.Position) < 1e-3f);
    }
}
