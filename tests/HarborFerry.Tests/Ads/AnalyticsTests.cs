using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Analytics;
using HarborFerry.Platform.Core;
using static HarborFerry.Tests.Ads.AdTestKit;

namespace HarborFerry.Tests.Ads;

public sealed class AnalyticsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hf-analytics").FullName;
    readonly Engine _engine = new();

    public AnalyticsTests() =>
        _engine.ConfigureAds(new AdsSetup { DataFolder = _dir, Sandbox = Quick(), FetchRemoteSettings = false });

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    string LogFile => Path.Combine(_dir, AnalyticsService.FileName);
    AnalyticsService Analytics => _engine.Analytics;

    [Fact]
    public void NothingIsRecordedBeforeTheServiceStarts()
    {
        Analytics.LevelStart(3);
        Analytics.Progression.AddProgressionEvent(ProgressionStatus.Start, "Game", 3);
        Analytics.Flush();
        // Events sent before the start are dropped rather than queued: neither memory nor the file
        // holds them, even after a flush.
        Assert.Empty(Analytics.Recorded);
        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void EventsAreWrittenAsJsonLinesWithTheirFields()
    {
        Analytics.Progression.Initialize();
        Analytics.LevelStart(3);
        Analytics.LevelFail(1, new Dictionary<string, object> { ["mode"] = 2, ["event"] = "not a clash" });
        Analytics.LevelComplete(20);
        Analytics.Progression.AddProgressionEvent(ProgressionStatus.Complete, "Game", 20);
        Analytics.Flush();
        var lines = AnalyticsLog.Read(LogFile);
        Assert.Equal(["levelStart", "levelFail", "levelComplete", "progression"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal([3, 1, 20], lines.Take(3).Select(l => l.GetProperty("levelIndex").GetInt32()));
        Assert.Equal(2, lines[1].GetProperty("extra").GetProperty("mode").GetInt32());
        Assert.Equal(("Complete", "Game", 20), (lines[3].GetProperty("status").GetString(), lines[3].GetProperty("progression01").GetString(), lines[3].GetProperty("score").GetInt32()));
        Assert.All(lines, l => Assert.Equal(Analytics.SessionId, l.GetProperty("session").GetString()));
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void BatchesAreWrittenAtTwentyEventsOrAfterTenRealSeconds()
    {
        Analytics.Progression.Initialize();
        for (int i = 0; i < 19; i++) Analytics.LevelStart(i);
        Assert.False(File.Exists(LogFile));
        Analytics.LevelStart(19);
        Assert.Equal(20, AnalyticsLog.Read(LogFile).Count);

        _engine.Clock.TimeScale = 0.0000001f; // batches follow real time, not the game clock
        _engine.Tick(Frame);
        Analytics.LevelFail(0);
        _engine.Seconds(9.5);
        Assert.Equal(20, AnalyticsLog.Read(LogFile).Count);
        _engine.Seconds(0.6);
        Assert.Equal(21, AnalyticsLog.Read(LogFile).Count);
    }

    [Fact]
    public void ATornLastLineIsSkippedAndDoesNotSwallowTheNextEvent()
    {
        File.WriteAllText(LogFile, "{\"event\":\"levelStart\",\"levelIndex\":1}\n{\"event\":\"levelSt");
        Analytics.Progression.Initialize();
        Analytics.LevelComplete(2);
        Analytics.Flush();
        var lines = AnalyticsLog.Read(LogFile);
        Assert.Equal(["levelStart", "levelComplete"], lines.Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void StoppingWritesWhatWasRecordedWithConsentAndRecordsNoMore()
    {
        Analytics.Progression.Initialize();
        Analytics.LevelStart(1);
        Analytics.Stop(); // well inside the batch window
        Analytics.LevelStart(2);
        Analytics.Flush();
        Assert.Equal([1], AnalyticsLog.Read(LogFile).Select(l => l.GetProperty("levelIndex").GetInt32()));
    }

    [Fact]
    public void TheEventFilesRollOverAndStayUnderTheirCap()
    {
        Analytics.Progression.Initialize();
        var big = new Dictionary<string, object> { ["pad"] = new string('x', 8000) };
        long events = 2 * AnalyticsService.TotalCapBytes / 8000;
        for (int i = 0; i < events; i++) Analytics.LevelStart(i, big);
        Analytics.Flush();

        var files = AnalyticsLog.Files(LogFile).ToList();
        Assert.Equal(AnalyticsService.KeptFiles + 1, files.Count);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= AnalyticsService.MaxFileBytes, f));
        Assert.True(files.Sum(f => new FileInfo(f).Length) <= AnalyticsService.TotalCapBytes);
        Assert.False(File.Exists(LogFile + "." + (AnalyticsService.KeptFiles + 1)));
        // Oldest first and nothing lost within what is kept: the indexes run on without a gap to the last event.
        var kept = files.SelectMany(AnalyticsLog.Read).Select(l => l.GetProperty("levelIndex").GetInt32()).ToList();
        Assert.Equal(Enumerable.Range((int)events - kept.Count, kept.Count), kept);

        // An event too large for any file is dropped with a line, not written.
        Analytics.LevelStart(-1, new Dictionary<string, object> { ["pad"] = new string('y', AnalyticsService.MaxEventBytes) });
        Analytics.Flush();
        Assert.DoesNotContain(-1, AnalyticsLog.Read(LogFile).Select(l => l.GetProperty("levelIndex").GetInt32()));
        Assert.True(_engine.Log.HasLine($"analytics: event levelStart dropped (longer than {AnalyticsService.MaxEventBytes} bytes)"));
    }

    [Fact]
    public void WithoutADataFolderEventsStayInMemory()
    {
        // This engine is never given an AdsSetup, so it has no data folder and no file path.
        using var engine = new Engine();
        engine.Analytics.Progression.Initialize();
        engine.Analytics.LevelStart(5);
        engine.Analytics.Flush();
        var ev = Assert.Single(engine.Analytics.Recorded);
        // Fields holds its values as objects, so the 5 is boxed to give both tuples the same type.
        Assert.Equal(("levelStart", (object?)5), (ev.Name, ev.Fields["levelIndex"]));
        Assert.Null(engine.Analytics.FilePath);
    }
}
