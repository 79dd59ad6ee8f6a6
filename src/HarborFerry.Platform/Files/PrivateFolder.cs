namespace HarborFerry.Platform.Files;

/// <summary>
/// A folder only this account may change: owned by the effective user and not writable by group or others,
/// the way careful tools treat their private folders. Anything else could hold files planted by someone else.
/// </summary>
public static class PrivateFolder
{
    /// <summary>Why the existing folder must not be used, or null when it is fine (or missing).</summary>
    public static string? Problem(string path)
    {
        if (!Posix.Available) return null;
        int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_NONBLOCK, 0, out int errno);
        if (fd < 0)
            return errno == Posix.ENOENT ? null
                : errno == Posix.ENOTDIR ? $"{path} is not a folder"
                : $"{path} cannot be opened: {Posix.Describe(errno)}";
        try
        {
            if (!Posix.TryStat(fd, out var st, out errno)) return $"{path} cannot be checked: {Posix.Describe(errno)}";
            uint me = Posix.geteuid();
            if (st.Uid != me) return $"{path} belongs to another user (uid {st.Uid}, this is uid {me}); refusing to use it";
            if ((st.Mode & 0x12) != 0)
                return $"{path} is writable by {((st.Mode & 0x2) != 0 ? "others" : "its group")} (mode {Convert.ToString(st.Mode & 0xFFF, 8)}); refusing to use it (chmod go-w fixes it)";
            return null;
        }
        finally { Posix.close(fd); }
    }

    /// <summary>
    /// Creates the folder owner-only when missing. True when it exists afterwards; false with the reason when
    /// it could not be made (a read-only parent, say).
    /// </summary>
    public static bool TryCreate(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path)) return true;
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, SafeFile.PrivateFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>True when this process may create files in the folder.</summary>
    public static bool IsWritable(string path) => !Posix.Available ? true : Posix.access(path, Posix.W_OK) == 0;
}

/// <summary>
/// An exclusive lock on a folder held for the life of the process: flock on the folder itself, so no lock file
/// is needed (a read-only folder can be locked too) and the kernel lets go when the process dies, kill -9 included.
/// </summary>
public sealed class FolderLock : IDisposable
{
    int _fd;

    FolderLock(int fd) => _fd = fd;

    /// <summary>The lock, or null: <paramref name="busy"/> when another process holds it, else it could not be taken.</summary>
    public static FolderLock? TryTake(string folder, out bool busy)
    {
        busy = false;
        if (!Posix.Available) return new FolderLock(-1);
        int fd = Posix.Open(folder, Posix.O_RDONLY | Posix.O_DIRECTORY, 0, out _);
        if (fd < 0) return null;
        if (Posix.flock(fd, Posix.LOCK_EX | Posix.LOCK_NB) == 0) return new FolderLock(fd);
        busy = System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == Posix.EWOULDBLOCK;
        Posix.close(fd);
        return null;
    }

    public void Dispose()
    {
        if (_fd >= 0) Posix.close(_fd);
        _fd = -1;
    }
}
