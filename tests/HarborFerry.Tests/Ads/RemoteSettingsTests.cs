using System.Text;
using HarborFerry.Platform.RemoteSettings;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Tests.Ads;

public sealed class RemoteSettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hf-remote").FullName;
    readonly DebugLog _log = new();
    readonly MainThreadQueue _main = new();
    readonly List<(bool FromServer, bool Changed, int Code, int Thread)> _completions = new();
    readonly List<RemoteSettingsService> _services = new();

    public void Dispose()
    {
        foreach (var s in _services) s.Dispose();
        Directory.Delete(_dir, true);
    }

    string CacheFolder => Path.Combine(_dir, "cache");

    RemoteSettingsService Service(string? url, string? defaultsJson = null, double timeoutSeconds = 30)
    {
        string? defaults = null;
        if (defaultsJson != null) File.WriteAllText(defaults = Path.Combine(_dir, "defaults.json"), defaultsJson);
        var s = new RemoteSettingsService(new RemoteSettingsOptions
        {
            Url = url,
            DefaultsFile = defaults,
            CacheFolder = CacheFolder,
            Timeout = TimeSpan.FromSeconds(timeoutSeconds),
        }, _log, _main);
        s.Completed += (a, b, c) => _completions.Add((a, b, c, Environment.CurrentManagedThreadId));
        _services.Add(s);
        return s;
    }

    // Drains the main-thread queue like the frame loop does, until the fetch has completed.
    void FetchAndWait(RemoteSettingsService s)
    {
        int before = _completions.Count;
        Assert.True(s.Fetch());
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (_completions.Count == before)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(90)) Assert.Fail("no completion");
            Thread.Sleep(2);
            _main.Drain();
        }
    }

    int RemoteLines() => _log.Recent().Count(l => l.StartsWith("remote settings:", StringComparison.Ordinal));

    [Fact]
    public void AGoodPayloadReplacesTheValuesOnTheMainThreadAndIsCached()
    {
        using var server = new MiniHttpServer(MiniHttpServer.Reply.Json("""{ "smallBannerID": "s1", "adMobTestMode": true, "gone": "x" }"""));
        var s = Service(server.Url);
        FetchAndWait(s);
        Assert.Equal((true, true, 200, Environment.CurrentManagedThreadId), _completions[^1]);
        Assert.Equal("s1", s.GetString("smallBannerID", "d"));
        Assert.True(s.GetBool("adMobTestMode", false));
        Assert.Equal("d", s.GetString("absent", "d"));
        Assert.Equal("", s.GetString("absent"));
        Assert.False(s.GetBool("smallBannerID", false)); // a string is not a boolean

        server.Current = MiniHttpServer.Reply.Json("""{ "smallBannerID": "s1", "adMobTestMode": true }""");
        FetchAndWait(s);
        Assert.Equal((true, true, 200), (_completions[^1].FromServer, _completions[^1].Changed, _completions[^1].Code));
        Assert.False(s.HasKey("gone"));
        FetchAndWait(s);
        Assert.False(_completions[^1].Changed);
        Assert.Equal(0, RemoteLines());

        // The next start uses the cache before any fetch, even with the server gone.
        var next = Service($"http://127.0.0.1:{MiniHttpServer.ClosedPort()}/", defaultsJson: """{ "smallBannerID": "bundled" }""");
        Assert.Equal("s1", next.GetString("smallBannerID", "d"));
    }

    public static TheoryData<string, MiniHttpServer.Reply, int> BadReplies => new()
    {
        { "HTTP 500", MiniHttpServer.Reply.Json("""{ "smallBannerID": "err" }""", 500), 500 },
        { "1 MiB with a length", new MiniHttpServer.Reply(200, BigObject(1 << 20)), 200 },
        { "1 MiB without a length", new MiniHttpServer.Reply(200, BigObject(1 << 20), SendLength: false), 200 },
        { "malformed", MiniHttpServer.Reply.Json("""{ "smallBannerID": "s2", """), 200 },
        { "not an object", MiniHttpServer.Reply.Json("""["smallBannerID"]"""), 200 },
        { "wrongly typed", MiniHttpServer.Reply.Json("""{ "smallBannerID": "s2", "adMobTestMode": 1 }"""), 200 },
        { "slow", new MiniHttpServer.Reply(200, Encoding.UTF8.GetBytes("{}"), Delay: TimeSpan.FromSeconds(30)), 0 },
    };

    static byte[] BigObject(int size)
    {
        var sb = new StringBuilder("{ \"smallBannerID\": \"");
        sb.Append('x', size);
        sb.Append("\" }");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void ABadReplyKeepsThePreviousValuesLogsOneLineAndStillCompletes(string name, MiniHttpServer.Reply reply, int code)
    {
        using var server = new MiniHttpServer(MiniHttpServer.Reply.Json("""{ "smallBannerID": "good" }"""));
        // Only the slow reply needs a short time-out; a loaded machine must not time out the good first fetch.
        var s = Service(server.Url, timeoutSeconds: reply.Delay > TimeSpan.Zero ? 2 : 20);
        FetchAndWait(s);
        Assert.True(_completions[^1].FromServer, string.Join(" | ", _log.Recent()));
        server.Current = reply;
        FetchAndWait(s);
        Assert.Equal((false, false, code), (_completions[^1].FromServer, _completions[^1].Changed, _completions[^1].Code));
        Assert.Equal("good", s.GetString("smallBannerID", "d"));
        Assert.True(1 == RemoteLines(), name + ": " + string.Join(" | ", _log.Recent()));
        Assert.Equal("good", Service(null).GetString("smallBannerID", "d")); // the cache still holds the last good values
    }

    [Fact]
    public void StartValuesAreAnnouncedWithoutWaitingForTheFetch()
    {
        using var server = new MiniHttpServer(new MiniHttpServer.Reply(200, Encoding.UTF8.GetBytes("{}"), Delay: TimeSpan.FromSeconds(30)));
        var s = Service(server.Url, defaultsJson: """{ "unityAppID": "bundled" }""");
        string? seen = null;
        s.Completed += (_, _, _) => seen ??= s.GetString("unityAppID");
        s.AnnounceStartValues();
        Assert.True(s.Fetch());
        _main.Drain();
        Assert.Equal("bundled", seen);
        Assert.Equal((false, false, 0), (_completions[^1].FromServer, _completions[^1].Changed, _completions[^1].Code));
        Assert.True(s.IsFetching); // the slow fetch is still out
    }

    [Fact]
    public void ARefusedConnectionKeepsTheBundledValues()
    {
        var s = Service($"http://127.0.0.1:{MiniHttpServer.ClosedPort()}/x", defaultsJson: "// shipped\n{ \"unityAppID\": \"bundled\", }");
        Assert.Equal("bundled", s.GetString("unityAppID", "d"));
        FetchAndWait(s);
        Assert.Equal((false, false, 0), (_completions[^1].FromServer, _completions[^1].Changed, _completions[^1].Code));
        Assert.Equal("bundled", s.GetString("unityAppID", "d"));
        Assert.Equal(1, RemoteLines());
    }

    [Fact]
    public void WithoutAUrlTheBundledFileIsTheSource()
    {
        var s = Service(null, defaultsJson: """{ "unityTestMode": true }""");
        FetchAndWait(s);
        Assert.Equal((false, false, 0), (_completions[^1].FromServer, _completions[^1].Changed, _completions[^1].Code));
        Assert.True(s.GetBool("unityTestMode", false));
        Assert.False(File.Exists(Path.Combine(CacheFolder, RemoteSettingsOptions.CacheFileName)));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/s.json", true)]
    [InlineData("http://localhost/s.json", true)]
    [InlineData("http://[::1]:9000/", true)]
    [InlineData("https://config.example.org/ferry.json", true)]
    [InlineData("http://config.example.org/ferry.json", false)]
    [InlineData("http://10.0.0.5/ferry.json", false)]
    [InlineData("ftp://127.0.0.1/ferry.json", false)]
    [InlineData("https://user:secret@config.example.org/", false)]
    [InlineData("https://", false)]
    public void OnlyHttpsOrLoopbackHttpIsAccepted(string url, bool accepted)
    {
        var s = Service(url);
        Assert.Equal(accepted, s.Url != null);
        Assert.Equal(accepted ? 0 : 1, RemoteLines());
        Assert.DoesNotContain(_log.Recent(), l => l.Contains("secret"));
    }

    [Fact]
    public void ALocalFileStandsInForTheServer()
    {
        string file = Path.Combine(_dir, "remote.json");
        File.WriteAllText(file, "// offline\n{ \"unityAppID\": \"from-file\" }");
        var s = Service(new Uri(file).AbsoluteUri);
        Assert.Equal(file, s.SourceFile);
        FetchAndWait(s);
        Assert.Equal((true, true, 0), (_completions[^1].FromServer, _completions[^1].Changed, _completions[^1].Code));
        Assert.Equal("from-file", s.GetString("unityAppID"));
        Assert.Equal("from-file", Service(null).GetString("unityAppID")); // cached for the next start

        File.Delete(file);
        var gone = Service(file);
        FetchAndWait(gone);
        Assert.Equal((false, false), (_completions[^1].FromServer, _completions[^1].Changed));
        Assert.Equal("from-file", gone.GetString("unityAppID"));
        Assert.Equal(1, RemoteLines());
    }

    [Theory]
    [InlineData(new[] { "--remote-settings", "https://a.example/x" }, "https://b.example/y", "https://a.example/x")]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, "https://b.example/y", "https://b.example/y")]
    [InlineData(new string[0], "", null)]
    [InlineData(new[] { "--remote-settings" }, null, null)]
    public void TheCommandLineWinsOverTheEnvironment(string[] args, string? env, string? expected) =>
        Assert.Equal(expected, RemoteSettingsOptions.UrlFrom(args, name => name == RemoteSettingsOptions.EnvironmentVariable ? env : null));

    [Fact]
    public void ACorruptCacheIsIgnoredForTheBundledDefaults()
    {
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(Path.Combine(CacheFolder, RemoteSettingsOptions.CacheFileName), "{ \"smallBannerID\": \"to");
        var s = Service(null, defaultsJson: """{ "smallBannerID": "bundled" }""");
        Assert.Equal("bundled", s.GetString("smallBannerID", "d"));
        Assert.Equal(1, RemoteLines());
    }
}
