using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Engine;

/// <summary>
/// A file of lines that only grows: the log and the event files. A write that fails leaves the file as it was
/// (no half line), keeps the lines in memory and tries again with a later write. Past a size the file is set aside
/// as NAME.1 (NAME.1 becomes NAME.2, and so on), keeping a few.
/// </summary>
public sealed class AppendFile
{
    public const long DefaultRotateBytes = 8L << 20;
    public const int DefaultKeep = 3;
    /// <summary>Lines kept in memory while the folder cannot be written; the oldest go first.</summary>
    public const int MaxPendingLines = 4000;
    private const long RetryMilliseconds = 2000;

    private readonly string _writer;
    private readonly Func<DataFolderWrites> _writes;
    private readonly Queue<string> _pending = new();
    private long _retryAt;
    private long _droppedNoted;

    public AppendFile(string path, string writer, Func<DataFolderWrites>? writes = null, long rotateBytes = DefaultRotateBytes, int keep = DefaultKeep)
    {
        Path = path;
        _writer = writer;
        _writes = writes ?? (() => DataFolderWrites.Current);
        RotateBytes = rotateBytes;
        Keep = keep;
    }

    public string Path { get; }
    public long RotateBytes { get; }
    public int Keep { get; }

    /// <summary>Lines waiting for the folder to take writes again.</summary>
    public int Pending => _pending.Count;

    /// <summary>Lines lost because memory would otherwise grow without end.</summary>
    public long Dropped { get; private set; }

    /// <summary>Appends one line (a line break is added). Never throws for a failed write.</summary>
    public void AppendLine(string line)
    {
        _pending.Enqueue(line);
        while (_pending.Count > MaxPendingLines)
        {
            _pending.Dequeue();
            Dropped++;
        }
        if (_pending.Count > 1 && Environment.TickCount64 < _retryAt) return;
        TryFlush();
    }

    /// <summary>Writes what is waiting; false when the folder still refuses it.</summary>
    public bool TryFlush()
    {
        if (_pending.Count == 0) return true;
        // Space that comes back goes to the stored values first: a backlog must never take what progress needs.
        if (!_writes().StoredValuesWritten())
        {
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
            return false;
        }
        var text = new StringBuilder();
        if (Dropped > _droppedNoted)
            text.Append($"{DateTime.UtcNow:O} WARNING {Dropped - _droppedNoted} earlier lines were dropped while the folder could not be written").Append('\n');
        foreach (var l in _pending) text.Append(l).Append('\n');
        var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RotateIfLarge(bytes.Length);
            // Unbuffered, and not in append mode, so a failed batch can be cut off again.
            // Never through a link, never into a FIFO or a device: these files are the game's own.
            using var stream = GuardedFile.OpenAppend(Path);
            var before = stream.Position;
            try
            {
                stream.Write(bytes);
                stream.Flush();
            }
            catch (IOException)
            {
                // A full disk may have taken part of the batch: cut it off, the whole batch comes again later.
                try { stream.SetLength(before); } catch (IOException) { }
                throw;
            }
            _pending.Clear();
            _droppedNoted = Dropped;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
            _writes().Failed(_writer, Path, e);
            return false;
        }
    }

    private void RotateIfLarge(int adding)
    {
        if (RotateBytes <= 0) return;
        var info = new FileInfo(Path);
        if (info.LinkTarget != null) return;
        if (!info.Exists || info.Length + adding <= RotateBytes || info.Length == 0) return;
        for (var i = Keep; i >= 1; i--)
        {
            var from = i == 1 ? Path : $"{Path}.{i - 1}";
            var to = $"{Path}.{i}";
            if (File.Exists(from) || GuardedFile.IsLink(from)) File.Move(from, to, overwrite: true);
        }
    }
}
