/*
 * Checks how scene lookups treat switched-off and destroyed objects, and the transform maths
 * behind reparenting and aiming. Each test builds its own Engine and reads the results straight
 * after the calls, with no Tick, so every change has to show at once. Vectors are compared through
 * AssertClose, because rotations leave rounding errors that exact equality would reject.
 */
using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Core;

public class LookupAndTransformTests
{
    sealed class Marker : Behaviour;

    [Fact]
    public void SwitchedOffObjectsAreHiddenFromSceneSearchButFoundAsChildren()
    {
        using var engine = new Engine();
        var root = new GameObject("root");
        var off = new GameObject("off", new Marker()) { Tag = "t" };
        off.Transform.SetParent(root.Transform, false);
        off.SetActive(false);
        engine.Spawn(root);

        Assert.Null(engine.Objects.Find("off"));
        Assert.Null(engine.Objects.FindWithTag("t"));
        Assert.Null(engine.Objects.FindFirst<Marker>());
        // FindAny still sees the Marker on the switched-off object, where FindFirst above returns
        // null.
        Assert.NotNull(engine.Objects.FindAny<Marker>());
        Assert.Same(off.Transform, root.Transform.Find("off"));

        off.SetActive(true);
        Assert.Same(off, engine.Objects.Find("off"));
        Assert.Same(off, engine.Objects.FindWithTag("t"));

        engine.Destroy(off);
        Assert.Null(engine.Objects.Find("off"));
        Assert.Null(root.Transform.Find("off"));
        Assert.Null(engine.Objects.FindAny<Marker>());
    }

    [Fact]
    public void ReparentKeepsWorldPose()
    {
        using var engine = new Engine();
        var boat = engine.CreateObject("boat");
        boat.Transform.Position = new Vector3(10, 0, 5);
        boat.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var pax = engine.CreateObject("pax");
        // The offset from the boat is (2, 1, 0) in world axes but (0, 1, 2) in the boat's
        // quarter-turned axes, so the local position has to be recalculated, not copied.
        pax.Transform.Position = new Vector3(12, 1, 5);
        pax.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        pax.Transform.SetParent(boat.Transform, keepWorldPose: true);
        AssertClose(new Vector3(12, 1, 5), pax.Transform.Position);
        // A dot product near 1 means the two unit quaternions are the same rotation within
        // rounding.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), pax.Transform.Rotation) > 0.9999f);

        boat.Transform.Position += new Vector3(0, 0, 3); // the child moves with the boat
        AssertClose(new Vector3(12, 1, 8), pax.Transform.Position);
    }

    /// <summary>
    /// The last case looks almost straight up, where forward and world up are nearly parallel and
    /// an up vector is hardest to derive.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(10, 0, 0)]
    [InlineData(-3, 4, -3)]
    [InlineData(0, 5, 0.001f)]
    public void LookAtPointsForwardAtTargetWithWorldUp(float x, float y, float z)
    {
        using var engine = new Engine();
        var go = engine.CreateObject("a");
        go.Transform.Position = new Vector3(0, 0, 0);
        var target = new Vector3(x, y, z);
        go.Transform.LookAt(target);
        AssertClose(Vector3.Normalize(target), go.Transform.Forward);
        Assert.True(go.Transform.Up.Y >= -1e-4f); // never upside down
    }

    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
