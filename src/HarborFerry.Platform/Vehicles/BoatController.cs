using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Vehicles;

/// <summary>
/// The boat's vehicle controller: buoyancy, thrust and rudder on the object's rigid body.
/// <see cref="Behaviour.Enabled"/> switches driving on and off (the hull still floats).
/// </summary>
public class BoatController : Behaviour
{
    /// <summary>Steering by tilt (gamepad stick or mouse offset). Global, as the steering switches are.</summary>
    public static bool UseAccelerometer;

    /// <summary>Steering by the on-screen wheel. Both switches off: on-screen buttons.</summary>
    public static bool UseSteeringWheel;

    /// <summary>Reported speed in km/h; the game reads it and may overwrite it.</summary>
    public float Speed;
}
