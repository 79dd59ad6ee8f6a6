/*
 * Checks the log file on disk: size-based rotation, run headers, UTC stamps, cutting of huge lines
 * and refusal to write through a symbolic link. Each test writes through a FileDebugLog in its own
 * TempDir, disposes it, then reads the file back, mostly through Lines, which strips the stamps.
 */
using HarborFerry.Platform.Services;

namespace HarborFerry.Tests.Host;

public class FileDebugLogTests
{
    static readonly DateTime At = new(2026, 5, 1, 12, 30, 45, 678, DateTimeKind.Utc);

    /// <summary>
    /// Unstamped returns null for a line without a valid stamp; the visible prefix then makes the
    /// comparison fail with a readable message.
    /// </summary>
    static string[] Lines(string path) => File.ReadAllLines(path).Select(l => FileDebugLog.Unstamped(l) ?? "(no stamp) " + l).ToArray();

    [Fact]
    public void LinesReachTheFileAndOldFilesRotateOut()
    {
        using var dir = new TempDir();
        string path = dir.File("state/debug.log");
        using (var log = new FileDebugLog(path, echoToConsole: false, maxBytes: 250))
        {
            for (int i = 0; i < 30; i++) log.Write($"line {i:00} of the run"); // 44 bytes with the stamp: 5 a file
            Assert.True(log.HasLine("line 29 of the run"));
        }
        // Five lines take 220 bytes and a sixth would make 264, over the limit of 250. Thirty
        // lines therefore fill six files in turn, of which the current one and two older ones
        // remain: 25-29, 20-24 and 15-19.
        Assert.Equal(["line 25 of the run", "line 26 of the run", "line 27 of the run", "line 28 of the run", "line 29 of the run"], Lines(path));
        Assert.Equal("line 20 of the run", Lines(path + ".1")[0]);
        Assert.Equal("line 15 of the run", Lines(path + ".2")[0]);
        Assert.False(File.Exists(path + ".3"));
    }

    [Fact]
    public void EachRunStartsWithItsHeaderAndEveryFileLineCarriesItsUtcStamp()
    {
        using var dir = new TempDir();
        string path = dir.File("debug.log");
        using (var log = new FileDebugLog(path, echoToConsole: false, header: "==== first", utcNow: () => At)) log.Write("passangerPick");
        // The second log opens the same path after the first is disposed and must append, not
        // truncate. The fixed clock makes the stamp predictable.
        using (var log = new FileDebugLog(path, echoToConsole: false, header: "==== second", utcNow: () => At)) log.Write("second run");
        var raw = File.ReadAllLines(path);
        Assert.Equal(["==== first", "passangerPick", "==== second", "second run"], Lines(path));
        Assert.All(raw, l => Assert.StartsWith("2026-05-01T12:30:45.678Z ", l));
    }

    [Fact]
    public void AHugeLineIsCutAndTheCutMarked()
    {
        using var dir = new TempDir();
        string path = dir.File("debug.log");
        // The prefix has 10 characters, hence the total of 20000010 in the cut mark.
        string huge = "settings: " + new string('v', 20_000_000);
        using (var log = new FileDebugLog(path, echoToConsole: false))
        {
            log.Write(huge);
            log.Write("short line");
            Assert.True(log.HasLine("short line"));
        }
        var lines = Lines(path);
        Assert.StartsWith("settings: vvv", lines[0]);
        Assert.EndsWith(" …[cut, 20000010 characters in all]", lines[0]);
        // The mark comes on top of MaxLineChars; it is 35 characters long here, so 50 leaves room
        // for it.
        Assert.True(lines[0].Length < DebugLog.MaxLineChars + 50);
        Assert.Equal("short line", lines[1]);
    }

    [Fact]
    public void ALinkInPlaceOfTheLogIsNotWrittenThrough()
    {
        using var dir = new TempDir();
        string victim = dir.File("someone-elses.txt");
        File.WriteAllText(victim, "private\n");
        // The link must exist before the log opens its path, otherwise there would be nothing to
        // follow. The check is that the target keeps its content, not where the line ends up.
        File.CreateSymbolicLink(dir.File("debug.log"), victim);
        using (var log = new FileDebugLog(dir.File("debug.log"), echoToConsole: false)) log.Write("a line");
        Assert.Equal("private\n", File.ReadAllText(victim));
    }
}
