using HarborFerry.Platform.Vehicles;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// The three steering methods by their code in <see cref="playUI.i"/> (0 wheel, 1 tilt, 2 buttons) and their
/// stored "Control" names. The vehicle's two switches: tilt = accelerometer on, wheel = wheel on, both off = buttons.
/// </summary>
public static class SteeringSwitch
{
    public const int Wheel = 0;
    public const int Tilt = 1;
    public const int Buttons = 2;

    public const string TiltName = "Tilt";
    public const string ButtonName = "Button";
    public const string SteeringName = "Steering";

    /// <summary>The method's name as the player reads it.</summary>
    public static string DisplayName(int code) => code switch
    {
        Tilt => "Tilt",
        Buttons => "Buttons",
        _ => "Wheel",
    };

    /// <summary>The code of a stored "Control" value, or -1 when it names no method (exact, case-sensitive).</summary>
    public static int FromControl(string control) => control switch
    {
        TiltName => Tilt,
        ButtonName => Buttons,
        SteeringName => Wheel,
        _ => -1,
    };

    /// <summary>The code of the integer "controll" value (0 tilt, 1 buttons, 2 wheel), or -1 outside 0..2.</summary>
    public static int FromControlNumber(int value) => value switch
    {
        0 => Tilt,
        1 => Buttons,
        2 => Wheel,
        _ => -1,
    };

    /// <summary>Sets the vehicle's switches for a method: accelerometer first, then the wheel.</summary>
    public static void ApplySwitches(int code)
    {
        switch (code)
        {
            case Tilt: BoatController.UseAccelerometer = true; BoatController.UseSteeringWheel = false; break;
            case Buttons: BoatController.UseAccelerometer = false; BoatController.UseSteeringWheel = false; break;
            case Wheel: BoatController.UseAccelerometer = false; BoatController.UseSteeringWheel = true; break;
        }
    }

    /// <summary>
    /// Makes the player's stored "Control" method the one in force and the one <see cref="playUI.i"/> names, so the
    /// result of the level's first frame does not depend on which object's first-frame step the engine runs last.
    /// Returns false (and changes nothing) when "Control" names no method.
    /// </summary>
    public static bool ApplyStoredControl(Platform.Storage.SettingsStore settings)
    {
        int code = FromControl(settings.GetString(Keys.Control));
        if (code < 0) return false;
        ApplySwitches(code);
        playUI.i = code;
        return true;
    }
}
