using Microsoft.Win32.SafeHandles;

namespace HarborFerry.Platform.Files;

/// <summary>What a careful read found.</summary>
public enum ReadOutcome { Read, Missing, Refused }

/// <summary>
/// How the game opens files. Reads take regular files only, open without blocking (a FIFO or a device in
/// place of a file must not hang or flood the game) and stop at a limit counted in bytes actually read,
/// never trusting the reported length. Files of the data folders are never opened through a link, and
/// new files there are created exclusively with owner-only permissions.
/// </summary>
public static class SafeFile
{
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes. <paramref name="followLinks"/> is for
    /// inputs the player names (a scenario, a remote source file, the game's own content); data folder files never follow.
    /// </summary>
    public static ReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem, bool followLinks = false)
    {
        bytes = [];
        problem = "";
        if (!Posix.Available) return FallbackRead(path, maxBytes, out bytes, out problem);
        int flags = Posix.O_RDONLY | Posix.O_NONBLOCK | (followLinks ? 0 : Posix.O_NOFOLLOW);
        int fd = Posix.Open(path, flags, 0, out int errno);
        if (fd < 0)
        {
            if (errno is Posix.ENOENT) return ReadOutcome.Missing;
            problem = errno == Posix.ELOOP && !followLinks ? "it is a link, which is never followed here" : Posix.Describe(errno);
            return ReadOutcome.Refused;
        }
        try
        {
            if (!Posix.TryStat(fd, out var st, out errno)) { problem = Posix.Describe(errno); return ReadOutcome.Refused; }
            if (!st.IsRegular) { problem = $"it is {Posix.DescribeType(st.Type)}, not a regular file"; return ReadOutcome.Refused; }
            using var collected = new MemoryStream(st.Size is > 0 and < 1 << 20 ? (int)st.Size : 4096);
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int n = Posix.Read(fd, chunk, out errno);
                if (n < 0) { problem = Posix.Describe(errno); return ReadOutcome.Refused; }
                if (n == 0) break;
                if (collected.Length + n > maxBytes) { problem = $"larger than {maxBytes} bytes"; return ReadOutcome.Refused; }
                collected.Write(chunk, 0, n);
            }
            bytes = collected.ToArray();
            return ReadOutcome.Read;
        }
        finally { Posix.close(fd); }
    }

    static ReadOutcome FallbackRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return ReadOutcome.Missing;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 0);
            using var collected = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(chunk)) > 0)
            {
                if (collected.Length + n > maxBytes) { problem = $"larger than {maxBytes} bytes"; return ReadOutcome.Refused; }
                collected.Write(chunk, 0, n);
            }
            bytes = collected.ToArray();
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Refused;
        }
    }

    /// <summary>Reads a text file (UTF-8, a byte-order mark allowed) the careful way; null with the problem when it cannot.</summary>
    public static string? TryReadText(string path, long maxBytes, out string problem, bool followLinks = false)
    {
        switch (TryRead(path, maxBytes, out var bytes, out problem, followLinks))
        {
            case ReadOutcome.Read: return System.Text.Encoding.UTF8.GetString(WithoutBom(bytes));
            case ReadOutcome.Missing: problem = "file not found"; return null;
            default: return null;
        }
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, if there is one.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    /// <summary>
    /// Opens a data-folder file for appending, creating it owner-only when missing; a link or anything but a
    /// regular file in its place is refused. Throws <see cref="IOException"/> with the reason.
    /// </summary>
    /// <param name="readable">Also open for reading (to look at what is already there).</param>
    public static FileStream OpenAppend(string path, bool readable = false)
    {
        EnsureFolderOf(path);
        var access = readable ? FileAccess.ReadWrite : FileAccess.Write;
        if (!Posix.Available)
        {
            var plain = new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = access, Share = FileShare.Read });
            plain.Seek(0, SeekOrigin.End);
            return plain;
        }
        int fd = Posix.Open(path, (readable ? Posix.O_RDWR : Posix.O_WRONLY) | Posix.O_APPEND | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK, 0x180, out int errno);
        if (fd < 0) throw new IOException(errno == Posix.ELOOP ? "it is a link, which is never followed here" : Posix.Describe(errno));
        if (!Posix.TryStat(fd, out var st, out errno) || !st.IsRegular)
        {
            Posix.close(fd);
            throw new IOException(errno != 0 ? Posix.Describe(errno) : $"it is {Posix.DescribeType(st.Type)}, not a regular file");
        }
        var fs = new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 0);
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> so that a crash leaves the old file or the new
    /// one: a uniquely named temporary file created exclusively beside it, flushed to disk, renamed over it,
    /// and the folder synced. The temporary file is removed when anything fails.
    /// </summary>
    public static void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        EnsureFolderOf(path);
        string temp = TempName(path);
        try
        {
            using (var fs = CreateNew(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    // Writers used on their own (tests, tools) make their folder; the game has made and checked it already.
    static void EnsureFolderOf(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null && !Files.PrivateFolder.TryCreate(dir, out var problem)) throw new IOException(problem);
    }

    /// <summary>A new owner-only file; fails when anything (a link included) already has the name.</summary>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        return new FileStream(path, options);
    }

    /// <summary>Writes a copy of <paramref name="bytes"/> under the first free <c>PATH.SUFFIX-N</c>; the name used.</summary>
    public static string WriteNextFree(string path, string suffix, ReadOnlySpan<byte> bytes)
    {
        for (int n = 1; ; n++)
        {
            string target = $"{path}.{suffix}-{n}";
            FileStream fs;
            try { fs = CreateNew(target); }
            catch (IOException) when (Exists(target)) { continue; }
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            return target;
        }
    }

    /// <summary>Renames a file (a link is moved, not followed) to the first free <c>PATH.SUFFIX-N</c>; the name used.</summary>
    public static string MoveToNextFree(string path, string suffix)
    {
        for (int n = 1; ; n++)
        {
            string target = $"{path}.{suffix}-{n}";
            if (Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Exists(target)) { } // another name taker got there first
        }
    }

    /// <summary>True when anything, a dangling link included, has this name.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>The names of temporary files of <paramref name="path"/> (see <see cref="ReplaceAtomically"/>).</summary>
    public static string TempName(string path) => $"{path}.tmp-{Guid.NewGuid():N}";

    /// <summary>Removes temporary files of <paramref name="path"/> that a write which never returned left behind.</summary>
    public static void RemoveLeftovers(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(dir, name + ".tmp*"))
            {
                string rest = Path.GetFileName(f)[name.Length..];
                if (rest == ".tmp" || rest.StartsWith(".tmp-", StringComparison.Ordinal)) TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes a rename in the folder durable. False where that cannot be done.</summary>
    public static bool SyncFolder(string dir)
    {
        if (!Posix.Available) return false;
        int fd = Posix.Open(dir, Posix.O_RDONLY | Posix.O_DIRECTORY, 0, out _);
        if (fd < 0) return false;
        int rc = Posix.fsync(fd);
        Posix.close(fd);
        return rc == 0;
    }
}
