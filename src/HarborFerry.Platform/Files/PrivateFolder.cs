namespace HarborFerry.Platform.Files;

/// <summary>
/// A folder only this account may change: owned by the effective user, not writable by others, and writable by
/// its group only when that group is the user's own private group (a umask of 002 makes such folders), the way
/// careful tools treat their private folders. Anything else could hold files planted by someone else.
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
            string mode = Convert.ToString(st.Mode & 0xFFF, 8);
            if ((st.Mode & 0x2) != 0) return $"{path} is writable by others (mode {mode}); refusing to use it (chmod go-w fixes it)";
            if ((st.Mode & 0x10) != 0 && !PrivateGroup.Holds(st.Gid, me))
                return $"{path} is writable by its group (mode {mode}), and gid {st.Gid} is not this user's private group; refusing to use it (chmod g-w fixes it)";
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
/// Whether a group belongs to one account alone, as user private groups do: it is the account's primary group,
/// no other account's primary group, and lists no member but the account. Read from the local account files; a
/// group or account known only to a directory service, or a line that cannot be read, does not count.
/// </summary>
internal static class PrivateGroup
{
    const long MaxBytes = 8 * 1024 * 1024;

    public static bool Holds(uint gid, uint uid) =>
        SafeFile.TryReadText("/etc/passwd", MaxBytes, out _, followLinks: true) is { } passwd
        && SafeFile.TryReadText("/etc/group", MaxBytes, out _, followLinks: true) is { } group
        && Holds(gid, uid, passwd, group);

    /// <summary>The same rule on the text of the passwd and group files.</summary>
    public static bool Holds(uint gid, uint uid, string passwd, string group)
    {
        var names = new List<string>();
        bool? primary = null;
        foreach (var line in Lines(passwd))
        {
            // name:password:uid:gid:gecos:home:shell
            var f = line.Split(':');
            if (f.Length != 7 || !Id(f[2], out uint u) || !Id(f[3], out uint g)) return false;
            if (g == gid && u != uid) return false; // another account's primary group too
            if (u != uid) continue;
            names.Add(f[0]);
            primary ??= g == gid; // the first entry is the one the system uses
        }
        if (primary != true) return false;
        bool found = false;
        foreach (var line in Lines(group))
        {
            // name:password:gid:member,member
            var f = line.Split(':');
            if (f.Length != 4 || !Id(f[2], out uint g)) return false;
            if (g != gid) continue;
            found = true;
            foreach (var member in f[3].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (!names.Contains(member)) return false;
        }
        return found;
    }

    // Blank lines and comments are skipped; anything else (a "+" line that pulls in a directory service, say)
    // fails the parse above, so the group is not taken as private.
    static IEnumerable<string> Lines(string text) =>
        text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0 && l[0] != '#');

    static bool Id(string s, out uint id) =>
        uint.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id);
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
