using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop;

/// <summary>
/// The data folder of one running game. Making it fails with a reason a player can act on, and one game holds it
/// for its life through an advisory lock on a lock file: two games on one folder would each overwrite the other's
/// progress. The system drops the lock when the process ends, however it ends, so a killed game never leaves it stuck.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "chroma-lane.lock";

    private int _fd = -1;

    private DataFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>True once the folder is held. A folder that takes no lock file (read-only, full) is held through the
    /// folder itself, so two games never share one, whatever the disk.</summary>
    public bool Locked => _fd >= 0 || _dirFd >= 0;

    /// <summary>Why the folder is held without its lock file, when it is; null when the lock file is held.</summary>
    public string? LockProblem { get; private set; }

    private int _dirFd = -1;

    /// <summary>Makes the folder if needed. Throws <see cref="DataFolderException"/> when it cannot exist.</summary>
    public static string Create(string path)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"'{path}' is not a usable path: {e.Message}");
        }
        if (File.Exists(full)) throw new DataFolderException($"'{full}' exists and is not a folder");
        for (var up = System.IO.Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = System.IO.Path.GetDirectoryName(up))
            if (File.Exists(up)) throw new DataFolderException($"'{full}' cannot be made: '{up}' exists and is not a folder");
        foreach (var part in full.Split('/'))
            if (Encoding.UTF8.GetByteCount(part) > 255)
                throw new DataFolderException($"'{full}' cannot be made: a name in it is longer than 255 bytes");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException($"'{full}' cannot be made: no permission ({e.Message})");
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException($"'{full}' cannot be made: {e.Message}");
        }
        return full;
    }

    /// <summary>
    /// Takes the folder for this game: an advisory lock on the folder itself and on its lock file (which names the
    /// holder for a second game's message). Throws <see cref="DataFolderInUseException"/> when another running game
    /// holds it, and <see cref="DataFolderLockException"/> when the lock file cannot be taken for another reason (a
    /// folder or a link in its place, another account's file): running without it would let two games overwrite each
    /// other's progress. Only a folder that takes no new file at all (read-only, full) is held through the folder alone.
    /// </summary>
    public static DataFolder Lock(string folder)
    {
        var result = new DataFolder(folder);
        var file = System.IO.Path.Combine(folder, LockFileName);
        if (!OperatingSystem.IsLinux())
        {
            result.LockProblem = "advisory locks are not used on this system";
            return result;
        }
        var dirFd = Native.open(folder, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC, 0);
        if (dirFd < 0) throw new DataFolderLockException(folder, $"the folder cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})", "make it readable, or pass another --data-dir");
        if (Native.flock(dirFd, Native.LOCK_EX | Native.LOCK_NB) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            Native.close(dirFd);
            if (errno == Native.EWOULDBLOCK) throw new DataFolderInUseException(folder, ReadHolder(file));
            throw new DataFolderLockException(folder, $"the folder cannot be locked ({Marshal.GetPInvokeErrorMessage(errno)})", "pass a --data-dir on a local disk");
        }
        result._dirFd = dirFd;
        try
        {
            result.LockFile(file);
        }
        catch
        {
            result.Dispose();
            throw;
        }
        return result;
    }

    private void LockFile(string file)
    {
        // Never through a link (the pid would overwrite its target) and never waiting on a FIFO.
        var fd = Native.open(file, Native.O_RDWR | Native.O_CREAT | Native.O_CLOEXEC | Native.O_NOFOLLOW | Native.O_NONBLOCK, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var why = Marshal.GetPInvokeErrorMessage(errno);
            var exists = File.Exists(file) || Directory.Exists(file) || Engine.GuardedFile.IsLink(file);
            // A folder that takes no new file cannot be written by two games either: the folder's own lock holds it.
            if (errno is Native.EROFS or Native.ENOSPC or Native.EDQUOT || (errno == Native.EACCES && !exists))
            {
                LockProblem = $"cannot make '{file}': {why}";
                return;
            }
            throw errno switch
            {
                Native.EISDIR => new DataFolderLockException(Path, $"'{file}' is a folder, not the lock file", "remove it"),
                Native.ELOOP => new DataFolderLockException(Path, $"'{file}' is a link; the game does not follow links in its data folder", "remove the link"),
                Native.ENXIO => new DataFolderLockException(Path, $"'{file}' is a FIFO or a device, not the lock file", "remove it"),
                Native.EACCES or Native.EPERM => new DataFolderLockException(Path, $"'{file}' cannot be opened ({why}); it may belong to another account", "remove it, or pass another --data-dir"),
                _ => new DataFolderLockException(Path, $"'{file}' cannot be opened ({why})", "remove it, or pass another --data-dir"),
            };
        }
        if (!Native.IsRegular(fd))
        {
            Native.close(fd);
            throw new DataFolderLockException(Path, $"'{file}' is not a regular file", "remove it");
        }
        if (Native.flock(fd, Native.LOCK_EX | Native.LOCK_NB) != 0)
        {
            // An older game that locks the file only.
            var holder = ReadHolder(fd);
            Native.close(fd);
            throw new DataFolderInUseException(Path, holder);
        }
        // The holder's process id, for the message a second game gives.
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        if (Native.ftruncate(fd, 0) == 0) Native.pwrite(fd, pid, pid.Length, 0);
        _fd = fd;
    }

    private static int? ReadHolder(string file)
    {
        var fd = Native.open(file, Native.O_RDONLY | Native.O_CLOEXEC | Native.O_NOFOLLOW | Native.O_NONBLOCK, 0);
        if (fd < 0) return null;
        try
        {
            return Native.IsRegular(fd) ? ReadHolder(fd) : null;
        }
        finally
        {
            Native.close(fd);
        }
    }

    private static int? ReadHolder(int fd)
    {
        var buffer = new byte[32];
        var n = Native.pread(fd, buffer, buffer.Length, 0);
        if (n <= 0) return null;
        return int.TryParse(Encoding.ASCII.GetString(buffer, 0, (int)n).Trim(), out var pid) ? pid : null;
    }

    public void Dispose()
    {
        // Closing the descriptors drops the locks; the file stays so the next game finds it unlocked.
        if (_fd >= 0) Native.close(_fd);
        if (_dirFd >= 0) Native.close(_dirFd);
        _fd = _dirFd = -1;
    }

    private static class Native
    {
        public const int O_RDONLY = 0x0;
        public const int O_RDWR = 0x2;
        public const int O_CREAT = 0x40;
        public const int O_NONBLOCK = 0x800;
        public const int O_DIRECTORY = 0x10000;
        public const int O_NOFOLLOW = 0x20000;
        public const int O_CLOEXEC = 0x80000;
        public const int EPERM = 1, ENXIO = 6, EWOULDBLOCK = 11, EACCES = 13, EISDIR = 21, ENOSPC = 28, EROFS = 30, ELOOP = 40, EDQUOT = 122;

        // statx on the descriptor itself: what was opened, not what the path shows now.
        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        public static unsafe bool IsRegular(int fd)
        {
            var buffer = stackalloc byte[256];
            return Statx(fd, "", 0x1000 /* AT_EMPTY_PATH */, 0x1, buffer) == 0 && (*(ushort*)(buffer + 28) & 0xF000) == 0x8000;
        }
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int ftruncate(int fd, long length);

        [DllImport("libc", SetLastError = true)]
        public static extern nint pwrite(int fd, byte[] buffer, nint count, long offset);

        [DllImport("libc", SetLastError = true)]
        public static extern nint pread(int fd, byte[] buffer, nint count, long offset);
    }
}
