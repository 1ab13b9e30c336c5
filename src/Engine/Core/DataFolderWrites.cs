using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// What went wrong writing into the data folder. A full disk or a read-only folder must never stop play: each
/// writer reports its first failure here (once, on the standard error stream), keeps what it must in memory and
/// tries again later. The window shows one small notice, which the player can dismiss.
/// </summary>
public sealed class DataFolderWrites
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    private readonly Action<string> _report;

    public DataFolderWrites(string? folder, Action<string>? report = null)
    {
        Folder = folder;
        _report = report ?? (line => Console.Error.WriteLine(line));
    }

    public string? Folder { get; }

    /// <summary>True while a failure is known and the player has not dismissed the notice.</summary>
    public bool NoticeShown { get; private set; }

    /// <summary>Names what failed: progress only when the stored values themselves could not be written.</summary>
    public string NoticeText
    {
        get
        {
            if (_paths.TryGetValue(StoredValuesWriter, out var prefs)) return $"Progress cannot be saved: cannot write {prefs}";
            foreach (var (writer, path) in _paths) return $"Progress is saved, but {writer} cannot be written to {path}";
            return $"Cannot write to {Folder}";
        }
    }

    /// <summary>The name the stored values report under.</summary>
    public const string StoredValuesWriter = "the stored values";

    /// <summary>Writes the stored values if they wait for the folder; true once nothing of theirs waits.</summary>
    public Func<bool>? WriteStoredValues { get; set; }

    /// <summary>True when the stored values are on disk (written now if they were waiting), so others may write.</summary>
    public bool StoredValuesWritten() => WriteStoredValues?.Invoke() ?? true;

    /// <summary>Writers that have failed at least once (by the name they report under).</summary>
    public IReadOnlyCollection<string> FailedWriters => _reported;

    /// <summary>A writer could not write <paramref name="path"/>. Only its first failure is reported.</summary>
    public void Failed(string writer, string path, Exception error)
    {
        if (!_reported.Add(writer)) return;
        _paths[writer] = path;
        if (_reported.Count == 1) NoticeShown = true;
        _report($"WARNING: cannot write {writer} to '{path}' ({error.Message}); play goes on, and it is kept in memory to be written again later.");
    }

    public void DismissNotice() => NoticeShown = false;

    /// <summary>The reporter of the running world, or a quiet one when none runs (tools, tests without a world).</summary>
    public static DataFolderWrites Current => World.Current?.Writes ?? Quiet;

    private static readonly DataFolderWrites Quiet = new(null, _ => { });
}
