using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Game;

/// <summary>
/// The on-screen boat controls: held buttons and the wheel write the vehicle's controls, and only the controls of
/// the steering method in force are shown (left/right buttons, the wheel, or the tilt gauge).
/// </summary>
public class BoatPad : Behaviour
{
    public BoatController? boat;
    public Button? throttle;
    public Button? brake;
    public Button? left;
    public Button? right;
    public Slider? wheel;
    public GameObject? tiltGauge;
    public RectTransform? tiltNeedle;
    /// <summary>How fast a released wheel swings back to centre, per second.</summary>
    public float WheelReturn = 3f;
    public float NeedleTravel = 120f;

    protected override void Update()
    {
        if (boat == null || boat.IsDestroyed) return;
        var method = BoatController.SteeringMethod;
        left?.GameObject.SetActive(method == SteeringMethod.Buttons);
        right?.GameObject.SetActive(method == SteeringMethod.Buttons);
        wheel?.GameObject.SetActive(method == SteeringMethod.Wheel);
        tiltGauge?.SetActive(method == SteeringMethod.Tilt);

        boat.PressThrottle(throttle is { IsLive: true, IsPressed: true });
        boat.PressBrake(brake is { IsLive: true, IsPressed: true });
        boat.PressLeft(left is { IsLive: true, IsPressed: true });
        boat.PressRight(right is { IsLive: true, IsPressed: true });
        if (wheel != null)
        {
            if (!wheel.IsPressed && wheel.Value != 0f)
            {
                float step = WheelReturn * Engine.Clock.UnscaledDelta;
                wheel.Value = MathF.Abs(wheel.Value) <= step ? 0f : wheel.Value - MathF.Sign(wheel.Value) * step;
            }
            boat.SetWheel(method == SteeringMethod.Wheel ? wheel.Value : 0f);
        }
        if (tiltNeedle != null) tiltNeedle.AnchoredPosition = new Vector2(boat.SteerInput * NeedleTravel, 0);
    }

    protected override void OnDisable() => boat?.Controls.Release();
}
