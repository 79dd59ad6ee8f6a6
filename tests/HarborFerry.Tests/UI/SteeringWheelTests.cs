using System.Numerics;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

public class SteeringWheelTests
{
    // A 200 px wheel centred at (200, 200); pointer angles are measured clockwise from straight up.
    static (UiRig, SteeringWheel) Make()
    {
        var rig = new UiRig();
        var wheel = new SteeringWheel { MaxAngle = 90f };
        rig.Add(rig.Canvas(), "wheel", new(100, 100), new(200, 200), wheel);
        rig.Frames(1);
        return (rig, wheel);
    }

    static Vector2 At(float degrees, float radius = 80) =>
        new Vector2(200, 200) + radius * new Vector2(MathF.Sin(degrees * MathF.PI / 180), -MathF.Cos(degrees * MathF.PI / 180));

    [Fact]
    public void TurningRoundTheCentreSteersWithoutAJumpAtTheGrab()
    {
        var (rig, wheel) = Make();
        using var _ = rig;
        var script = rig.Engine.Input.Script;
        // Grabbed at the right-hand side: no turn yet, so no steering.
        script.PointerPosition = At(90);
        script.SetHeld(Key.MouseLeft, true);
        rig.Frames(1);
        Assert.Equal(0f, wheel.Value, 3);
        script.PointerPosition = At(135);
        rig.Frames(1);
        Assert.Equal(0.5f, wheel.Value, 3);
        Assert.Equal(45f, wheel.Angle, 2);
        // Turned back past the grab: left.
        script.PointerPosition = At(45);
        rig.Frames(1);
        Assert.Equal(-0.5f, wheel.Value, 3);
        // Far past the stop it holds full lock, and turning back leaves the stop at once.
        script.PointerPosition = At(-90);
        rig.Frames(1);
        Assert.Equal(-1f, wheel.Value, 3);
        script.PointerPosition = At(-45);
        rig.Frames(1);
        Assert.Equal(-0.5f, wheel.Value, 3);
        script.SetHeld(Key.MouseLeft, false);
        rig.Frames(1);
    }

    [Fact]
    public void ItIsDrawnAsAWheelTurnedByItsValue()
    {
        var (rig, wheel) = Make();
        using var _ = rig;
        wheel.Value = 0.5f;
        var items = new UiDrawList().Build(rig.Engine.Ui, new Vector2(1280, 720));
        var drawn = Assert.Single(items, i => i.Sprite?.Name == "wheel");
        Assert.Equal(45f, drawn.Rotation);
        Assert.Equal(new ScreenRect(100, 100, 200, 200), drawn.Rect);
    }
}
