using HarborFerry.Game;

namespace HarborFerry.LevelFit;

/// <summary>
/// The autopilot as it ships, and three slower ways a person drives: a cautious cruiser, a late reactor and a
/// loose steerer. Every level has to be finishable on hard by all of them.
/// </summary>
public static class DriverStyles
{
    public sealed record Style(string Name, Action<Autopilot>? Apply);

    public static readonly Style Autopilot = new("autopilot", null);

    public static readonly Style[] Human =
    [
        new("cautious", p => { p.CruiseSpeed = 10.5f; p.ArrivalSpeed = 2.5f; }),
        new("late", p => { p.CruiseSpeed = 11f; p.ReactionSeconds = 0.25f; }),
        new("loose", p => { p.CruiseSpeed = 11f; p.DeadbandDegrees = 10f; p.ReactionSeconds = 0.15f; }),
    ];

    public static IEnumerable<Style> All => Human.Prepend(Autopilot);
}
