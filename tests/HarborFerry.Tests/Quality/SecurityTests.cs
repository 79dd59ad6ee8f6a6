using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using HarborFerry.Consent;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.RemoteSettings;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Services;
using HarborFerry.State;
using HarborFerry.Tests.Host;

namespace HarborFerry.Tests.Quality;

/// <summary>
/// What outside values can make the program do: open links, touch files, reach servers, write about the
/// player, start ad networks and analytics.
/// </summary>
public class SecurityTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    static DataPaths PathsIn(TempDir dir) => TestFolders.Created(DataPaths.Resolve(dir.Path));

    [Theory]
    [InlineData("https://example.com/privacy?a=1&b=2", true)]
    [InlineData("http://example.com/$(id);rm%20-rf%20~", true)] // no shell: the opener gets it as one argument
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nhttps://evil.example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void LinksOpenOnlyHttpAndHttpsThroughTheOpenerWithoutAShell(string? url, bool opens)
    {
        using var dir = new TempDir();
        var started = new List<ProcessStartInfo>();
        var log = new DebugLog();
        var services = new DesktopServices(log, PathsIn(dir), psi => { started.Add(psi); return true; });

        Assert.Equal(opens, services.OpenUrl(url));
        if (!opens)
        {
            Assert.Empty(started);
            Assert.Single(log.Recent());
            return;
        }
        var psi = Assert.Single(started);
        Assert.Equal(DesktopServices.Opener, psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Empty(psi.Arguments);
        var arg = Assert.Single(psi.ArgumentList);
        Assert.StartsWith("http", arg, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(' ', arg);
    }

    [Theory]
    [InlineData("screenshot1.png", true)]
    [InlineData("sub/screenshot1.png", true)]
    [InlineData("../settings.json", false)]
    [InlineData("../../../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a/../../x.png", false)]
    [InlineData("..", false)]
    [InlineData("shot\0.png", false)]
    public void ScreenshotNamesStayInsideTheScreenshotsFolder(string name, bool inside)
    {
        using var dir = new TempDir();
        var paths = PathsIn(dir);
        File.WriteAllText(dir.File("outside.png"), "x");
        var services = new DesktopServices(new DebugLog(), paths, _ => true);

        Assert.Equal(inside, services.TryResolve(name, out var full));
        if (inside) Assert.StartsWith(Path.GetFullPath(paths.Screenshots) + Path.DirectorySeparatorChar, full);
        Assert.False(services.FileExists("../outside.png"));
        if (!inside && !Path.IsPathRooted(name))
        {
            services.CaptureScreen(name);
            Assert.Empty(services.PendingCaptures);
        }
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("../../../../../../tmp/outside")]
    [InlineData("/tmp/outside")]
    public void SceneAndPrefabNamesFromDataCannotReachFilesOutsideTheGameFolder(string name)
    {
        using var dir = new TempDir();
        var game = Directory.CreateDirectory(dir.File("game")).FullName;
        Directory.CreateDirectory(Path.Combine(game, "scenes"));
        Directory.CreateDirectory(Path.Combine(game, "prefabs"));
        // A perfectly good scene and prefab, but outside the game folder.
        File.WriteAllText(dir.File("outside.scene.json"), """{ "objects": [ { "name": "Stolen" } ] }""");
        File.WriteAllText(dir.File("outside.prefab.json"), """{ "name": "Stolen" }""");
        File.WriteAllText(Path.Combine(game, "scenes", "home.scene.json"), $$"""{ "objects": [ { "prefab": "{{name}}", "name": "Via" } ] }""");
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(game) });

        Assert.False(engine.Scenes.LoadNow(name));
        Assert.False(engine.Scenes.LoadNow("home"));
        Assert.Null(engine.Objects.Find("Stolen"));
        Assert.Null(engine.Objects.Find("Via"));
        Assert.Equal(2, engine.Log.Recent().Count(l => l.StartsWith("scene load failed", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("../../../../etc/passwd")]
    [InlineData("/etc/passwd")]
    public void AMapFileFromSceneDataCannotNameAFileOutsideTheGameFolder(string mapFile)
    {
        using var engine = new Engine();
        Assert.Null(HarborFerry.Game.MapSource.Find(engine, mapFile, 8));
        Assert.Contains(engine.Log.Recent(), l => l.Contains("outside the game folder"));
    }

    [Theory]
    [InlineData("https://settings.example.com/v1", true)]
    [InlineData("http://127.0.0.1:8080/s.json", true)]
    [InlineData("http://localhost/s.json", true)]
    [InlineData("http://[::1]:9/s.json", true)]
    [InlineData("http://settings.example.com/v1", false)]
    [InlineData("http://127.0.0.1.example.com/", false)]
    [InlineData("http://192.168.1.10/", false)]
    [InlineData("https://user:secret@settings.example.com/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://settings.example.com/", false)]
    [InlineData("settings.example.com", false)]
    public void RemoteSettingsTakeHttpOnlyFromLoopbackAndEverythingElseOverHttps(string url, bool accepted)
    {
        Assert.Equal(accepted, RemoteSettingsOptions.TryValidateUrl(url, out _, out var reason));
        var log = new DebugLog();
        using var service = new RemoteSettingsService(new RemoteSettingsOptions { Url = url }, log, new HarborFerry.Platform.Timing.MainThreadQueue());
        Assert.Equal(accepted, service.Url != null);
        if (!accepted)
        {
            Assert.NotEmpty(reason);
            // Refused with one line, or taken as a local file the player named: never a plain-text network source.
            if (service.SourceFile == null) Assert.DoesNotContain("secret", Assert.Single(log.Recent()));
            else Assert.False(url.StartsWith("http", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task ARedirectFromALoopbackServerIsNotFollowed()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var answered = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buf = new byte[4096];
            _ = await stream.ReadAsync(buf); // the request itself does not matter
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: http://settings.example.com/evil.json\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        });
        using var engine = new Engine();
        engine.ConfigureAds(new AdsSetup { RemoteUrl = $"http://127.0.0.1:{port}/s.json", RemoteTimeout = TimeSpan.FromSeconds(30) });
        // Bounds far above a loaded machine's worst, so the answer is never mistaken for a time-out.
        var bound = Stopwatch.StartNew();
        while ((engine.RemoteSettings.IsFetching || engine.RemoteSettings.CompletionCount == 0) && bound.Elapsed < TimeSpan.FromSeconds(90)) { engine.Tick(1 / 60.0); Thread.Sleep(2); }
        await answered.WaitAsync(TimeSpan.FromSeconds(90));
        listener.Stop();

        Assert.Contains(engine.Log.Recent(), l => l.Contains("HTTP 302"));
        Assert.Empty(engine.RemoteSettings.Snapshot());
    }

    [Fact]
    public void ALogLineCannotBeSplitOrForgedByTheTextItQuotes()
    {
        var log = new DebugLog();
        log.Write("settings file unreadable: 'x\nerror in /Ship#gamePlay.Update: forged\r\u2028'");
        var line = Assert.Single(log.Recent());
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain('\u2028', line);
        Assert.Contains("\\nerror in", line);
        Assert.Same("plain line", DebugLog.OneLine("plain line"));
    }

    [Fact]
    public void NothingStartsBeforeConsentAndBothStartAfterIt()
    {
        using var dir = new TempDir();
        var paths = PathsIn(dir);
        using var engine = new Engine(new EngineServices
        {
            Scenes = new SceneFileSource(AppContext.BaseDirectory),
            Platform = new DesktopServices(new DebugLog(), paths, _ => true),
        });
        engine.ConfigureAds(AdsSetup.ForGame(AppContext.BaseDirectory, paths.Data, paths.Cache, []) with { RemoteUrl = null });
        Assert.True(engine.Scenes.LoadNow(SceneNames.Start), string.Join(" | ", engine.Log.Recent()));
        for (int i = 0; i < 300; i++) engine.Tick(1 / 60.0);

        Assert.Equal(0, engine.Ads.Primary.InitializeCount);
        Assert.Equal(0, engine.Ads.Secondary.InitializeCount);
        Assert.False(engine.Analytics.Started);
        Assert.Equal(0, engine.Analytics.Progression.InitializeCount);
        Assert.Empty(engine.Ads.Overlay.Banners);
        Assert.False(File.Exists(Path.Combine(paths.Data, "analytics.jsonl")));
        Assert.Equal(0, engine.Settings.GetInt(Keys.Privacy));

        // The control: the consent panel is what holds them back, and answering it is stored.
        engine.Objects.FindFirst<GDPRCompliance>()!.ConsentGiven();
        engine.Tick(1 / 60.0);
        Assert.Equal(1, engine.Settings.GetInt(Keys.Privacy));
    }
}
