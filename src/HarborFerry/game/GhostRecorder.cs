using HarborFerry.Platform.Core;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// On the boat: samples its pose every physics step from the level's start until it has parked at the drop-off.
/// The completion panel keeps the track as the ghost when the run is a new best.
/// </summary>
public class GhostRecorder : Behaviour
{
    public playUI? source;

    GhostTrack? _track;
    bool _done;
    double _stopAt = double.MaxValue;

    public GhostTrack? Track => _track;

    // The whole run's samples are reserved with the level (its time limit and the parking after it), so
    // recording never grows the buffer in play.
    protected override void Start()
    {
        if (source is { TimeLimit: > 0 } ui) _track ??= new GhostTrack(HarborFerry.Platform.Core.Engine.FixedDelta, GhostTrack.CapacityFor(ui.TimeLimit, HarborFerry.Platform.Core.Engine.FixedDelta));
    }

    protected override void FixedUpdate()
    {
        if (_done || source is not { TimeLimit: > 0 } ui) return;
        _track ??= new GhostTrack(HarborFerry.Platform.Core.Engine.FixedDelta);
        if (ui.TimedOut) { _done = true; return; }
        // Parking glides the boat onto its pose for a moment after the countdown stops: the ghost follows it there.
        if (ui.CountdownStopped && _stopAt == double.MaxValue) _stopAt = Engine.Clock.Time + 1.0;
        if (Engine.Clock.Time > _stopAt) { _done = true; return; }
        _track.Add(Transform.Position, Transform.Rotation);
    }

    /// <summary>Stores this run's track as the ghost of the stored level and mode.</summary>
    public void KeepAsBest()
    {
        if (_track is not { Count: >= 2 } track) return;
        var store = Engine.Settings;
        GhostFiles.Of(Engine).Save(Engine, store.GetInt(Keys.Level), store.GetInt(Keys.Mode), track);
    }
}
