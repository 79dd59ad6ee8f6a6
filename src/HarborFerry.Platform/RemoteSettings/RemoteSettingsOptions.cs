namespace HarborFerry.Platform.RemoteSettings;

/// <summary>Where remote settings come from and where the last good values are kept.</summary>
public sealed record RemoteSettingsOptions
{
    public const string EnvironmentVariable = "HARBORFERRY_REMOTE_SETTINGS";
    public const string CommandLineOption = "--remote-settings";
    public const string CacheFileName = "remote-settings.json";

    /// <summary>The bundled defaults (content/ads/remote-defaults.json): the source when no URL is set.</summary>
    public string? DefaultsFile { get; init; }
    /// <summary>Folder of the cache of the last good values; null keeps nothing on disk.</summary>
    public string? CacheFolder { get; init; }
    /// <summary>False for a run that cannot save: the cache is read but never written.</summary>
    public bool WriteCache { get; init; } = true;
    /// <summary>
    /// Server URL (https, or http to a loopback host only) or a local file (a file:// URL or a path).
    /// Null or refused: the bundled defaults are the source.
    /// </summary>
    public string? Url { get; init; }
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);
    public int MaxBytes { get; init; } = 64 * 1024;

    /// <summary>The URL from <c>--remote-settings URL</c>, else from the environment variable, else null.</summary>
    public static string? UrlFrom(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        for (int i = 0; i < args.Count - 1; i++)
            if (args[i] == CommandLineOption && !string.IsNullOrWhiteSpace(args[i + 1])) return args[i + 1];
        var env = environment(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(env) ? null : env.Trim();
    }

    /// <summary>
    /// Accepts https anywhere and http only to a loopback host (plain text is fine on the machine itself).
    /// Anything else is refused with the reason.
    /// </summary>
    public static bool TryValidateUrl(string url, out Uri? uri, out string reason)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) { reason = "not an absolute URL"; return false; }
        if (!string.IsNullOrEmpty(u.UserInfo)) { reason = "credentials in the URL are not allowed"; return false; }
        if (u.Scheme == Uri.UriSchemeHttps) { uri = u; reason = ""; return true; }
        if (u.Scheme == Uri.UriSchemeHttp)
        {
            if (u.IsLoopback) { uri = u; reason = ""; return true; }
            reason = "http is allowed only for loopback hosts; use https";
            return false;
        }
        reason = $"scheme '{u.Scheme}' is not allowed; use https";
        return false;
    }

    /// <summary>A local file named by a file:// URL or a plain path (no scheme), else null.</summary>
    public static string? LocalFile(string source)
    {
        if (source.Contains("://", StringComparison.Ordinal))
            return Uri.TryCreate(source, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;
        return Path.GetFullPath(source);
    }

    /// <summary>Scheme, host and port only, for log lines (a path or query may carry a token).</summary>
    public static string Describe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && !u.IsFile ? $"{u.Scheme}://{u.Host}:{u.Port}" : "(unparsable URL)";
}
