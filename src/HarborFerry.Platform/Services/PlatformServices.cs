namespace HarborFerry.Platform.Services;

/// <summary>Application services: open a URL, quit, file test, screen capture requests.</summary>
public class PlatformServices(DebugLog log)
{
    protected DebugLog Log { get; } = log;

    /// <summary>Set once quit was asked for; the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Screen captures asked for this frame; the window host writes them after drawing.</summary>
    public List<string> PendingCaptures { get; } = new();

    /// <summary>URLs handed to the system so far (the headless host opens nothing).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>A short notice the window shows in a corner for the run (a read-only data folder, say), or null.</summary>
    public string? Notice { get; set; }

    public virtual void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https URL with the system; anything else is refused with a log line.</summary>
    public virtual bool OpenUrl(string? url)
    {
        if (!IsWebUrl(url))
        {
            Log.Write($"link refused (only http and https open): {url}");
            return false;
        }
        OpenedUrls.Add(url!);
        return true;
    }

    public static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host);

    public virtual bool FileExists(string path) => File.Exists(path);

    /// <summary>Asks for a PNG of the screen at the end of this frame.</summary>
    public virtual void CaptureScreen(string path) => PendingCaptures.Add(path);
}
