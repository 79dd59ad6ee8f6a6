/*
 * Covers the command line from both ends. Most tests call GameOptions.Parse directly and look at
 * the options it returns or at the GameOptionsException it throws. The last two go through
 * GameBootstrap.Run, where the same parsing shows up as printed text and an exit code.
 */
using HarborFerry.Platform.Hosting;

namespace HarborFerry.Tests.Host;

public class GameOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Mixes the two spellings, `--name value` and `--name=value`; the seed also shows that a
        // negative number is accepted.
        var o = GameOptions.Parse(["--headless", "--frames", "120", "--scene", "Menu", "--data-dir", "/tmp/x", "--seed=-7",
            "--check-scenes", "--scenario", "a.txt", "--remote-settings", "https://example.org/rs.json",
            "--width", "800", "--height=600", "--fullscreen", "--audio-capture", "mix.wav"]);
        // Comparing whole objects also catches an argument that changes a property it should not
        // touch.
        Assert.Equal(new GameOptions
        {
            Headless = true, Frames = 120, Scene = "Menu", DataDir = "/tmp/x", Seed = -7, CheckScenes = true,
            Scenario = "a.txt", RemoteSettings = "https://example.org/rs.json", Width = 800, Height = 600, Fullscreen = true,
            AudioCapture = "mix.wav",
        }, o);
        Assert.Equal(new HostOptions { Width = 800, Height = 600, Fullscreen = true, Frames = 120, AudioCapture = "mix.wav" }, o.ToHostOptions());
    }

    [Fact]
    public void NoArgumentsMeanAWindowAtTheDefaultSize()
    {
        var o = GameOptions.Parse([]);
        Assert.False(o.Headless);
        Assert.Equal((1280, 720, 0), (o.Width, o.Height, o.Seed));
        // Null, not 0, stands for no frame limit given.
        Assert.Null(o.Frames);
    }

    /// <summary>
    /// Each line is split at single spaces into the argument array, so a row cannot hold a value
    /// containing a space. The seed 99999999999 is refused for its size, being above the 32-bit
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("-x", "-x")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--width 0", "--width")]
    [InlineData("--width 100", "--width")]     // below the smallest window the screens are laid out for
    [InlineData("--height 50", "--height")]
    [InlineData("--width 639", "--width")]
    [InlineData("--height 359", "--height")]
    [InlineData("--height 100000", "--height")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--remote-settings javascript://x", "--remote-settings")]
    [InlineData("--scene", "--scene")]
    [InlineData("--audio-capture", "--audio-capture")]
    [InlineData("--data-dir --headless", "--data-dir")]   // the next option is not the folder
    public void BadCommandLinesNameTheOption(string line, string named)
    {
        var e = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(line.Split(' ')));
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// These are the exact lower bounds: 639 and 359 are refused above. The second parse sets the
    /// height alone, so the width keeps its default.
    /// </summary>
    [Fact]
    public void TheSmallestWindowIsAccepted() =>
        Assert.Equal((640, 360), (GameOptions.Parse(["--width", "640", "--height", "360"]).Width, GameOptions.Parse(["--height", "360"]).Height));

    [Fact]
    public void VersionPrintsTheProjectVersionAndExits()
    {
        var output = new StringWriter();
        Assert.Equal(0, HarborFerry.GameBootstrap.Run(["--version"], output, new StringWriter()));
        // `\S*` leaves room for a suffix after the three numbers, and `\s*` for the line end.
        Assert.Matches(@"^HarborFerry \d+\.\d+\.\d+\S*\s*$", output.ToString());
    }

    [Fact]
    public void TheGameExitsTwoWithTheUsageOnABadOption()
    {
        var output = new StringWriter();
        // Kept apart from output to show that the message and the usage go to the error stream.
        var error = new StringWriter();
        int code = HarborFerry.GameBootstrap.Run(["--headless", "--nope"], output, error);
        Assert.Equal(2, code);
        Assert.Contains("unknown option --nope", error.ToString());
        Assert.Contains("usage:", error.ToString());
    }
}
