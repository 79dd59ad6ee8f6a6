using System.Diagnostics;
using System.Text;
using HarborFerry.Tests.Host;

namespace HarborFerry.Tests.Quality;

/// <summary>
/// The game as a child process in a hostile environment: a second copy on the same folder, links planted in
/// it, FIFOs and devices in place of files, folders of another user, a console that cannot be written, a
/// read-only folder. Each run has a time-out, so a start-up that blocks fails instead of hanging the tests.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class HostileFilesTests
{
    static GameProcess.Result Game(params string[] args) => new GameProcess { Args = args }.Run();

    static string Scenario(TempDir dir, string text, string name = "s.txt")
    {
        File.WriteAllText(dir.File(name), text);
        return dir.File(name);
    }

    static void Mkfifo(string path) => Assert.Equal(0, Process.Start("mkfifo", [path])!.WaitForExitAndCode());

    [Fact]
    public async Task ASecondCopyOnTheSameFolderSaysSoInOneLineAndTouchesNothingAndTheLockDiesWithKill9()
    {
        using var dir = new TempDir();
        string data = dir.File("game");
        var first = new GameProcess { Args = ["--headless", "--data-dir", data] };
        using var p = Process.Start(first.StartInfo())!;
        try
        {
            // An endless headless run says how to stop it before anything else.
            Assert.Equal(HarborFerry.GameBootstrap.EndlessHeadlessLine, await FirstLine(p));
            string before = GameProcess.Listing(data);

            var second = Game("--headless", "--frames", "3", "--data-dir", data);
            Assert.Equal(2, second.Code);
            Assert.Contains("another copy of HarborFerry is running on the data folder", Assert.Single(second.ErrorLines));
            Assert.Equal(before, GameProcess.Listing(data));
            if (GameProcess.HasXvfb)
            {
                // In a window the same line, after a message screen (closed here by the frame limit).
                var windowed = new GameProcess { Args = ["--frames", "20", "--data-dir", data], InWindow = true }.Run();
                Assert.Equal(2, windowed.Code);
                Assert.Single(windowed.ErrorLines, l => l.Contains("another copy of HarborFerry is running"));
                Assert.Equal(before, GameProcess.Listing(data));
            }
        }
        finally
        {
            p.Kill(); // SIGKILL
            p.WaitForExit();
        }
        Assert.Equal(0, Game("--headless", "--frames", "3", "--data-dir", data).Code);
    }

    [Fact]
    public async Task SigtermEndsAnEndlessRunTheNormalWay()
    {
        using var dir = new TempDir();
        using var p = Process.Start(new GameProcess { Args = ["--headless", "--data-dir", dir.File("game")] }.StartInfo())!;
        try
        {
            Assert.Equal(HarborFerry.GameBootstrap.EndlessHeadlessLine, await FirstLine(p));
            Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(p.WaitForExit(30_000));
            Assert.Equal(0, p.ExitCode);
        }
        finally { if (!p.HasExited) p.Kill(); }
    }

    // The first line of the child's output, or a failure after a minute (an older build prints nothing).
    static async Task<string?> FirstLine(Process p)
    {
        try { return await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
        catch (TimeoutException) { return "(nothing within 60 s)"; }
    }

    [Fact]
    public void LinksPlantedInTheDataFolderAreNeverWrittenThrough()
    {
        using var dir = new TempDir();
        string data = dir.File("game");
        foreach (var sub in new[] { "", "state", "cache" }) Directory.CreateDirectory(Path.Combine(data, sub), SafeModes.Private);
        var victims = new Dictionary<string, string>();
        foreach (var name in new[] { "state/debug.log", "settings.json.tmp", "analytics.jsonl", "cache/remote-settings.json.tmp", "cache/remote-settings.json" })
        {
            string victim = dir.File("victim-" + name.Replace('/', '-'));
            File.WriteAllText(victim, "someone else's " + name);
            victims[victim] = File.ReadAllText(victim);
            File.CreateSymbolicLink(Path.Combine(data, name), victim);
        }
        File.WriteAllText(dir.File("remote.json"), """{ "AdsEnabled": true }""");
        string s = Scenario(dir, """
            store int Privacy 1
            store int level 4
            load Menu
            frames 30
            expect setting level = 4
            """);
        var r = Game("--headless", "--data-dir", data, "--scenario", s, "--remote-settings", dir.File("remote.json"));
        Assert.Equal(0, r.Code);
        foreach (var (victim, text) in victims) Assert.Equal(text, File.ReadAllText(victim));
        Assert.Contains("debug log file unavailable", r.Stderr);

        if (!GameProcess.HasXvfb) return;
        // A screen capture in a window replaces a link in its place instead of writing through it.
        string picture = dir.File("victim-picture");
        File.WriteAllText(picture, "someone else's picture");
        Directory.CreateDirectory(Path.Combine(data, "screenshots"), SafeModes.Private);
        File.CreateSymbolicLink(Path.Combine(data, "screenshots", "shot.png"), picture);
        string shot = Scenario(dir, "frames 5\nscreenshot shot.png\nframes 2\n", "shot.txt");
        var w = new GameProcess { Args = ["--data-dir", data, "--scenario", shot], InWindow = true }.Run();
        Assert.Equal(0, w.Code);
        Assert.Equal("someone else's picture", File.ReadAllText(picture));
        var taken = new FileInfo(Path.Combine(data, "screenshots", "shot.png"));
        Assert.True(taken.LinkTarget == null && taken.Length > 1000);
    }

    [Fact]
    public void FifosAndDevicesInPlaceOfFilesAreRefusedWithoutBlocking()
    {
        using var dir = new TempDir();
        string data = dir.File("game");
        foreach (var sub in new[] { "", "state", "cache" }) Directory.CreateDirectory(Path.Combine(data, sub), SafeModes.Private);
        Mkfifo(Path.Combine(data, "settings.json"));
        Mkfifo(Path.Combine(data, "cache", "remote-settings.json"));
        string s = Scenario(dir, "store int level 2\nframes 5\nexpect setting level = 2\n");

        var r = Game("--headless", "--data-dir", data, "--scenario", s, "--remote-settings", "/dev/zero");
        Assert.Equal(0, r.Code);
        Assert.Contains("settings file unreadable (it is a FIFO, not a regular file); moved to settings.json.corrupt-1", r.Stdout);
        Assert.Contains("remote settings: cache ", r.Stdout);
        Assert.Contains("ignored: it is a FIFO, not a regular file", r.Stdout);
        Assert.Contains("source file /dev/zero ignored: it is a character device, not a regular file", r.Stdout);

        string fifo = dir.File("scenario.fifo");
        Mkfifo(fifo);
        foreach (var (scenario, what) in new[] { ("/dev/zero", "a character device"), (fifo, "a FIFO") })
        {
            var bad = Game("--headless", "--data-dir", data, "--scenario", scenario);
            Assert.Equal(2, bad.Code);
            Assert.Contains($"cannot read: it is {what}, not a regular file", Assert.Single(bad.ErrorLines));
        }
    }

    [Theory]
    [InlineData(">&-")]             // stdout closed
    [InlineData(">/dev/full")]      // stdout on a full disk
    [InlineData(">/dev/full 2>&1")] // both
    public void AConsoleThatCannotBeWrittenStopsNeitherTheGameNorASave(string redirect)
    {
        using var dir = new TempDir();
        // The screenshot step prints a line in a headless run before the save is asked for.
        string s = Scenario(dir, "screenshot a.png\nframes 2\nstore int level 5\nframes 2\n");
        var r = new GameProcess { Args = ["--headless", "--data-dir", dir.File("game"), "--scenario", s], Redirect = redirect }.Run();
        Assert.Equal(0, r.Code);
        Assert.Contains("\"v\": 5", File.ReadAllText(Path.Combine(dir.File("game"), "settings.json")));
    }

    [Fact]
    public async Task ABrokenPipeOnStdoutStopsNeitherTheGameNorASave()
    {
        using var dir = new TempDir();
        string s = Scenario(dir, "screenshot a.png\nframes 2\nstore int level 6\nframes 2\n");
        var psi = new GameProcess { Args = ["--headless", "--data-dir", dir.File("game"), "--scenario", s] }.StartInfo();
        using var p = Process.Start(psi)!;
        p.StandardOutput.Close(); // the reader goes away: the next write gets EPIPE
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.DoesNotContain("Unhandled", await err);
        Assert.Contains("\"v\": 6", File.ReadAllText(Path.Combine(dir.File("game"), "settings.json")));
    }

    [Fact]
    public void ADataFolderNameThatIsNotUtf8IsRefusedAndNothingIsCreated()
    {
        using var dir = new TempDir();
        var r = new GameProcess { Args = ["--headless", "--frames", "2", "--data-dir"], Redirect = $"\"$(printf '{dir.Path}/x\\377')\"" }.Run();
        Assert.Equal(2, r.Code);
        Assert.Contains("cannot be represented", Assert.Single(r.ErrorLines));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void FoldersOfAnotherUserOrWritableByOthersAreRefusedWithOneLine()
    {
        using var dir = new TempDir();
        var cases = new List<(string Folder, string Said)>
        {
            (dir.File("open"), "writable by others (mode 777)"),
            (dir.File("sub"), "writable by others (mode 757)"),
        };
        Directory.CreateDirectory(dir.File("open"), (UnixFileMode)0x1FF);
        File.SetUnixFileMode(dir.File("open"), (UnixFileMode)0x1FF);
        Directory.CreateDirectory(dir.File("sub"), SafeModes.Private);
        Directory.CreateDirectory(dir.File("sub/state"), SafeModes.Private);
        File.SetUnixFileMode(dir.File("sub/state"), (UnixFileMode)0x1EF);
        if (GameProcess.IsRoot)
        {
            // Group 100 is no account's primary group, so others may be in it.
            Directory.CreateDirectory(dir.File("group"), SafeModes.Private);
            File.SetUnixFileMode(dir.File("group"), (UnixFileMode)0x1F8);
            Chown(dir.File("group"), 0, gid: 100);
            cases.Add((dir.File("group"), "writable by its group (mode 770), and gid 100 is not this user's private group"));
            Directory.CreateDirectory(dir.File("theirs"), SafeModes.Private);
            Chown(dir.File("theirs"), GameProcess.OtherUser);
            cases.Add((dir.File("theirs"), $"belongs to another user (uid {GameProcess.OtherUser}"));
            Directory.CreateDirectory(dir.File("theirsub"), SafeModes.Private);
            Directory.CreateDirectory(dir.File("theirsub/cache"), SafeModes.Private);
            Chown(dir.File("theirsub/cache"), GameProcess.OtherUser);
            cases.Add((dir.File("theirsub"), $"theirsub/cache belongs to another user (uid {GameProcess.OtherUser}"));
        }
        foreach (var (folder, said) in cases)
        {
            string before = GameProcess.Listing(dir.Path);
            var r = Game("--headless", "--frames", "2", "--data-dir", folder);
            Assert.Equal(2, r.Code);
            var line = Assert.Single(r.ErrorLines);
            Assert.StartsWith("HarborFerry: data folder refused: ", line);
            Assert.Contains(said, line);
            Assert.Equal(before, GameProcess.Listing(dir.Path));
        }
    }

    [Fact]
    public void AnotherUserIdRefusesOurFolderAndPlaysInItsOwn()
    {
        if (!GameProcess.CanSwitchUser) return; // needs root to start a child under another user id
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("ours"), SafeModes.Private);
        File.SetUnixFileMode(dir.File("ours"), (UnixFileMode)0x1ED); // 755: others may enter, not write
        Directory.CreateDirectory(dir.File("theirs"), SafeModes.Private);
        Chown(dir.File("theirs"), GameProcess.OtherUser);
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1ED);
        string s = Scenario(dir, "store int level 3\nframes 2\nexpect setting level = 3\n");
        File.SetUnixFileMode(s, (UnixFileMode)0x1A4);

        var refused = new GameProcess { Args = ["--headless", "--frames", "2", "--data-dir", dir.File("ours")], AsUser = GameProcess.OtherUser }.Run();
        Assert.Equal(2, refused.Code);
        Assert.Contains("belongs to another user (uid 0, this is uid 65534)", Assert.Single(refused.ErrorLines));

        var own = new GameProcess { Args = ["--headless", "--data-dir", dir.File("theirs"), "--scenario", s], AsUser = GameProcess.OtherUser }.Run();
        Assert.Equal(0, own.Code);
        Assert.True(File.Exists(Path.Combine(dir.File("theirs"), "settings.json")));
    }

    [Fact]
    public void AFreshReadOnlyFolderPlaysWithoutSavingAndSaysSoOnce()
    {
        if (!GameProcess.CanSwitchUser) return; // root writes anywhere; the read-only run needs another user id
        using var dir = new TempDir();
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1ED);
        string fresh = dir.File("fresh"), broken = dir.File("broken");
        foreach (var f in new[] { fresh, broken }) Directory.CreateDirectory(f, SafeModes.Private);
        File.WriteAllText(Path.Combine(broken, "settings.json"), "{ not json");
        foreach (var f in new[] { fresh, broken })
        {
            Chown(f, GameProcess.OtherUser);
            Chown(Path.Combine(f, "settings.json"), GameProcess.OtherUser, mayBeMissing: true);
            File.SetUnixFileMode(f, (UnixFileMode)0x16D); // 555
        }
        string s = Scenario(dir, "store int level 3\nframes 2\nexpect setting level = 3\n");
        File.SetUnixFileMode(s, (UnixFileMode)0x1A4);

        foreach (var folder in new[] { fresh, broken })
        {
            string before = GameProcess.Listing(folder);
            var r = new GameProcess { Args = ["--headless", "--data-dir", folder, "--scenario", s], AsUser = GameProcess.OtherUser }.Run();
            Assert.Equal(0, r.Code);
            Assert.Single(r.Stdout.Split('\n'), l => l.Contains("is read-only: playing without saving this run"));
            Assert.DoesNotContain("moved to", r.Stdout);
            Assert.Equal(before, GameProcess.Listing(folder));
        }
    }

    [Fact]
    public void AFolderWritableByTheUsersPrivateGroupIsAccepted()
    {
        // A umask of 002 makes folders like these; root's group is its own on the systems we run on.
        if (!GameProcess.IsRoot) return;
        using var dir = new TempDir();
        string data = dir.File("game");
        foreach (var sub in new[] { "", "state" })
        {
            Directory.CreateDirectory(Path.Combine(data, sub), SafeModes.Private);
            File.SetUnixFileMode(Path.Combine(data, sub), (UnixFileMode)0x1FD); // 775
        }
        string s = Scenario(dir, "store int level 3\nframes 2\nexpect setting level = 3\n");
        var r = Game("--headless", "--data-dir", data, "--scenario", s);
        Assert.True(r.Code == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
    }

    const string Passwd = """
        root:x:0:0:root:/root:/bin/bash
        # a comment and a blank line

        ann:x:1000:1000:Ann:/home/ann:/bin/bash
        bob:x:1001:1001:Bob:/home/bob:/bin/bash
        _apt:x:42:65534::/nonexistent:/usr/sbin/nologin
        nobody:x:65534:65534:nobody:/nonexistent:/usr/sbin/nologin
        """;

    public static TheoryData<uint, uint, string, bool> GroupCases => new()
    {
        // gid, uid, the group file, private to that user
        { 1000, 1000, "ann:x:1000:", true },                              // user private group, no listed members
        { 1000, 1000, "ann:x:1000:ann", true },                           // lists only its user
        { 1000, 1000, "ann:x:1000:ann,bob", false },                      // bob is in it too
        { 1000, 1000, "ann:x:1000:bob", false },
        { 1000, 1000, "users:x:100:ann\nann:x:1000:", true },            // other groups do not matter
        { 100, 1000, "users:x:100:", false },                             // not ann's primary group
        { 100, 1000, "users:x:100:ann", false },
        { 1000, 1000, "", false },                                        // the group is not listed
        { 1000, 1000, "ann:x:1000:\nann2:x:1000:bob", false },           // a second entry of the same gid
        { 1000, 1000, "ann:x:1000:\n+:::", false },                      // a directory service may add members
        { 65534, 65534, "nogroup:x:65534:", false },                      // _apt's primary group too
        { 2000, 2000, "carl:x:2000:", false },                            // carl is not in passwd
        { 0, 0, "root:x:0:", true },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void AGroupIsPrivateOnlyWhenItsUserIsItsOnlyMember(uint gid, uint uid, string group, bool expected) =>
        Assert.Equal(expected, HarborFerry.Platform.Files.PrivateGroup.Holds(gid, uid, Passwd, group));

    [Fact]
    public void AnUnreadablePasswdLineMakesNoGroupPrivate() =>
        Assert.False(HarborFerry.Platform.Files.PrivateGroup.Holds(1000, 1000, Passwd + "\n+::::::", "ann:x:1000:"));

    static void Chown(string path, uint uid, bool mayBeMissing = false, uint? gid = null)
    {
        if (mayBeMissing && !File.Exists(path)) return;
        Assert.Equal(0, Process.Start("chown", [$"{uid}:{gid ?? uid}", path])!.WaitForExitAndCode());
    }
}

static class SafeModes
{
    public const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
}

static class ProcessExtensions
{
    public static int WaitForExitAndCode(this Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
