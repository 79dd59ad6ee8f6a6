using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Maps;
using HarborFerry.Platform.Physics;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>
/// On the boat: keeps the water route to the current goal (the pick-up volume while one exists, else the
/// drop-off volume) up to date. The autopilot, the minimap route and the distance readout all read it.
/// </summary>
public class RouteTracker : Behaviour
{
    /// <summary>The city map, relative to the game folder (used when no MapTerrain in the scene has loaded one).</summary>
    public string MapFile = "content/city/city.map";
    public float CellSize = 8f;
    /// <summary>Re-plan at least this often (real seconds), and whenever the goal changes or the boat strays.</summary>
    public float ReplanSeconds = 0.5f;
    public float StrayDistance = 14f;

    readonly List<Vector3> _path = new(64);
    RoutePlanner? _planner;
    GameObject? _goal;
    float _sinceLastPlan;
    int _segment;

    /// <summary>Turning points from the boat's position when planned to the goal; empty without a goal or route.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    public GameObject? Goal => _goal is { IsDestroyed: false, ActiveInHierarchy: true } ? _goal : null;

    /// <summary>Metres left along the route (straight-line when there is no route).</summary>
    public float RemainingDistance { get; private set; }

    public RoutePlanner? Planner => _planner ??= LoadPlanner();

    RoutePlanner? LoadPlanner()
    {
        var map = MapTerrain.Current(Engine)?.Map ?? MapSource.Find(Engine, MapFile, CellSize);
        return map == null ? null : new RoutePlanner(map);
    }

    /// <summary>The next place to drive to: the pick-up volume while one exists, else the drop-off volume.</summary>
    public static GameObject? CurrentGoal(Engine engine) =>
        engine.Objects.FindWithTag(Tags.PickUp) ?? engine.Objects.FindWithTag(Tags.DropOff);

    /// <summary>True when the point lies inside the goal's box volume (its own frame), grown by <paramref name="margin"/>.</summary>
    public static bool Inside(GameObject volume, Vector3 point, float margin = 0f)
    {
        var box = volume.GetComponent<BoxCollider>();
        var half = (box?.Size ?? new Vector3(8, 6, 16)) * 0.5f + new Vector3(margin);
        var local = volume.Transform.InverseTransformPoint(point) - (box?.Center ?? Vector3.Zero);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    protected override void Awake() => Autopilot.Ensure(GameObject, Autopilot.IsRequested(Engine), Autopilot.PadRequested(Engine));

    // The planner's working arrays are made with the level, not on the first leg in play.
    protected override void Start() => _ = Planner;

    protected override void Update()
    {
        var goal = CurrentGoal(Engine);
        _sinceLastPlan += Engine.Clock.UnscaledDelta;
        var pos = Transform.Position;
        if (goal == null)
        {
            _goal = null;
            _path.Clear();
            RemainingDistance = 0;
            return;
        }
        if (goal != _goal || _sinceLastPlan >= ReplanSeconds || _path.Count == 0 || Strayed(pos)) Replan(goal, pos);
        Advance(pos);
        RemainingDistance = _path.Count < 2 ? Vector3.Distance(pos, goal.Transform.Position) : DistanceAlong(pos);
    }

    void Replan(GameObject goal, Vector3 pos)
    {
        _goal = goal;
        _sinceLastPlan = 0;
        _segment = 0;
        if (Planner is not { } planner || !planner.Plan(pos, goal.Transform.Position, _path)) _path.Clear();
    }

    bool Strayed(Vector3 pos) =>
        _path.Count >= 2 && DistanceToSegment(pos, _path[_segment], _path[Math.Min(_segment + 1, _path.Count - 1)]) > StrayDistance;

    // Moves on to the next segment once the boat is past the end of the current one.
    void Advance(Vector3 pos)
    {
        while (_segment < _path.Count - 2)
        {
            var a = _path[_segment];
            var b = _path[_segment + 1];
            var ab = b - a;
            ab.Y = 0;
            var ap = pos - a;
            ap.Y = 0;
            float len2 = ab.LengthSquared();
            if (len2 > 1e-6f && Vector3.Dot(ap, ab) / len2 < 1f && Vector3.DistanceSquared(Flat(pos), Flat(b)) > 36f) break;
            _segment++;
        }
    }

    float DistanceAlong(Vector3 pos)
    {
        int next = Math.Min(_segment + 1, _path.Count - 1);
        float d = Vector3.Distance(Flat(pos), Flat(_path[next]));
        for (int k = next + 1; k < _path.Count; k++) d += Vector3.Distance(_path[k - 1], _path[k]);
        return d;
    }

    /// <summary>The point <paramref name="ahead"/> metres further along the route from the boat's projection on it.</summary>
    public Vector3 LookAhead(Vector3 pos, float ahead)
    {
        if (_path.Count == 0) return pos;
        if (_path.Count == 1) return _path[0];
        var a = _path[_segment];
        var b = _path[_segment + 1];
        var ab = Flat(b) - Flat(a);
        float len = ab.Length();
        float t = len > 1e-4f ? Math.Clamp(Vector3.Dot(Flat(pos) - Flat(a), ab) / (len * len), 0f, 1f) : 1f;
        var p = Flat(a) + ab * t;
        float left = ahead;
        int k = _segment + 1;
        while (k < _path.Count)
        {
            var q = Flat(_path[k]);
            float d = Vector3.Distance(p, q);
            if (d >= left) return p + (q - p) * (left / d);
            left -= d;
            p = q;
            k++;
        }
        return p;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b) - Flat(a);
        var ap = Flat(p) - Flat(a);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(Flat(p), Flat(a) + ab * t);
    }
}
