using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Animation;

/// <summary>
/// Named boolean parameters mapped to a pose by a small table; the renderer animates the pose.
/// The first row (in order) whose parameter is true gives the pose; none true gives <see cref="DefaultPose"/>.
/// The default table covers the passengers' and the driver's parameters; scene data may replace it.
/// </summary>
public class AnimationController : Behaviour
{
    // Room for the default table's parameters, so the first sets in play (boarding, leaving) add no storage.
    readonly Dictionary<string, bool> _bools = new(8, StringComparer.Ordinal);
    Pose _pose;

    /// <summary>Rows in priority order.</summary>
    public List<PoseRule> Table = DefaultTable();

    public Pose DefaultPose = Pose.Idle;

    /// <summary>The pose the parameters select now.</summary>
    public Pose Pose
    {
        get { Refresh(); return _pose; }
    }

    /// <summary>Game seconds spent in the current pose (counts while the behaviour runs; reset on a change).</summary>
    public float PoseTime { get; private set; }

    /// <summary>The passengers' and driver's parameters: leaving beats sitting beats steering beats walking.</summary>
    public static List<PoseRule> DefaultTable() =>
    [
        new("drop", Pose.Leave),
        new("reachAtSeat", Pose.Sit),
        new("reachAtSteering", Pose.Steer),
        new("reachAtShip", Pose.Walk),
        new("driver", Pose.Walk),
    ];

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        Refresh();
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>The parameters set so far.</summary>
    public IReadOnlyDictionary<string, bool> Parameters => _bools;

    protected internal override void Awake() => _bools.EnsureCapacity(Table?.Count ?? 0);

    protected internal override void Update()
    {
        Refresh();
        PoseTime += Engine.Clock.Delta;
    }

    void Refresh()
    {
        var next = Select();
        if (next == _pose) return;
        _pose = next;
        PoseTime = 0;
    }

    Pose Select()
    {
        var table = Table;
        if (table == null) return DefaultPose;
        for (int i = 0; i < table.Count; i++)
        {
            var row = table[i];
            if (row != null && GetBool(row.Parameter)) return row.Pose;
        }
        return DefaultPose;
    }
}
