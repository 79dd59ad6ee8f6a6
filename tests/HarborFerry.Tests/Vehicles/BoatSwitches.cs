using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Vehicles;

static class BoatSwitches
{
    /// <summary>Back to on-screen buttons (both process-wide steering switches off).</summary>
    public static bool Reset()
    {
        BoatController.UseAccelerometer = false;
        BoatController.UseSteeringWheel = false;
        return true;
    }
}
