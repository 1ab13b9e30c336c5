using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The one way the game opens a file, to read or to write. Whatever is found at a path is checked after it is
/// opened and before a byte moves: only a regular file is read or written, a read never takes more than a limit
/// (checked against the file's size first) nor longer than a time, and opening never waits (a FIFO with nobody at
/// the other end is refused at once). Files of the data folder are opened without following a link, so a link
/// planted there cannot make the game read, append to or overwrite something elsewhere.
/// </summary>
public static class GuardedFile
{
    public const int DefaultMaxBytes = 4 << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The file's bytes. Throws <see cref="FileNotFoundException"/> when there is none, otherwise
    /// <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) with a message fit to show.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes, TimeSpan? timeout = null, bool followLinks = true)
    {
        var limit = timeout ?? DefaultTimeout;
        // The read runs on a thread of its own, so a file system that never answers cannot hold the caller past the
        // limit; a background thread left waiting does not keep the game from quitting.
        byte[]? result = null;
        Exception? error = null;
        var reader = new Thread(() =>
        {
            try { result = ReadCapped(path, maxBytes, followLinks); }
            catch (Exception e) { error = e; }
        })
        { IsBackground = true, Name = "guarded file read" };
        reader.Start();
        if (!reader.Join(limit)) throw new IOException($"'{path}' could not be read within {limit.TotalSeconds:0.#} s");
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        return result!;
    }

    /// <summary>The file's text (UTF-8, a byte-order mark dropped); throws as <see cref="ReadAllBytes"/> does.</summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes, TimeSpan? timeout = null, bool followLinks = true)
    {
        var bytes = ReadAllBytes(path, maxBytes, timeout, followLinks);
        var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        return new UTF8Encoding(false).GetString(bytes.AsSpan(bom ? 3 : 0));
    }

    /// <summary>A stream over a regular file, for reading it piece by piece (a long replay).</summary>
    public static FileStream OpenRead(string path, bool followLinks = true) =>
        new(Open(path, Native.O_RDONLY, followLinks, 0), FileAccess.Read, 64 * 1024);

    /// <summary>
    /// A regular file opened for writing at its end (made if missing, never truncated), for the files that only grow.
    /// Links are never followed: these files live in the data folder.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var stream = new FileStream(Open(path, Native.O_WRONLY | Native.O_CREAT, followLinks: false, 0x1A4), FileAccess.Write, 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>A regular file opened for writing from empty (a log the player asked for on the command line).</summary>
    public static FileStream Create(string path, bool followLinks = true)
    {
        var stream = new FileStream(Open(path, Native.O_WRONLY | Native.O_CREAT, followLinks, 0x1A4), FileAccess.Write, 4096);
        // Cut only once it is known to be a regular file.
        stream.SetLength(0);
        return stream;
    }

    /// <summary>A new regular file; an existing one (or anything else at the path) is refused with <see cref="IOException"/>.</summary>
    public static FileStream CreateNew(string path) =>
        new(Open(path, Native.O_WRONLY | Native.O_CREAT | Native.O_EXCL, followLinks: false, 0x1A4), FileAccess.Write, 4096);

