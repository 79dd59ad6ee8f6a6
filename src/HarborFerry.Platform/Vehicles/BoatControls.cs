namespace HarborFerry.Platform.Vehicles;

/// <summary>How the boat is steered on screen, from the two global switches.</summary>
public enum SteeringMethod
{
    /// <summary>Left and right buttons.</summary>
    Buttons,
    /// <summary>The on-screen wheel.</summary>
    Wheel,
    /// <summary>Tilt: the gamepad's left stick, else the mouse's offset from the window centre.</summary>
    Tilt,
}

/// <summary>
/// The on-screen controls' state, written by the HUD's buttons and wheel (and by the autopilot), read by the
/// controller every physics step. Keys and a gamepad are read besides these in every steering method.
/// </summary>
public sealed class BoatControls
{
    float _wheel;

    public bool Throttle { get; set; }
    public bool Brake { get; set; }
    public bool Left { get; set; }
    public bool Right { get; set; }

    /// <summary>Wheel angle, -1 (full left) .. 1 (full right); non-finite values are ignored.</summary>
    public float WheelAngle
    {
        get => _wheel;
        set { if (float.IsFinite(value)) _wheel = Math.Clamp(value, -1f, 1f); }
    }

    public void Release()
    {
        Throttle = Brake = Left = Right = false;
        _wheel = 0;
    }
}

/// <summary>
/// One physics step of the hull touching something solid: the push's direction (away from what was hit), the
/// speed the hull had into it before, the speed it keeps sliding along it, whether this starts a new touch, and
/// the body it touched when that is another boat or object (null for the city's quays and bridges).
/// </summary>
public readonly record struct BoatContact(System.Numerics.Vector3 Normal, float ImpactSpeed, float SlideSpeed, bool IsNew,
    HarborFerry.Platform.Physics.Rigidbody? Other = null);
