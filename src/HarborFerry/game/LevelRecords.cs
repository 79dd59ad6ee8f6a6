using HarborFerry.Platform.Storage;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>Stars by time left, and the best time and stars of every level and mode in the settings store.</summary>
public static class LevelRecords
{
    public const int Modes = 3;

    /// <summary>One to three stars for a finish with <paramref name="timeLeft"/> seconds on the countdown; 0 outside the table.</summary>
    public static int StarsFor(int level, int mode, int timeLeft)
    {
        if (LevelTable.For(level) is not { } row || mode < 0 || mode >= row.Stars.Count) return 0;
        var t = row.Stars[mode];
        return timeLeft >= t.Three ? 3 : timeLeft >= t.Two ? 2 : 1;
    }

    /// <summary>The stored best time in seconds, or null before the first finish.</summary>
    public static float? BestTime(SettingsStore store, int level, int mode) =>
        store.GetFloat(Keys.BestTime(level, mode)) is var t && t > 0 && float.IsFinite(t) ? t : null;

    public static int Stars(SettingsStore store, int level, int mode) => Math.Clamp(store.GetInt(Keys.Stars(level, mode)), 0, 3);

    /// <summary>Stars earned in a mode over all levels (out of 3 per level).</summary>
    public static int TotalStars(SettingsStore store, int mode)
    {
        int sum = 0;
        for (int n = 0; n < LevelTable.Rows.Count; n++) sum += Stars(store, n, mode);
        return sum;
    }

    public readonly record struct Outcome(int Stars, bool NewBest, float Best, float? PreviousBest);

    /// <summary>Stores a finish: the time when it beats the best, the stars when they beat the most earned.</summary>
    public static Outcome Record(SettingsStore store, int level, int mode, float seconds, int timeLeft)
    {
        int stars = StarsFor(level, mode, timeLeft);
        var previous = BestTime(store, level, mode);
        bool newBest = previous is not { } p || seconds < p;
        if (newBest) store.SetFloat(Keys.BestTime(level, mode), seconds);
        if (stars > Stars(store, level, mode)) store.SetInt(Keys.Stars(level, mode), stars);
        return new Outcome(stars, newBest, newBest ? seconds : previous!.Value, previous);
    }

    /// <summary>"★★☆": earned stars filled, the rest open.</summary>
    public static string StarText(int stars) => Math.Clamp(stars, 0, 3) switch
    {
        0 => "☆☆☆",
        1 => "★☆☆",
        2 => "★★☆",
        _ => "★★★",
    };

    /// <summary>Seconds with one decimal, as the panels show times.</summary>
    public static string TimeText(float seconds) => seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";
}