    /// <summary>
    /// Replaces the file's content at once and atomically: a temporary file of this process's own beside it, flushed
    /// to disk, renamed over the old one. A crash leaves either the old file or the new, never half of one; a failed
    /// write leaves the old file as it was. A link at the path is replaced, never written through.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace = null)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Directory.Exists(path) && !IsLink(path)) throw new IOException($"'{path}' is a folder, not a file");
        var tmp = TemporaryName(path);
        try
        {
            if (File.Exists(tmp) || IsLink(tmp)) File.Delete(tmp);
            using (var fs = CreateNew(tmp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The temporary file <see cref="WriteAtomic"/> uses for <paramref name="path"/> in this process.</summary>
    public static string TemporaryName(string path) =>
        $"{path}.{Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)}.tmp";

    /// <summary>
    /// Deletes temporary files <see cref="WriteAtomic"/> left in <paramref name="folder"/> when a game was killed
    /// mid-write: regular files named NAME.PID.tmp whose process no longer runs. Returns how many went.
    /// </summary>
    public static int DeleteStaleTemporaries(string folder)
    {
        var deleted = 0;
        string[] files;
        try { files = Directory.GetFiles(folder, "*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var dot = name.LastIndexOf('.');
            if (dot < 0 || !int.TryParse(name.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)) continue;
            if (pid == Environment.ProcessId || Running(pid) || IsLink(file) || KindOf(file, followLinks: false) != FileKind.Regular) continue;
            try
            {
                File.Delete(file);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return deleted;
    }

    private static bool Running(int pid) => !OperatingSystem.IsLinux() || Directory.Exists($"/proc/{pid}");

    /// <summary>True when the path itself is a symbolic link (wherever it points, if anywhere).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link, Unknown }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Link => "a link",
        _ => "not a file",
    };

    /// <summary>What is at a path (following links unless told not to).</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (!followLinks && IsLink(path)) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (!OperatingSystem.IsLinux()) return FileKind.Unknown;
        try
        {
            return Native.Stat(path, out var mode, out _) ? KindOfMode(mode) : FileKind.Unknown;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.Unknown;
        }
    }

    private static FileKind KindOfMode(uint mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.Link,
        _ => FileKind.Unknown,
    };

    private static byte[] ReadCapped(string path, long maxBytes, bool followLinks)
    {
        using var handle = Open(path, Native.O_RDONLY, followLinks, 0);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        // The size first: an over-large file is refused before its first byte is read.
        var size = stream.Length;
        if (size > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes} bytes ({size} bytes)");
        using var buffer = new MemoryStream((int)Math.Max(0, size));
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Opens without waiting and without truncating, then refuses anything but a regular file.</summary>
    private static SafeFileHandle Open(string path, int access, bool followLinks, int mode)
    {
        if (!OperatingSystem.IsLinux()) return OpenPortable(path, access);
        var flags = access | Native.O_NONBLOCK | Native.O_CLOEXEC | (followLinks ? 0 : Native.O_NOFOLLOW);
        var fd = Native.open(path, flags, mode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var why = Marshal.GetLastPInvokeErrorMessage();
            throw errno switch
            {
                Native.ENOENT => new FileNotFoundException($"no file at '{path}'", path),
                Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"'{path}': {why}"),
                Native.ELOOP => new IOException($"'{path}' is a link; the game does not follow links here"),
                Native.EISDIR => new IOException($"'{path}' is a folder, not a file"),
                Native.ENXIO => new IOException($"'{path}' is a FIFO (named pipe) or a device, not a file"),
                Native.EEXIST => new IOException($"'{path}' already exists"),
                // As the runtime's own messages read, which logs and their readers already know.
                _ => new IOException($"{why} : '{path}'"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Native.FStat(fd, out var stMode))
        {
            handle.Dispose();
            throw new IOException($"'{path}': cannot tell what it is");
        }
        var kind = KindOfMode(stMode);
        if (kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is {Describe(kind)}, not a regular file");
        }
        return handle;
    }

    private static SafeFileHandle OpenPortable(string path, int access)
    {
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
        var fileMode = (access & Native.O_EXCL) != 0 ? FileMode.CreateNew : (access & Native.O_CREAT) != 0 ? FileMode.OpenOrCreate : FileMode.Open;
        var fileAccess = (access & 3) == Native.O_RDONLY ? FileAccess.Read : FileAccess.Write;
        return File.OpenHandle(path, fileMode, fileAccess, FileShare.ReadWrite);
    }

    private static class Native
    {
        public const int O_RDONLY = 0x0, O_WRONLY = 0x1, O_CREAT = 0x40, O_EXCL = 0x80, O_NONBLOCK = 0x800,
            O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, EEXIST = 17, EISDIR = 21, ELOOP = 40;
        private const int AtFdCwd = -100, AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        // statx's buffer has the same layout on every Linux architecture, unlike stat's.
        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        public static unsafe bool Stat(string path, out uint mode, out uint uid)
        {
            var buffer = stackalloc byte[256];
            mode = uid = 0;
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return false;
            mode = *(ushort*)(buffer + 28);
            uid = *(uint*)(buffer + 20);
            return true;
        }

        public static unsafe bool FStat(int fd, out uint mode)
        {
            var buffer = stackalloc byte[256];
            mode = 0;
            if (Statx(fd, "", AtEmptyPath, StatxType, buffer) != 0) return false;
            mode = *(ushort*)(buffer + 28);
            return true;
        }
    }
}
