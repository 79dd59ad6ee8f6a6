namespace HarborFerry.State;

/// <summary>Every settings-store key the game reads or writes. Keys are case-sensitive: "level" and "Level" differ.</summary>
public static class Keys
{
    /// <summary>int: selected level, zero-based 0..19.</summary>
    public const string Level = "level";
    /// <summary>int: one-based number of the level just completed.</summary>
    public const string LevelDone = "Level";
    /// <summary>int: highest one-based level completed so far, 0..20.</summary>
    public const string LevelPassed = "LevelPassed";
    /// <summary>int: 0 easy, 1 normal, 2 hard.</summary>
    public const string Mode = "Mode";
    /// <summary>string: "Steering", "Tilt" or "Button".</summary>
    public const string Control = "Control";
    /// <summary>int: steering as a number (0 tilt, 1 buttons, 2 wheel); nothing writes it.</summary>
    public const string ControlNumber = "controll";
    /// <summary>float: music volume, the global volume outside levels.</summary>
    public const string Music = "musicControll";
    /// <summary>float: sound volume, the global volume during play.</summary>
    public const string Sound = "soundControll";
    /// <summary>float: the performance slider's value.</summary>
    public const string Performance = "performanceControll";
    /// <summary>int: consent answer, 0 none or withdrawn, 1 given.</summary>
    public const string Privacy = "Privacy";
    /// <summary>string: the reward last asked for with a rewarded video.</summary>
    public const string Reward = "Reward";

    /// <summary>float: fastest finish of a level (zero-based) in a mode, in seconds from the start to parking at the drop-off; absent until one.</summary>
    public static string BestTime(int level, int mode) => $"bestTime_{level}_{mode}";
    /// <summary>int: most stars (1 to 3) earned on a level (zero-based) in a mode; absent until finished.</summary>
    public static string Stars(int level, int mode) => $"stars_{level}_{mode}";
    /// <summary>int: 1 shows the ghost of the best run, 0 hides it (default 1).</summary>
    public const string Ghost = "ghostBoat";

    /// <summary>Default of both volume keys wherever they are read: a fresh install plays at full volume.</summary>
    public const float DefaultVolume = 1f;
}
