using HarborFerry.Platform.Core;
using HarborFerry.Platform.Rendering;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// A see-through boat that replays the best run of the stored level and mode in step with the countdown.
/// Hidden when there is no ghost yet or the player switched it off ("ghostBoat" 0).
/// </summary>
public class GhostBoat : Behaviour
{
    public playUI? source;

    GhostTrack? _track;
    double _startedAt;

    protected override void Start()
    {
        var store = Engine.Settings;
        if (store.GetInt(Keys.Ghost, 1) != 0)
            _track = GhostFiles.Of(Engine).Load(Engine, store.GetInt(Keys.Level), store.GetInt(Keys.Mode));
        _startedAt = Engine.Clock.Time;
        Show(_track != null);
        Place();
    }

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (_track == null) return;
        double t = Engine.Clock.Time - _startedAt;
        // The ghost's run is over once it has parked: it fades out rather than sit in the drop-off.
        if (t > _track.Duration + 1.0) { Show(false); _track = null; return; }
        var (p, q) = _track.At(t);
        Transform.Position = p;
        Transform.Rotation = q;
    }

    void Show(bool on)
    {
        var model = GetComponent<ModelRenderer>();
        if (model != null) model.Enabled = on;
    }
}
