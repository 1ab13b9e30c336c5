using System.Globalization;
using System.IO;
using System.Linq;

namespace Game.Play.Replay;

/// <summary>
/// The replays of the last few runs, in the data folder's "replays" folder: a new file per run, the oldest pruned.
/// Runs are numbered in the order they are made ("run-000042-20270101-120000.replay"), and that number, not the
/// clock in the name, says which is older: a clock set wrong once must not decide what is kept.
/// </summary>
public static class ReplayFolder
{
    public const string Name = "replays";
    public const int Keep = 5;

    /// <summary>
    /// The name for a run starting now, numbered after every run in the folder; the folder is made, the file not (it
    /// is written once the run plays). The folder being a link is refused: the game writes only inside its own.
    /// </summary>
    public static string NewName(string dataDirectory, DateTime utcNow)
    {
        var dir = Folder(dataDirectory);
        Directory.CreateDirectory(dir);
        var next = 1L;
        foreach (var file in Directory.GetFiles(dir, "run-*" + ReplayFile.Extension))
            next = Math.Max(next, Order(file).Number + 1);
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (; ; next++)
        {
            var path = Path.Combine(dir, $"run-{next.ToString("D6", CultureInfo.InvariantCulture)}-{stamp}{ReplayFile.Extension}");
            if (!File.Exists(path) && !GuardedFile.IsLink(path)) return path;
        }
    }

    /// <summary>Makes the (empty) file for a run starting now, as <see cref="NewName"/> names it.</summary>
    public static string NewFile(string dataDirectory, DateTime utcNow)
    {
        var path = NewName(dataDirectory, utcNow);
        GuardedFile.CreateNew(path).Dispose();
        return path;
    }

    /// <summary>
    /// Deletes all but the newest <paramref name="keep"/> run files. Only the game's own regular files in its own
    /// folder go: a link (to a file or a folder elsewhere) is never followed nor deleted, nor anything it cannot delete.
    /// </summary>
    public static void Prune(string dataDirectory, int keep = Keep)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(Folder(dataDirectory), "run-*" + ReplayFile.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var runs = files.Where(f => GuardedFile.KindOf(f, followLinks: false) == GuardedFile.FileKind.Regular).ToList();
        runs.Sort((a, b) => Order(a).CompareTo(Order(b)));
        for (var i = 0; i < runs.Count - keep; i++)
        {
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string Folder(string dataDirectory)
    {
        var dir = Path.Combine(dataDirectory, Name);
        if (GuardedFile.IsLink(dir)) throw new IOException($"'{dir}' is a link; replays are kept only in the data folder's own '{Name}' folder");
        return dir;
    }

    // By the run's number; files named before runs were numbered ("run-DATE-TIME[-N]") are older than any numbered one.
    private static (long Number, string Stamp, int Counter) Order(string path)
    {
        var parts = Path.GetFileNameWithoutExtension(path).Split('-');
        if (parts.Length == 4 && parts[1].Length == 6 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return (number, parts[2] + parts[3], 0);
        var counter = parts.Length > 3 && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
        return (0, parts.Length >= 3 ? parts[1] + parts[2] : string.Join("-", parts), counter);
    }
}
