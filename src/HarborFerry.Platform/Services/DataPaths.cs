using HarborFerry.Platform.Files;

namespace HarborFerry.Platform.Services;

/// <summary>A data folder the game cannot use; the message is the one line the player sees.</summary>
public sealed class DataPathsException(string message) : Exception(message);

/// <summary>
/// Where the game keeps its files: settings and analytics in the data folder, the debug log in the state
/// folder, the remote-settings cache in the cache folder, screenshots under the data folder. The XDG
/// variables are honoured when they hold an absolute path; <c>--data-dir</c> puts everything under one folder.
/// </summary>
public sealed record DataPaths(string Data, string State, string Cache, string Screenshots)
{
    public const string AppFolder = "harbor-ferry";

    public string SettingsFile => Path.Combine(Data, "settings.json");
    public string LogFile => Path.Combine(State, "debug.log");

    /// <summary>Resolves the folders from the process environment; throws <see cref="DataPathsException"/> when it cannot.</summary>
    public static DataPaths Resolve(string? dataDir) =>
        Resolve(dataDir, Environment.GetEnvironmentVariable, string.IsNullOrEmpty(dataDir) ? UserHome.Folder : null);

    /// <summary>Resolves the folders from a given environment (tests pass their own).</summary>
    public static DataPaths Resolve(string? dataDir, Func<string, string?> env, string? home)
    {
        DataPaths paths;
        if (!string.IsNullOrEmpty(dataDir))
        {
            string root = Path.GetFullPath(dataDir);
            paths = new DataPaths(root, Path.Combine(root, "state"), Path.Combine(root, "cache"), Path.Combine(root, "screenshots"));
        }
        else
        {
            string? data = Base(env("XDG_DATA_HOME"), home, ".local/share");
            string? state = Base(env("XDG_STATE_HOME"), home, ".local/state");
            string? cache = Base(env("XDG_CACHE_HOME"), home, ".cache");
            if (data == null || state == null || cache == null)
                throw new DataPathsException("no home folder (HOME is unset or not an absolute path and the account has none): set HOME or use --data-dir DIR");
            data = Path.Combine(data, AppFolder);
            paths = new DataPaths(data, Path.Combine(state, AppFolder), Path.Combine(cache, AppFolder), Path.Combine(data, "screenshots"));
        }
        // Bytes that are not UTF-8 arrive as U+FFFD: the folder written would not be the one named.
        foreach (var folder in new[] { paths.Data, paths.State, paths.Cache })
            if (folder.Contains('\uFFFD'))
                throw new DataPathsException($"the data folder name cannot be represented (it is not valid UTF-8 text): {UserHome.Shorten(folder)}; use another name");
        return paths;
    }

    // An empty or relative XDG value counts as unset.
    static string? Base(string? xdg, string? home, string fallback) =>
        !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : home == null ? null : Path.Combine(home, fallback);
}

/// <summary>The player's home folder, and paths shown with it as "~" (the folder's name names the player).</summary>
public static class UserHome
{
    static readonly Lazy<string?> Cached = new(() => Find(Environment.GetEnvironmentVariable("HOME"), Posix.Available ? Posix.AccountHome() : null));

    /// <summary>HOME when it is an absolute path, else the account's own home folder, else null.</summary>
    public static string? Folder => Cached.Value;

    /// <summary>The choice <see cref="Folder"/> makes, given HOME and the account's entry.</summary>
    public static string? Find(string? homeVariable, string? accountHome)
    {
        if (IsAbsolute(homeVariable)) return homeVariable;
        if (IsAbsolute(accountHome)) return accountHome;
        return OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : null;
    }

    static bool IsAbsolute(string? p) => !string.IsNullOrEmpty(p) && Path.IsPathRooted(p);

    /// <summary>The text with the home folder's path written as "~".</summary>
    public static string Shorten(string text)
    {
        var home = Folder?.TrimEnd('/');
        return string.IsNullOrEmpty(home) || home.Length < 2 || !text.Contains(home, StringComparison.Ordinal)
            ? text : text.Replace(home, "~", StringComparison.Ordinal);
    }
}
