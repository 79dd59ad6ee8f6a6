namespace HarborFerry.Platform.Vehicles;

/// <summary>
/// How the boat handles. Accelerations are per unit mass, so the same tuning fits any hull mass.
/// With the defaults: full throttle reaches about 30 km/h in 4 s and tops out near 40 km/h; off the throttle
/// the boat coasts below 10 km/h within a few seconds; braking from top speed stops it in under 2 s.
/// </summary>
public sealed record BoatTuning
{
    /// <summary>Forward thrust at full throttle, m/s².</summary>
    public float ThrustAcceleration { get; init; } = 3.4f;
    /// <summary>Reverse thrust once stopped, m/s².</summary>
    public float ReverseAcceleration { get; init; } = 1.4f;
    /// <summary>Deceleration while braking with way on, m/s².</summary>
    public float BrakeDeceleration { get; init; } = 2.5f;
    /// <summary>Quadratic drag along the hull, 1/m (sets the top speed: sqrt(thrust / drag)).</summary>
    public float LongitudinalDrag { get; init; } = 0.0265f;
    /// <summary>Linear drag along the hull, 1/s (coasting).</summary>
    public float CoastDrag { get; init; } = 0.18f;
    /// <summary>Linear drag across the hull, 1/s; strong, so the boat drifts only a little in turns.</summary>
    public float LateralDrag { get; init; } = 2.8f;
    /// <summary>Fastest reverse speed, m/s.</summary>
    public float MaxReverseSpeed { get; init; } = 3f;
    /// <summary>Yaw rate at full rudder once the rudder has full authority, degrees per second.</summary>
    public float MaxTurnRate { get; init; } = 36f;
    /// <summary>Yaw rate at full rudder flat out, degrees per second (the rate eases from the one above toward it).</summary>
    public float TopSpeedTurnRate { get; init; } = 20f;
    /// <summary>Forward speed (m/s) from which the rudder has full authority.</summary>
    public float FullRudderSpeed { get; init; } = 5f;
    /// <summary>Share of the turn rate left when stopped (a bow thruster, for docking).</summary>
    public float StandingTurnShare { get; init; } = 0.25f;
    /// <summary>Side push of the propeller wash on the rudder at the stern, m/s² at full throttle and rudder.</summary>
    public float RudderSideForce { get; init; } = 1.5f;
    /// <summary>How fast the yaw rate follows the rudder, 1/s.</summary>
    public float YawResponse { get; init; } = 4f;
    /// <summary>How fast the throttle and rudder follow the controls, 1/s (quick response).</summary>
    public float ControlResponse { get; init; } = 8f;
    /// <summary>Depth of the hull bottom below the waterline at rest, m.</summary>
    public float Draft { get; init; } = 0.45f;
    /// <summary>Damping of the hull's heave at each sample point, 1/s.</summary>
    public float HeaveDamping { get; init; } = 4f;
    /// <summary>Roll and pitch damping, 1/s.</summary>
    public float TiltDamping { get; init; } = 2.5f;
    /// <summary>Largest roll or pitch before a strong righting pull, degrees.</summary>
    public float MaxTilt { get; init; } = 20f;
    /// <summary>Hull sample points across and along the bottom.</summary>
    public int SamplesAcross { get; init; } = 3;
    public int SamplesAlong { get; init; } = 5;
    /// <summary>Mouse tilt: dead zone and full-lock offset as shares of half the window width; smoothing 1/s.</summary>
    public float TiltDeadZone { get; init; } = 0.06f;
    public float TiltFullLock { get; init; } = 0.6f;
    public float TiltSmoothing { get; init; } = 10f;
    /// <summary>How fast held left/right buttons swing the rudder, 1/s.</summary>
    public float ButtonRate { get; init; } = 6f;

    /// <summary>Unexplained change of horizontal velocity in one step that counts as a contact, m/s.</summary>
    public float ContactThreshold { get; init; } = 0.25f;
    /// <summary>How long after the last push the hull still counts as touching (no second rebound), s.</summary>
    public float ContactMemory { get; init; } = 0.2f;
    /// <summary>Share of the speed into a wall given back as a rebound.</summary>
    public float Restitution { get; init; } = 0.35f;
    /// <summary>Loss of speed along a wall while scraping it, m/s².</summary>
    public float ScrapeDeceleration { get; init; } = 4f;

    /// <summary>Share of the speed along a wall lost in the hit itself.</summary>
    public float GlanceLoss { get; init; } = 0.08f;
    /// <summary>How long a glancing hit takes to swing the hull along the wall, s.</summary>
    public float KnockTime { get; init; } = 0.35f;

    public static BoatTuning Default { get; } = new();
}
