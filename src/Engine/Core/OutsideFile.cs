using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;

namespace Engine;

/// <summary>
/// Reads a file the player named (a level, a configuration document) without trusting what it is: only a regular
/// file is read, never more than a given size, and never for longer than a given time. A FIFO would block the main
/// thread for ever and /dev/zero would fill memory; both are refused with a reason instead.
/// </summary>
public static class OutsideFile
{
    public const int DefaultMaxBytes = 4 << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The file's text (UTF-8). Throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>)
    /// with a message fit to show the player when the file is missing, not a regular file, too large or too slow.</summary>
    public static string ReadAllText(string path, int maxBytes = DefaultMaxBytes, TimeSpan? timeout = null)
    {
        var bytes = ReadAllBytes(path, maxBytes, timeout);
        return new UTF8Encoding(false).GetString(bytes.AsSpan(HasBom(bytes) ? 3 : 0));
    }

    public static byte[] ReadAllBytes(string path, int maxBytes = DefaultMaxBytes, TimeSpan? timeout = null)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"no file at '{path}'", path);
        if (kind != FileKind.Regular && kind != FileKind.Unknown)
            throw new IOException($"'{path}' is {Describe(kind)}, not a regular file");
        var limit = timeout ?? DefaultTimeout;
        // The read runs on a thread of its own, so a file system that never answers cannot hold the caller past the
        // limit; a background thread left waiting does not keep the game from quitting.
        byte[]? result = null;
        Exception? error = null;
        var reader = new Thread(() =>
        {
            try { result = ReadCapped(path, maxBytes); }
            catch (Exception e) { error = e; }
        })
        { IsBackground = true, Name = "outside file read" };
        reader.Start();
        if (!reader.Join(limit)) throw new IOException($"'{path}' could not be read within {limit.TotalSeconds:0.#} s");
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        return result!;
    }

    private static byte[] ReadCapped(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static bool HasBom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;

    public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Unknown }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    /// <summary>What is at a path, following links. Unknown where the system cannot say (the read then relies on its limits).</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (!OperatingSystem.IsLinux()) return FileKind.Unknown;
        try
        {
            return StatxKind(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.Unknown;
        }
    }

    // statx's buffer has the same layout on every Linux architecture, unlike stat's.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    private static unsafe FileKind StatxKind(string path)
    {
        var buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return FileKind.Unknown;
        var mode = *(ushort*)(buffer + 28);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }
}
