using System.Collections;
using System.Globalization;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Timing;
using HarborFerry.Platform.UI;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// The level's HUD: switches on the stored level, places the boat, runs the countdown and the steering switch.
/// Pause and navigation buttons are in playUI.Navigation.cs.
/// </summary>
public partial class playUI : Behaviour
{
    /// <summary>Steering method in force in the level: 0 steering wheel, 1 tilt, 2 on-screen buttons. Lives for the run.</summary>
    public static int i { get => iSlot.Value; set => iSlot.Value = value; }
    static readonly ProcessStatic<int> iSlot = new();

    public GameObject[] levels = [];
    public GameObject? ship;
    public GameObject? infoPanel;
    public GameObject? levelPausePennal;
    public GameObject? levelFailPannel;
    public GameObject? hudCanvasPannel;
    [SceneField] int time;
    public Text? timerPannel;
    public Image? TiltArrowSteer;
    public Sprite? tilt;
    public Sprite? button;
    public Sprite? steering;
    /// <summary>Caption under the steering switch: the name of the method in force.</summary>
    public Text? steerName;

    /// <summary>Seconds left on the countdown.</summary>
    public int TimeLeft => time;

    /// <summary>The countdown's limit as set up at level start (0 when the set-up stopped early).</summary>
    public int TimeLimit { get; private set; }

    /// <summary>True once the boat has parked at the drop-off: the clock no longer counts and the level cannot fail.</summary>
    public bool CountdownStopped { get; private set; }

    /// <summary>Game seconds from the level's start to parking at the drop-off (0 until then).</summary>
    public float FinishSeconds { get; private set; }
    double _startedAt;

    /// <summary>True once the countdown ran out and the fail panel opened.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>
    /// Called when the boat parks at the drop-off. The job is done from then on, so the walk-off and the
    /// completion routine can never be overtaken by a time-out. Refused (false) once the level has failed.
    /// </summary>
    public bool StopCountdown()
    {
        if (TimedOut) return false;
        if (!CountdownStopped) FinishSeconds = (float)(Engine.Clock.Time - _startedAt);
        CountdownStopped = true;
        return true;
    }

    protected override void Awake()
    {
        int n = Engine.Settings.GetInt(Keys.Level);
        if (n == 0) infoPanel?.SetActive(true);
        if (n < 0 || n >= levels.Length || levels[n] is not { } level) return;
        level.SetActive(true);
        var start = level.Transform.Find(ObjectNames.StartPose);
        if (start == null) return;
        if (ship != null)
        {
            ship.Transform.Position = start.Position;
            ship.Transform.Rotation = start.Rotation;
        }
        if (LevelTable.TimeLimit(n, Engine.Settings.GetInt(Keys.Mode)) is { } limit) time = limit;
        TimeLimit = time;
        _startedAt = Engine.Clock.Time;
        StartRoutine(setTime());
    }

    protected override void Start()
    {
        Engine.Audio.Volume = Engine.Settings.GetFloat(Keys.Sound, Keys.DefaultVolume);
        WhichControl();
        // With a stored method, it is also the one the switch button moves on from.
        SteeringSwitch.ApplyStoredControl(Engine.Settings);
    }

    IEnumerator setTime()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            if (CountdownStopped) yield break;
            time--;
            if (timerPannel != null) timerPannel.Value = SecondsText(time);
            if (time == 0)
            {
                TimedOut = true;
                levelFailPannel?.SetActive(true);
                hudCanvasPannel?.SetActive(false);
                Engine.Audio.Volume = 0f;
                Engine.Clock.TimeScale = TimeScales.TimedOut;
            }
        }
    }

    static readonly string[] SecondsCache = BuildSecondsCache();

    static string[] BuildSecondsCache()
    {
        var a = new string[256];
        for (int s = 0; s < a.Length; s++) a[s] = s.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>Whole seconds as plain decimal text (no padding; a minus sign below zero).</summary>
    internal static string SecondsText(int seconds) =>
        seconds >= 0 && seconds < SecondsCache.Length ? SecondsCache[seconds] : seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Applies the stored "Control" method to the vehicle and the switch icon; an unknown value changes nothing.</summary>
    public void WhichControl()
    {
        var store = Engine.Settings;
        if (store.GetString(Keys.Control) == SteeringSwitch.TiltName) Show(SteeringSwitch.Tilt);
        else if (store.GetString(Keys.Control) == SteeringSwitch.ButtonName) Show(SteeringSwitch.Buttons);
        else if (store.GetString(Keys.Control) == SteeringSwitch.SteeringName) Show(SteeringSwitch.Wheel);
    }

    /// <summary>The steering-switch button: selects the next method (wheel, tilt, buttons, wheel) and stores it.</summary>
    public void ControlType()
    {
        int next = i switch
        {
            SteeringSwitch.Wheel => SteeringSwitch.Tilt,
            SteeringSwitch.Tilt => SteeringSwitch.Buttons,
            SteeringSwitch.Buttons => SteeringSwitch.Wheel,
            _ => -1,
        };
        if (next < 0) return;
        Show(next);
        Engine.Settings.SetString(Keys.Control, NameOf(next));
        i = next;
    }

    // Switches first, then the icon and name of the method now in force: a switch showing the next
    // method read as the current one (a play arrow in tilt mode looked like a Play button).
    void Show(int code)
    {
        SteeringSwitch.ApplySwitches(code);
        if (TiltArrowSteer != null) TiltArrowSteer.Sprite = code switch
        {
            SteeringSwitch.Tilt => tilt,
            SteeringSwitch.Buttons => button,
            _ => steering,
        };
        if (steerName != null) steerName.Value = SteeringSwitch.DisplayName(code);
    }

    static string NameOf(int code) => code switch
    {
        SteeringSwitch.Tilt => SteeringSwitch.TiltName,
        SteeringSwitch.Buttons => SteeringSwitch.ButtonName,
        _ => SteeringSwitch.SteeringName,
    };
}
