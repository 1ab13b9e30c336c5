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

    /// <summary>False when the folder took no lock file (read-only or full); the game then runs without one.</summary>
    public bool Locked => _fd >= 0;

    /// <summary>Why no lock could be taken, when <see cref="Locked"/> is false.</summary>
    public string? LockProblem { get; private set; }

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
    /// Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another running game holds it.
    /// A folder that cannot take the lock file at all is used without one (its writes fail and are reported anyway).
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
        var fd = Native.open(file, Native.O_RDWR | Native.O_CREAT | Native.O_CLOEXEC, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            result.LockProblem = $"cannot open '{file}': {Marshal.GetLastPInvokeErrorMessage()}";
            return result;
        }
        if (Native.flock(fd, Native.LOCK_EX | Native.LOCK_NB) != 0)
        {
            var holder = ReadHolder(fd);
            Native.close(fd);
            throw new DataFolderInUseException(folder, holder);
        }
        // The holder's process id, for the message a second game gives.
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        if (Native.ftruncate(fd, 0) == 0) Native.pwrite(fd, pid, pid.Length, 0);
        result._fd = fd;
        return result;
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
        if (_fd < 0) return;
        // Closing the descriptor drops the lock; the file stays so the next game finds it unlocked.
        Native.close(_fd);
        _fd = -1;
    }

    private static class Native
    {
        public const int O_RDWR = 0x2;
        public const int O_CREAT = 0x40;
        public const int O_CLOEXEC = 0x80000;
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
