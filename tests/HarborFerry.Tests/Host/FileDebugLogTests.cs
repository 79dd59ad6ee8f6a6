using HarborFerry.Platform.Services;

namespace HarborFerry.Tests.Host;

public class FileDebugLogTests
{
    [Fact]
    public void LinesReachTheFileAndOldFilesRotateOut()
    {
        using var dir = new TempDir();
        string path = dir.File("state/debug.log");
        using (var log = new FileDebugLog(path, echoToConsole: false, maxBytes: 100))
        {
            for (int i = 0; i < 30; i++) log.Write($"line {i:00} of the run"); // 19 bytes a line: 5 a file
            Assert.True(log.HasLine("line 29 of the run"));
        }
        Assert.Equal(["line 25 of the run", "line 26 of the run", "line 27 of the run", "line 28 of the run", "line 29 of the run"],
            File.ReadAllLines(path));
        Assert.Equal("line 20 of the run", File.ReadAllLines(path + ".1")[0]);
        Assert.Equal("line 15 of the run", File.ReadAllLines(path + ".2")[0]);
        Assert.False(File.Exists(path + ".3"));
    }

    [Fact]
    public void ARestartAppendsToTheSameFile()
    {
        using var dir = new TempDir();
        string path = dir.File("debug.log");
        using (var log = new FileDebugLog(path, echoToConsole: false)) log.Write("first run");
        using (var log = new FileDebugLog(path, echoToConsole: false)) log.Write("second run");
        Assert.Equal(["first run", "second run"], File.ReadAllLines(path));
    }
}
