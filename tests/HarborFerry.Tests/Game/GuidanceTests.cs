/*
 * Checks the direction aids by the forward vector they end up with. Each test places objects in a
 * bare engine, calls `Update` directly through `Steps.Call` and reads the transform, so no frame
 * runs. xUnit builds a new instance per case, which gives each one its own engine.
 */
using System.Numerics;
using HarborFerry.Game;
using HarborFerry.Platform.Core;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

public class GuidanceTests : IDisposable
{
    readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    GameObject Volume(string tag, Vector3 at)
    {
        var go = engine.CreateObject(tag + "Volume");
        go.Tag = tag;
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData(true, true, 1f, 0f)]   // both: the pick-up wins
    [InlineData(false, true, -1f, 0f)] // only the drop-off
    [InlineData(false, false, 0f, -1f)] // neither: keeps its orientation (it starts facing -Z)
    public void ArrowFacesPickUpThenDropOffElseKeepsItsOrientation(bool pick, bool drop, float x, float z)
    {
        var a = new arrow();
        var go = engine.CreateObject("Arrow", a);
        // Turned away from both volumes' directions, so an untouched arrow reads as Z = -1 while
        // the two targets give X = +1 or -1.
        go.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        if (pick) Volume(Tags.PickUp, new Vector3(10, 0, 0));
        if (drop) Volume(Tags.DropOff, new Vector3(-10, 0, 0));

        Steps.Call(a, "Update");

        var forward = go.Transform.Forward;
        Assert.Equal(x, forward.X, 4);
        Assert.Equal(z, forward.Z, 4);
    }

    [Fact]
    public void LookAtFollowsTheBoatIncludingTilt()
    {
        var ship = engine.CreateObject(ObjectNames.Ship);
        var l = new lookAt();
        var p = engine.CreateObject("p", l);
        // The target is already set before any update, with the ship created first.
        Assert.Same(ship.Transform, l.target);

        ship.Transform.Position = new Vector3(0, 3, 4);
        Steps.Call(l, "Update");
        // The offset (0, 3, 4) has length 5, so forward must be (0, 0.6, 0.8); a yaw-only turn
        // would leave Y at 0.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 3, 4)), p.Transform.Forward) < 1e-4f);

        ship.Transform.Position = new Vector3(-5, 0, 0);
        Steps.Call(l, "Update");
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), p.Transform.Forward) < 1e-4f);
    }
}
