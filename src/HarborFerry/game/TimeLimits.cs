namespace HarborFerry.Game;

/// <summary>Seconds on the countdown by zero-based level and mode (0 easy, 1 normal, 2 hard). Only hard varies.</summary>
public static class TimeLimits
{
    // Hard-mode limit of each level, zero-based.
    static readonly int[] Hard = [60, 60, 60, 60, 70, 90, 90, 90, 70, 70, 90, 70, 90, 70, 90, 70, 70, 90, 70, 70];

    /// <summary>The limit, or null for a mode other than 0, 1 and 2 (the countdown keeps its value).</summary>
    public static int? For(int level, int mode) => mode switch
    {
        0 => 120,
        1 => 100,
        2 => level >= 0 && level < Hard.Length ? Hard[level] : null,
        _ => null,
    };
}
