using System.Diagnostics;

namespace HarborFerry.Tests.Host;

/// <summary>
/// The built game as a child process, the way a player's shell starts it: its exit code and what it wrote.
/// A shell prefix can change the descriptors it gets (<c>&gt;&amp;-</c>, <c>&gt;/dev/full</c>) and
/// <see cref="AsUser"/> runs it under another user id (tests run as root can do that).
/// </summary>
public sealed record GameProcess
{
    /// <summary>The game next to the tests; HARBORFERRY_GAME_DLL points at another build (to see a test fail on an older one).</summary>
    public static string Dll => System.Environment.GetEnvironmentVariable("HARBORFERRY_GAME_DLL") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "HarborFerry.dll");
    static string Dotnet => System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    public required IReadOnlyList<string> Args { get; init; }
    /// <summary>Shell redirections for the game (for example <c>&gt;&amp;-</c>); null runs it directly.</summary>
    public string? Redirect { get; init; }
    public uint? AsUser { get; init; }
    /// <summary>Runs the game in a window under Xvfb (see <see cref="HasXvfb"/>).</summary>
    public bool InWindow { get; init; }
    public Dictionary<string, string?> Environment { get; init; } = new();
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    public sealed record Result(int Code, string Stdout, string Stderr)
    {
        public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static bool HasXvfb => Window.Xvfb.Installed;

    /// <summary>True when this process may run a child under another user id.</summary>
    public static bool CanSwitchUser => IsRoot && File.Exists("/usr/bin/setpriv");

    public static bool IsRoot => OperatingSystem.IsLinux() && HarborFerry.Platform.Files.Posix.geteuid() == 0;

    /// <summary>The user id tests hand files and runs to: nobody.</summary>
    public const uint OtherUser = 65534;

    public ProcessStartInfo StartInfo()
    {
        var command = new List<string>();
        if (InWindow) command.AddRange(Window.Xvfb.Command());
        if (AsUser is { } uid) command.AddRange(["/usr/bin/setpriv", $"--reuid={uid}", $"--regid={uid}", "--clear-groups"]);
        command.Add(Dotnet);
        command.Add(Dll);
        command.AddRange(Args);
        ProcessStartInfo psi;
        if (Redirect == null)
        {
            psi = new ProcessStartInfo(command[0]);
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        }
        else
        {
            psi = new ProcessStartInfo("/bin/sh");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("exec \"$@\" " + Redirect);
            psi.ArgumentList.Add("sh");
            foreach (var a in command) psi.ArgumentList.Add(a);
        }
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment.Remove("DISPLAY");
        foreach (var (k, v) in Environment)
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        return psi;
    }

    public Result Run() => RunAsync().GetAwaiter().GetResult();

    /// <summary>Runs the game to its end; one still going after <see cref="Timeout"/> is killed and fails the test.</summary>
    public async Task<Result> RunAsync()
    {
        using var p = Process.Start(StartInfo())!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(Timeout);
        try { await p.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the game was still running after {Timeout.TotalSeconds} s: {string.Join(' ', Args)}");
        }
        return new Result(p.ExitCode, await stdout, await stderr);
    }

    /// <summary>Every file and folder under <paramref name="root"/> with its size and change time, to see that a run touched nothing.</summary>
    public static string Listing(string root) => string.Join("\n",
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => new FileInfo(f)).Select(f => $"{f.FullName} {(f.Attributes.HasFlag(FileAttributes.Directory) ? -1 : f.Length)} {f.LastWriteTimeUtc.Ticks}"));
}
