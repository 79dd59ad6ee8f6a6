using System.Diagnostics;

namespace HarborFerry.Platform.Services;

/// <summary>
/// Platform services of the desktop game. Links open with the system opener, given the URL as its one
/// argument (never through a shell). File tests and screen captures by bare name live in the screenshots
/// folder; a name that climbs out of it is refused. A run without a window (<c>headless</c>) never starts
/// the opener: it logs the link instead.
/// </summary>
public class DesktopServices : PlatformServices
{
    public const string Opener = "xdg-open";

    readonly string _screens;
    readonly Func<ProcessStartInfo, bool> _start;
    readonly bool _headless;

    /// <param name="start">Starts the opener; tests pass a recorder. Default: <see cref="Process.Start(ProcessStartInfo)"/>.</param>
    /// <param name="headless">True for a run without a window: links are logged, not opened.</param>
    public DesktopServices(DebugLog log, DataPaths paths, Func<ProcessStartInfo, bool>? start = null, bool headless = false) : base(log)
    {
        _screens = Path.GetFullPath(paths.Screenshots);
        _start = start ?? StartProcess;
        _headless = headless;
    }

    public override bool OpenUrl(string? url)
    {
        if (!IsSafeWebUrl(url, out var uri))
        {
            Log.Write($"link refused (only http and https open): {url}");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (_headless)
        {
            Log.Write($"link not opened (no window): {uri.AbsoluteUri}");
            return true;
        }
        if (_start(BuildOpenCommand(uri))) return true;
        Log.Write($"link could not be opened: {uri.AbsoluteUri}");
        return false;
    }

    /// <summary>An absolute http or https URL with a host and no white space or control characters.</summary>
    public static bool IsSafeWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || !IsWebUrl(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        uri = new Uri(url, UriKind.Absolute);
        return true;
    }

    /// <summary>The opener with the escaped URL as its single argument; no shell is involved.</summary>
    public static ProcessStartInfo BuildOpenCommand(Uri uri)
    {
        var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardInput = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    public override bool FileExists(string path) => TryResolve(path, out var full) && File.Exists(full);

    public override void CaptureScreen(string path)
    {
        if (Path.IsPathRooted(path)) base.CaptureScreen(path);
        else if (TryResolve(path, out var full)) base.CaptureScreen(full);
        else Log.Write($"screen capture refused (outside the screenshots folder): {path}");
    }

    /// <summary>Resolves a name against the screenshots folder; false when the result lies outside it.</summary>
    public bool TryResolve(string name, out string full)
    {
        full = "";
        if (string.IsNullOrEmpty(name) || name.IndexOf('\0') >= 0) return false;
        string candidate = Path.GetFullPath(Path.Combine(_screens, name));
        string root = Path.EndsInDirectorySeparator(_screens) ? _screens : _screens + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(root, StringComparison.Ordinal)) return false;
        full = candidate;
        return true;
    }

    static bool StartProcess(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
