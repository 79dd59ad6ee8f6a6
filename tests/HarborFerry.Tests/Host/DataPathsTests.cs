/*
 * Checks how the game's data, state and cache folders are chosen and when the choice is refused.
 * Resolve gets the explicit folder, the variable lookup and the home folder as arguments, so the
 * tests feed it made-up environments and leave the real one alone. Folders are created on disk in
 * the one test that goes on to TryOpen.
 */
using HarborFerry.Platform.Services;

namespace HarborFerry.Tests.Host;

public class DataPathsTests
{
    /// <summary>
    /// In the third row the empty, bare relative and dot-relative values all fall back to the
    /// defaults under the home folder, just as unset ones do in the first.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/u/.local/share/harbor-ferry", "/home/u/.local/state/harbor-ferry", "/home/u/.cache/harbor-ferry")]
    [InlineData("/d", "/s", "/c", "/d/harbor-ferry", "/s/harbor-ferry", "/c/harbor-ferry")]
    [InlineData("", "rel/state", "./c", "/home/u/.local/share/harbor-ferry", "/home/u/.local/state/harbor-ferry", "/home/u/.cache/harbor-ferry")]
    public void XdgFoldersAreUsedWhenAbsolute(string? data, string? state, string? cache, string wantData, string wantState, string wantCache)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = state, ["XDG_CACHE_HOME"] = cache };
        var p = DataPaths.Resolve(null, k => env.GetValueOrDefault(k), "/home/u");
        Assert.Equal((wantData, wantState, wantCache, wantData + "/screenshots"), (p.Data, p.State, p.Cache, p.Screenshots));
    }

    [Fact]
    public void DataDirHoldsEverythingAndFoldersAreCreated()
    {
        using var dir = new TempDir();
        string root = Path.Combine(dir.Path, "game");
        // The lookup answers every variable with an absolute path, which would be used if the
        // explicit folder did not take precedence.
        var p = DataPaths.Resolve(root, _ => "/ignored", "/home/u");
        Assert.Equal(DataFolders.Outcome.Ready, DataFolders.TryOpen(p, out var opened, out string refusal));
        // Keeps the opened folders held until the test ends; being declared after the temporary
        // folder, they are released before it.
        using var _ = opened;
        Assert.Equal("", refusal);
        Assert.Equal(Path.Combine(root, "settings.json"), p.SettingsFile);
        foreach (var folder in new[] { p.Data, p.State, p.Cache, p.Screenshots })
        {
            Assert.StartsWith(root, folder);
            Assert.True(Directory.Exists(folder), folder);
        }
    }

    /// <summary>
    /// The account's home is the fallback and must be absolute too, so the last row ends with null.
    /// A tilde is not expanded; it counts as relative.
    /// </summary>
    [Theory]
    [InlineData("/home/p", "/home/acct", "/home/p")]
    [InlineData("", "/home/acct", "/home/acct")]
    [InlineData(null, "/home/acct", "/home/acct")]
    [InlineData("~", "/home/acct", "/home/acct")]
    [InlineData(".", "/home/acct", "/home/acct")]
    [InlineData("x", "/home/acct", "/home/acct")]
    [InlineData("x", null, null)]
    [InlineData("x", "relative", null)]
    public void AHomeThatIsEmptyOrRelativeCountsAsUnset(string? home, string? account, string? want)
    {
        // The cases use Unix-style absolute paths, so on Windows the test returns without checking
        // them.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(want, UserHome.Find(home, account));
    }

    [Fact]
    public void WithoutAHomeOrWithANameThatIsNotUtf8TheFoldersAreRefused()
    {
        var e = Assert.Throws<DataPathsException>(() => DataPaths.Resolve(null, _ => null, null));
        Assert.Contains("no home folder", e.Message);
        // An absolute XDG folder for each kind needs no home.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/d", ["XDG_STATE_HOME"] = "/s", ["XDG_CACHE_HOME"] = "/c" };
        Assert.Equal("/d/harbor-ferry", DataPaths.Resolve(null, k => env.GetValueOrDefault(k), null).Data);
        // Bytes that are not UTF-8 reach the game as U+FFFD.
        Assert.Contains("cannot be represented", Assert.Throws<DataPathsException>(() => DataPaths.Resolve("/tmp/x\uFFFD", _ => null, null)).Message);
        // The same lookup succeeded a moment ago. Changing this one value makes it throw, so the
        // name check covers folders from variables as well as the explicit one.
        env["XDG_DATA_HOME"] = "/d\uFFFD";
        Assert.Throws<DataPathsException>(() => DataPaths.Resolve(null, k => env.GetValueOrDefault(k), null));
    }
}
