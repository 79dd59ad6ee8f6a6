/*
 * Checks how DesktopServices handles links and file names: which URLs reach the desktop's opener,
 * and which names resolve inside the screenshots folder. The process starter is a delegate given
 * to the constructor, so the tests record each ProcessStartInfo in _started and launch nothing.
 * xUnit builds a new instance for each case, so _started and _log begin empty every time, and
 * results are read back from them.
 */
using System.Diagnostics;
using HarborFerry.Platform.Services;

namespace HarborFerry.Tests.Host;

public sealed class DesktopServicesTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly DebugLog _log = new();
    readonly List<ProcessStartInfo> _started = new();
    readonly DesktopServices _services;

    public DesktopServicesTests()
    {
        // The screenshots folder has to exist before the file name test writes into it, since
        // File.WriteAllText does not create directories.
        _services = new DesktopServices(_log, TestFolders.Created(DataPaths.Resolve(_dir.Path)), psi => { _started.Add(psi); return true; });
    }

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("http://example.org/", true)]
    [InlineData("https://example.org/privacy?x=1&y=2", true)]
    [InlineData("HTTPS://Example.org/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.org", false)]
    [InlineData("https://x; rm -rf /", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebUrlsReachTheOpener(string? url, bool opens)
    {
        Assert.Equal(opens, _services.OpenUrl(url));
        if (!opens)
        {
            // A refusal has to show twice: nothing was handed to the starter, and the log says
            // why.
            Assert.Empty(_started);
            Assert.Contains(_log.Recent(), l => l.StartsWith("link refused", StringComparison.Ordinal));
            return;
        }
        var psi = Assert.Single(_started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // ProcessStartInfo accepts either Arguments or ArgumentList, not both. With the URL as one
        // list entry and no shell, an `&` in a query needs no quoting.
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new Uri(url!).AbsoluteUri, Assert.Single(psi.ArgumentList));
    }

    [Fact]
    public void AHeadlessRunLogsTheLinkAndNeverStartsTheOpener()
    {
        var services = new DesktopServices(_log, DataPaths.Resolve(_dir.Path), psi => { _started.Add(psi); return true; }, headless: true);
        // Headless counts as success although nothing starts; the log line is the only trace.
        Assert.True(services.OpenUrl("https://example.org/a"));
        Assert.Empty(_started);
        Assert.True(_log.HasLine("link not opened (no window): https://example.org/a"));
    }

    [Fact]
    public void AnOpenerThatFailsIsReported()
    {
        var services = new DesktopServices(_log, DataPaths.Resolve(_dir.Path), _ => false);
        Assert.False(services.OpenUrl("https://example.org/"));
        Assert.True(_log.HasLine("link could not be opened: https://example.org/"));
    }

    [Fact]
    public void FileNamesResolveInsideTheScreenshotsFolderOnly()
    {
        string screens = Path.Combine(_dir.Path, "screenshots");
        File.WriteAllText(Path.Combine(screens, "screenshot1.png"), "x");
        File.WriteAllText(Path.Combine(_dir.Path, "outside.png"), "x");

        Assert.True(_services.FileExists("screenshot1.png"));
        Assert.True(_services.FileExists(Path.Combine(screens, "screenshot1.png")));
        Assert.False(_services.FileExists("screenshot2.png"));
        Assert.False(_services.FileExists("../outside.png"));
        Assert.False(_services.FileExists(Path.Combine(_dir.Path, "outside.png")));
        // `sub/..` cancels out and the second `..` leaves the folder, so the path must be judged
        // after it is resolved.
        Assert.False(_services.FileExists("sub/../../outside.png"));
        Assert.False(_services.FileExists(""));

        _services.CaptureScreen("screenshot2.png");
        _services.CaptureScreen("../escape.png");
        Assert.Equal([Path.Combine(screens, "screenshot2.png")], _services.PendingCaptures);
        Assert.True(_log.HasLine("screen capture refused (outside the screenshots folder): ../escape.png"));
    }
}
