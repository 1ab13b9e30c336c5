/*
 * DataFolder.Lock throws this when its non-blocking flock fails, after reading the holder's
 * process id from the lock file.
 */
using System;

namespace Desktop;

/// <summary>Another running game holds the data folder.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string folder, int? holder)
        : base(holder is { } pid
            ? $"the data folder '{folder}' is in use by another running game (process {pid}); close it first, or pass another --data-dir"
            : $"the data folder '{folder}' is in use by another running game; close it first, or pass another --data-dir")
    {
        Holder = holder;
    }

    /// <summary>
    /// Null when the lock file is empty or holds no number; the message then names no process.
    /// </summary>
    public int? Holder { get; }
}
