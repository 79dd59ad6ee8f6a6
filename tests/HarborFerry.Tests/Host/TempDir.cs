using HarborFerry.Platform.Files;
using HarborFerry.Platform.Services;

namespace HarborFerry.Tests.Host;

/// <summary>A fresh owner-only folder under the system temp folder (the game refuses one others may write to), removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hf-test-" + Guid.NewGuid().ToString("N"));
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Path);
        else Directory.CreateDirectory(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Data folders made the way the files layer makes them (owner-only), for tests that need them to exist.</summary>
static class TestFolders
{
    public static DataPaths Created(DataPaths paths)
    {
        foreach (var f in new[] { paths.Data, paths.State, paths.Cache, paths.Screenshots })
            if (!PrivateFolder.TryCreate(f, out var problem)) throw new IOException(problem);
        return paths;
    }
}
