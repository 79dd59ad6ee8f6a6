using HarborFerry.Platform.Files;

namespace HarborFerry.Platform.Services;

/// <summary>
/// The data folders made ready for one run: each checked to be private to this account, created owner-only
/// when missing, and locked so a second copy of the game cannot share them. When they cannot be written
/// the run goes on without saving (<see cref="ReadOnly"/>).
/// </summary>
public sealed class DataFolders : IDisposable
{
    public enum Outcome { Ready, Refused, Busy }

    readonly List<FolderLock> _locks = new();

    DataFolders(DataPaths paths) => Paths = paths;

    public DataPaths Paths { get; }

    /// <summary>True when nothing can be saved this run (a read-only folder or disk).</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>The one line that says the run will not save, or null.</summary>
    public string? ReadOnlyNotice => ReadOnly ? $"data folder {UserHome.Shorten(Paths.Data)} is read-only: playing without saving this run" : null;

    /// <summary>
    /// Checks, creates and locks the folders. <see cref="Outcome.Refused"/> and <see cref="Outcome.Busy"/> come
    /// with the one line to show; a busy folder is found before anything is created or opened for writing.
    /// </summary>
    public static Outcome TryOpen(DataPaths paths, out DataFolders? folders, out string message)
    {
        var f = new DataFolders(paths);
        folders = null;
        message = "";
        // Every folder that exists is checked before any is made, so a refused run leaves nothing behind.
        foreach (var dir in new[] { paths.Data, paths.State, paths.Cache, paths.Screenshots })
            if (PrivateFolder.Problem(dir) is { } problem)
            {
                message = $"data folder refused: {UserHome.Shorten(problem)}";
                return Outcome.Refused;
            }
        if (!f.Prepare(paths.Data, lockIt: true, out message, out bool busy)) { f.Dispose(); return busy ? Outcome.Busy : Outcome.Refused; }
        foreach (var sub in new[] { paths.State, paths.Cache, paths.Screenshots })
        {
            // Folders outside the data folder (separate XDG homes) are shared the same way, so they are locked too.
            bool outside = !IsUnder(sub, paths.Data);
            if (!f.Prepare(sub, lockIt: outside && sub != paths.Screenshots, out message, out busy)) { f.Dispose(); return busy ? Outcome.Busy : Outcome.Refused; }
        }
        if (!f.ReadOnly)
            foreach (var dir in new[] { paths.Data, paths.State, paths.Cache, paths.Screenshots })
                if (!PrivateFolder.IsWritable(dir)) f.ReadOnly = true;
        folders = f;
        return Outcome.Ready;
    }

    bool Prepare(string dir, bool lockIt, out string message, out bool busy)
    {
        busy = false;
        message = "";
        if (PrivateFolder.Problem(dir) is { } problem)
        {
            message = $"data folder refused: {UserHome.Shorten(problem)}";
            return false;
        }
        if (Directory.Exists(dir)) return !lockIt || Lock(dir, out message, out busy);
        if (ReadOnly) return true;
        if (!PrivateFolder.TryCreate(dir, out _)) { ReadOnly = true; return true; }
        // Made just now: check what was made (a link planted in between would show here) and lock it.
        if (PrivateFolder.Problem(dir) is { } made)
        {
            message = $"data folder refused: {UserHome.Shorten(made)}";
            return false;
        }
        return !lockIt || Lock(dir, out message, out busy);
    }

    bool Lock(string dir, out string message, out bool busy)
    {
        message = "";
        var taken = FolderLock.TryTake(dir, out busy);
        if (taken != null) { _locks.Add(taken); return true; }
        if (!busy) return true; // a folder that cannot be locked (an odd file system) is still usable
        message = $"another copy of HarborFerry is running on the data folder {UserHome.Shorten(dir)}; close it first";
        return false;
    }

    static bool IsUnder(string path, string root)
    {
        string r = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(r, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        foreach (var l in _locks) l.Dispose();
        _locks.Clear();
    }
}
