using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;

namespace HarborFerry.Game;

/// <summary>
/// The level's signals: a tick each second of the last ten on the countdown (a higher one for the final
/// three) and the horn once the ferry is parked at the drop-off. It only listens; the HUD and the boat keep
/// their own rules for the volume.
/// </summary>
public class LevelSounds : Behaviour
{
    public playUI? hud;
    public gamePlay? ship;
    public int tickFrom = 10;

    int _lastTime = int.MinValue;
    bool _hornDone;

    /// <summary>True once the arrival horn has sounded (it sounds once a level).</summary>
    public bool HornPlayed => _hornDone;

    protected override void Update()
    {
        if (hud is { IsDestroyed: false } h)
        {
            int t = h.TimeLeft;
            if (_lastTime != int.MinValue && t < _lastTime && t >= 1 && t <= tickFrom)
                Engine.Audio.PlayOneShot(SoundSynth.Tick, 0.7f, t <= 3 ? 1.25f : 1f);
            _lastTime = t;
        }
        // The drop-off routine clears isDrop the moment the boat parks there.
        if (!_hornDone && ship is { IsDestroyed: false, isDrop: false })
        {
            _hornDone = true;
            Engine.Audio.PlayOneShot(SoundSynth.Horn, 0.55f);
        }
    }
}
