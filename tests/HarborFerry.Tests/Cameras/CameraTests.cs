/*
 * Checks which camera is active, how it maps the world to the screen, and how a map camera follows
 * a target. Each test builds its own engine, puts cameras on game objects, and reads the result
 * either at once or after a few ticks. Cameras compete only with others that share their render
 * target.
 */
using System.Numerics;
using HarborFerry.Platform.Cameras;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Cameras;

public class CameraTests
{
    [Fact]
    public void TheLiveCameraWithTheHighestPriorityIsActivePerRenderTarget()
    {
        using var engine = new Engine();
        var low = new Camera { Priority = 0 };
        var high = new Camera { Priority = 5 };
        // Priority -1 is the lowest here, yet this camera is active because nothing else draws to
        // "minimap".
        var map = new Camera { Priority = -1, RenderTarget = "minimap", Projection = Projection.Orthographic };
        engine.CreateObject("a", low);
        var hiObj = engine.CreateObject("b", high);
        engine.CreateObject("m", map);
        Assert.Same(high, Camera.Main(engine));
        Assert.True(high.IsActive);
        Assert.False(low.IsActive);
        Assert.True(map.IsActive);
        Assert.Same(map, Camera.Find(engine, "minimap"));
        // Switching off the object takes out the priority 5 camera, so priority 0 takes over.
        // Disabling that component as well leaves only the minimap camera, which does not count
        // for Main.
        hiObj.SetActive(false);
        Assert.True(low.IsActive);
        low.Enabled = false;
        Assert.Null(Camera.Main(engine));
    }

    [Theory]
    [InlineData(Projection.Perspective)]
    [InlineData(Projection.Orthographic)]
    public void APointAheadLandsMidScreenAndTheCentreRayPointsForward(Projection projection)
    {
        using var engine = new Engine();
        var cam = new Camera { Projection = projection, OrthographicSize = 50 };
        var go = engine.CreateObject("cam", cam);
        go.Transform.Position = new Vector3(3, 4, 5);
        go.Transform.LocalEulerAngles = new Vector3(20, 40, 0);
        var size = new Vector2(1280, 720);
        // A point 30 units ahead must land on half of 1280 by 720, which is (640, 360), with the
        // distance ahead, 30, in Z.
        var ahead = go.Transform.Position + go.Transform.Forward * 30;
        var s = cam.WorldToScreen(ahead, size);
        Assert.Equal(640, s.X, 1);
        Assert.Equal(360, s.Y, 1);
        Assert.Equal(30, s.Z, 2);
        var up = cam.WorldToScreen(ahead + go.Transform.Up * 2, size);
        Assert.True(up.Y < 360, "up on the world is up on the screen");
        var (_, dir) = cam.ScreenPointToRay(new Vector2(640, 360), size);
        Assert.True(Vector3.Dot(dir, go.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void MapCameraStaysAboveTheTargetLookingStraightDown()
    {
        using var engine = new Engine();
        var boat = engine.CreateObject("Ship");
        var follow = new MapCameraFollow { Target = boat.Transform, Height = 120 };
        var cam = engine.CreateObject("MapCamera", new Camera { Projection = Projection.Orthographic, RenderTarget = "minimap" }, follow);
        boat.Transform.Position = new Vector3(40, 0, -25);
        engine.Tick(1 / 60.0);
        engine.Tick(1 / 60.0);
        Assert.Equal(new Vector3(40, 120, -25), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, -Vector3.UnitY) > 0.9999f);
        // Looking straight down leaves the heading open, so the camera's up is pinned to world +Z.
        Assert.True(Vector3.Dot(cam.Transform.Up, Vector3.UnitZ) > 0.9999f);
    }
}
