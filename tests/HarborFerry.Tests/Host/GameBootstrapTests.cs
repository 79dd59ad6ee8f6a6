namespace HarborFerry.Tests.Host;

// Runs the whole game, whose ad objects set static Instance fields.
[Collection("statics")]
public class GameBootstrapTests
{
    static int Run(out string output, params string[] args)
    {
        var o = new StringWriter();
        int code = HarborFerry.GameBootstrap.Run(args, o, o);
        output = o.ToString();
        return code;
    }

    [Fact]
    public void AHeadlessRunCreatesItsFoldersAndStopsAtTheFrameLimit()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Run(out _, "--headless", "--frames", "3", "--data-dir", dir.Path));
        Assert.True(Directory.Exists(Path.Combine(dir.Path, "screenshots")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "state", "debug.log")));
    }

    [Theory]
    [InlineData("store int level 2\nexpect setting level = 2\n", 0, "passed")]
    [InlineData("frames 2\nexpect setting level = 9\n", 1, "line 2: expect setting level = 9: seen: 0")]
    [InlineData("frames 2\nfly away\n", 2, "line 2: unknown step 'fly'")]
    public void ScenarioOutcomesBecomeExitCodes(string scenario, int code, string said)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.txt"), scenario);
        Assert.Equal(code, Run(out string output, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("s.txt")));
        Assert.Contains(said, output);
    }

    [Fact]
    public void SettingsWrittenByAScenarioAreThereAfterARestart()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("a.txt"), "store float musicControll 0.25\n");
        File.WriteAllText(dir.File("b.txt"), "expect setting musicControll = 0.25\n");
        Assert.Equal(0, Run(out _, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("a.txt")));
        Assert.Equal(0, Run(out string output, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("b.txt")));
        Assert.Contains("passed", output);
    }

    [Fact]
    public void AMissingScenarioOrSceneExitsTwo()
    {
        using var dir = new TempDir();
        Assert.Equal(2, Run(out string output, "--headless", "--data-dir", dir.Path, "--scenario", dir.File("none.txt")));
        Assert.Contains("cannot read", output);
        Assert.Equal(2, Run(out output, "--headless", "--data-dir", dir.Path, "--scene", "Atlantis"));
        Assert.Contains("unknown scene 'Atlantis'", output);
    }
}
