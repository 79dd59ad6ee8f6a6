using System.Runtime.InteropServices;

namespace HarborFerry.Platform.Files;

/// <summary>
/// The few libc calls .NET does not offer: open with O_NOFOLLOW / O_NONBLOCK, statx on a descriptor,
/// flock, access, geteuid and the account's home folder. Linux only; elsewhere <see cref="Available"/> is false
/// and callers fall back to the plain .NET calls.
/// </summary>
static unsafe partial class Posix
{
    public static bool Available => OperatingSystem.IsLinux();

    static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

    public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
    public const int O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    // These two differ between the x86 and the arm families.
    public static int O_DIRECTORY => Arm ? 0x4000 : 0x10000;
    public static int O_NOFOLLOW => Arm ? 0x8000 : 0x20000;

    public const int ENOENT = 2, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EROFS = 30, ELOOP = 40, EWOULDBLOCK = 11, EINTR = 4, ENXIO = 6;
    public const int LOCK_EX = 2, LOCK_NB = 4;
    public const int W_OK = 2;

    public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000,
        S_IFBLK = 0x6000, S_IFSOCK = 0xC000, S_IFLNK = 0xA000;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, uint mode);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int access(string path, int mode);

    [LibraryImport("libc")]
    public static partial uint geteuid();

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc")]
    private static partial nint getpwuid(uint uid);

    /// <summary>open(2) with errno; the descriptor, or -1 with <paramref name="errno"/> set.</summary>
    public static int Open(string path, int flags, uint mode, out int errno)
    {
        while (true)
        {
            int fd = open(path, flags | O_CLOEXEC, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            if (fd >= 0 || errno != EINTR) return fd;
        }
    }

    /// <summary>What fstat tells about an open descriptor: type and permission bits, owner and group, size.</summary>
    public readonly record struct Status(int Mode, uint Uid, uint Gid, long Size)
    {
        public int Type => Mode & S_IFMT;
        public bool IsRegular => Type == S_IFREG;
    }

    public static bool TryStat(int fd, out Status status, out int errno)
    {
        // statx's layout is the same on every architecture, unlike struct stat.
        byte* buf = stackalloc byte[256];
        const int AT_EMPTY_PATH = 0x1000;
        const uint STATX_BASIC_STATS = 0x7ff;
        if (statx(fd, "", AT_EMPTY_PATH, STATX_BASIC_STATS, buf) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            status = default;
            return false;
        }
        errno = 0;
        status = new Status(*(ushort*)(buf + 28), *(uint*)(buf + 20), *(uint*)(buf + 24), *(long*)(buf + 40));
        return true;
    }

    /// <summary>read(2) into a span, retrying on EINTR; bytes read, 0 at the end, -1 with errno.</summary>
    public static int Read(int fd, Span<byte> into, out int errno)
    {
        fixed (byte* p = into)
        {
            while (true)
            {
                nint n = read(fd, p, into.Length);
                errno = n < 0 ? Marshal.GetLastPInvokeError() : 0;
                if (n >= 0 || errno != EINTR) return (int)n;
            }
        }
    }

    /// <summary>The account's home folder from the user database (not from HOME), or null.</summary>
    public static string? AccountHome()
    {
        nint pw = getpwuid(geteuid());
        if (pw == 0) return null;
        // struct passwd: name, passwd, uid + gid (4 bytes each), gecos, dir, shell.
        nint dir = *(nint*)(pw + 2 * sizeof(nint) + 8 + sizeof(nint));
        return dir == 0 ? null : Marshal.PtrToStringUTF8(dir);
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    public static string DescribeType(int type) => type switch
    {
        S_IFIFO => "a FIFO",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        S_IFDIR => "a folder",
        S_IFLNK => "a link",
        _ => "not a regular file",
    };
}
