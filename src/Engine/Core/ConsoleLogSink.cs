using System;
using System.IO;

namespace Engine;

/// <summary>
/// Writes log lines to the terminal. A terminal that went away (closed, or a stream closed before start) is dropped
/// at its first failed write and the game plays on: the log file still has every line.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        if (entry.Level == LogLevel.Info) GameConsole.WriteLine(entry.Message);
        else GameConsole.ErrorLine($"{entry.Level.ToString().ToUpperInvariant()}: {entry.Message}");
    }
}

/// <summary>
/// Standard output and error as the game uses them: a write to a stream that is gone (a closed terminal gives an
/// input/output error, a closed descriptor a refusal) never throws; that stream is dropped and later writes to it
/// cost nothing.
/// </summary>
public static class GameConsole
{
    public static void WriteLine(string line) => Guard(Console.Out, false).WriteLine(line);

    public static void ErrorLine(string line) => Guard(Console.Error, true).WriteLine(line);

    /// <summary>Makes every write through <see cref="Console"/> safe, for the whole run (the program calls it first).</summary>
    public static void Install()
    {
        DropClosedStreams();
        if (Console.Out is not SafeWriter) Console.SetOut(new SafeWriter(Console.Out, false));
        if (Console.Error is not SafeWriter) Console.SetError(new SafeWriter(Console.Error, true));
    }

    private static TextWriter Guard(TextWriter w, bool error) => w as SafeWriter ?? (TextWriter)new SafeWriter(w, error);

    private static void Drop(bool error)
    {
        if (error) Console.SetError(TextWriter.Null);
        else Console.SetOut(TextWriter.Null);
    }

    private static bool Gone(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    private sealed class SafeWriter : TextWriter
    {
        private TextWriter _inner;
        private readonly bool _error;

        public SafeWriter(TextWriter inner, bool error)
        {
            _inner = inner;
            _error = error;
        }

        public override System.Text.Encoding Encoding => _inner.Encoding;

        public override void Write(char value) => Do(w => w.Write(value));
        public override void Write(string? value) => Do(w => w.Write(value));
        public override void Write(char[] buffer, int index, int count) => Do(w => w.Write(buffer, index, count));
        public override void WriteLine(string? value) => Do(w => w.WriteLine(value));
        public override void WriteLine() => Do(w => w.WriteLine());
        public override void Flush() => Do(w => w.Flush());

        private void Do(Action<TextWriter> write)
        {
            if (ReferenceEquals(_inner, Null)) return;
            try
            {
                write(_inner);
            }
            catch (Exception e) when (Gone(e))
            {
                _inner = Null;
                Drop(_error);
            }
        }
    }

    /// <summary>
    /// Where standard output or error was closed before the game started, points it at /dev/null and drops the
    /// stream: otherwise the next file the game opens takes that descriptor and console lines land in it.
    /// </summary>
    public static void DropClosedStreams()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            for (var fd = 1; fd <= 2; fd++)
            {
                if (fcntl(fd, 1 /* F_GETFD */) != -1) continue;
                var dev = open("/dev/null", 1 /* O_WRONLY */);
                if (dev >= 0 && dev != fd)
                {
                    dup2(dev, fd);
                    close(dev);
                }
                Drop(fd == 2);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int cmd);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int dup2(int from, int to);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
