using System.Globalization;
using System.IO;

namespace Game.Play.Replay;

/// <summary>The replays of the last few runs, in the data folder's "replays" folder: a new file per run, the oldest pruned.</summary>
public static class ReplayFolder
{
    public const string Name = "replays";
    public const int Keep = 5;

    /// <summary>
    /// Makes the (empty) file for a run starting now, its folder too; a second run in the same second gets a counter.
    /// Made at once, so two games starting together never share one.
    /// </summary>
    public static string NewFile(string dataDirectory, DateTime utcNow)
    {
        var dir = Path.Combine(dataDirectory, Name);
        Directory.CreateDirectory(dir);
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(dir, n == 1 ? $"run-{stamp}{ReplayFile.Extension}" : $"run-{stamp}-{n}{ReplayFile.Extension}");
            if (File.Exists(path)) continue;
            try
            {
                new FileStream(path, FileMode.CreateNew, FileAccess.Write).Dispose();
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken between the look and the make: try the next name.
            }
        }
    }

    /// <summary>Deletes all but the newest <paramref name="keep"/> run files; files it cannot delete are left.</summary>
    public static void Prune(string dataDirectory, int keep = Keep)
    {
        var dir = Path.Combine(dataDirectory, Name);
        string[] files;
        try
        {
            files = Directory.GetFiles(dir, "run-*" + ReplayFile.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Array.Sort(files, (a, b) => Order(a).CompareTo(Order(b)));
        for (var i = 0; i < files.Length - keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // By the start time in the name, then the counter: "run-…-2" came after "run-…".
    private static (string, int) Order(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var parts = name.Split('-');
        var counter = parts.Length > 3 && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 1;
        return (parts.Length >= 3 ? parts[1] + parts[2] : name, counter);
    }
}
