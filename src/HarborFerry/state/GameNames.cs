namespace HarborFerry.State;

/// <summary>Tags of the level's trigger volumes (spelt as the scenes spell them).</summary>
public static class Tags
{
    public const string PickUp = "passangerPick";
    public const string DropOff = "passengerDrop";
}

/// <summary>Object names the level code looks up.</summary>
public static class ObjectNames
{
    public const string Ship = "Ship";
    public const string RoadMap = "roadMap";
    public const string Female = "FemalePassenger";
    public const string Male = "MalePassenger";
    public const string Arrow = "Arrow";
    public const string Spray = "WaterSpray";
    public const string Spray2 = "WaterSpray2";
    public const string Splash = "SurfaceSplash";
    public const string ShipCamera = "Camera";
    public const string SeatedDriver = "Driver";
    public const string WalkingDriver = "driver";
    public const string StartPose = "position";
    public const string ControlGroup = "controll";
}

/// <summary>Boolean parameters of the characters' animation controllers.</summary>
public static class AnimParams
{
    public const string ReachAtShip = "reachAtShip";
    public const string ReachAtSeat = "reachAtSeat";
    public const string Drop = "drop";
    public const string Driver = "driver";
    public const string ReachAtSteering = "reachAtSteering";
}

/// <summary>Game-clock speeds the level sets.</summary>
public static class TimeScales
{
    public const float Normal = 1f;
    public const float Paused = 0.001f;
    public const float Complete = 0.00001f;
    public const float TimedOut = 0.0000001f;
}
