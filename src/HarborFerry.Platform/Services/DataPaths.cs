namespace HarborFerry.Platform.Services;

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

    /// <summary>Resolves the folders from the process environment.</summary>
    public static DataPaths Resolve(string? dataDir) =>
        Resolve(dataDir, Environment.GetEnvironmentVariable, HomeFolder());

    /// <summary>Resolves the folders from a given environment (tests pass their own).</summary>
    public static DataPaths Resolve(string? dataDir, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            string root = Path.GetFullPath(dataDir);
            return new DataPaths(root, Path.Combine(root, "state"), Path.Combine(root, "cache"), Path.Combine(root, "screenshots"));
        }
        string data = Path.Combine(Base(env("XDG_DATA_HOME"), home, ".local/share"), AppFolder);
        string state = Path.Combine(Base(env("XDG_STATE_HOME"), home, ".local/state"), AppFolder);
        string cache = Path.Combine(Base(env("XDG_CACHE_HOME"), home, ".cache"), AppFolder);
        return new DataPaths(data, state, cache, Path.Combine(data, "screenshots"));
    }

    /// <summary>Creates every folder that is missing.</summary>
    public DataPaths EnsureCreated()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(State);
        Directory.CreateDirectory(Cache);
        Directory.CreateDirectory(Screenshots);
        return this;
    }

    // An empty or relative XDG value counts as unset.
    static string Base(string? xdg, string home, string fallback) =>
        !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, fallback);

    static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
