/*
 * Turns the command line into an immutable options record, or throws an exception whose text can
 * be shown to the player. Parse walks the arguments once from left to right, splits off an inline
 * value where there is one, and copies the record with one property changed for each option, so a
 * repeated option keeps its last value. Numbers, names and the settings source go through small
 * checkers that throw on bad input. ToHostOptions then hands the host the part it needs.
 */
using System.Globalization;

namespace HarborFerry.Platform.Hosting;

/// <summary>A command line the game cannot run with; the message names the option or value.</summary>
public sealed class GameOptionsException(string message) : Exception(message);

/// <summary>The game's command line. <see cref="Parse"/> rejects unknown options and bad values.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no frame limit, which differs from 0, a value Parse also accepts.
    /// </summary>
    public long? Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; }
    public bool CheckScenes { get; init; }
    public string? Scenario { get; init; }
    public string? RemoteSettings { get; init; }
    /// <summary>The smallest window every screen is laid out for; smaller sizes are refused.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? AudioCapture { get; init; }

    /// <summary>
    /// The sizes and defaults in this text are typed by hand, so change them together with
    /// MinWidth, MinHeight and the property initialisers.
    /// </summary>
    public const string Usage = """
        usage: HarborFerry [options]
          --headless               run without a window (1/60 s of simulated time a frame)
          --frames N               stop after N frames
          --scene NAME             start in scene NAME instead of build index 0
          --data-dir DIR           keep settings, logs, cache and screenshots under DIR
          --seed N                 seed of the random source (default 0)
          --check-scenes           validate every scene and prefab, then exit (0 clean, 1 problems)
          --scenario FILE          run an automation scenario (exit 0 ok, 1 failed, 2 bad file)
          --remote-settings URL    where remote settings come from (http, https or a file)
          --width W, --height H    window size in pixels (default 1280x720, at least 640x360)
          --fullscreen             start in borderless fullscreen
          --audio-capture FILE     also write the mixed sound of the run to a WAV file (headless too)
          --help                   show this text
          --version                print the version and exit
        """;

    /// <summary>
    /// PaceFrames is not set here, so it keeps the default of HostOptions, which is true.
    /// </summary>
    public HostOptions ToHostOptions() => new() { Width = Width, Height = Height, Fullscreen = Fullscreen, Frames = Frames, AudioCapture = AudioCapture };

    /// <summary>Parses <c>--name value</c> and <c>--name=value</c>; throws <see cref="GameOptionsException"/> on anything else.</summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Requiring eq > 2 leaves at least one character after the dashes: "--width=800" has
            // eq 7 and splits into "--width" and "800", while "--=x" stays whole and ends as an
            // unknown option. Only the first '=' splits, so "--scene=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Call this at most once per option, because it may consume the next argument.
            string Value()
            {
                if (inline != null) return inline;
                // "--data-dir --headless" is a forgotten value, not a folder called "--headless"; such a
                // value can still be given as --name=value.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new GameOptionsException($"option {name} needs a value");
                // Advances the loop's own i, so the value is not read again as an option: for
                // "--frames 60 --headless", i goes from 0 to 1 here and the loop continues at 2.
                return args[++i];
            }

            void NoValue()
            {
                // Tests for null, not for empty, so "--headless=" is refused as well.
                if (inline != null) throw new GameOptionsException($"option {name} takes no value");
            }

            switch (name)
            {
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--fullscreen": NoValue(); o = o with { Fullscreen = true }; break;
                case "--check-scenes": NoValue(); o = o with { CheckScenes = true }; break;
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                case "--version": NoValue(); o = o with { Version = true }; break;
                case "--frames": o = o with { Frames = ParseLong(name, Value(), 0, long.MaxValue) }; break;
                // The bounds passed to ParseLong make the cast to int lossless. A negative seed
                // such as "--seed -5" works without '=', since Value refuses only a leading double
                // dash.
                case "--seed": o = o with { Seed = (int)ParseLong(name, Value(), int.MinValue, int.MaxValue) }; break;
                case "--width": o = o with { Width = (int)ParseLong(name, Value(), MinWidth, 16384) }; break;
                case "--height": o = o with { Height = (int)ParseLong(name, Value(), MinHeight, 16384) }; break;
                case "--scene": o = o with { Scene = NonEmpty(name, Value()) }; break;
                case "--data-dir": o = o with { DataDir = NonEmpty(name, Value()) }; break;
                case "--audio-capture": o = o with { AudioCapture = NonEmpty(name, Value()) }; break;
                case "--scenario": o = o with { Scenario = NonEmpty(name, Value()) }; break;
                case "--remote-settings": o = o with { RemoteSettings = RemoteSource(name, Value()) }; break;
                default: throw new GameOptionsException($"unknown option {arg}");
            }
        }
        return o;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign in the invariant culture; spaces, separators
    /// and decimals fail. A number too large for long fails TryParse and gets the same message as
    /// one outside the inclusive range from min to max.
    /// </summary>
    static long ParseLong(string name, string value, long min, long max)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
            throw new GameOptionsException($"bad value for {name}: '{value}' (a whole number from {min} to {max})");
        return n;
    }

    static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new GameOptionsException($"bad value for {name}: empty") : value;

    static string RemoteSource(string name, string value)
    {
        NonEmpty(name, value);
        // A URL with a scheme must be a web or file address; anything without one is a file path.
        if (value.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https" or "file"))
                throw new GameOptionsException($"bad value for {name}: '{value}' (http, https or file only)");
        }
        return value;
    }
}
