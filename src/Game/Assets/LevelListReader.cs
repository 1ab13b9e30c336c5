/*
 * Collects the level names listed in a JSON file, in file order, keeping those found on disk. A
 * bad entry is reported to the shared problem list and skipped, so one pass covers the whole list
 * and the caller still gets the good names.
 */
using System.IO;
using System.Text.Json;

namespace Game.Assets;

/// <summary>Reads levels/levels.json: the level files in play order.</summary>
internal sealed class LevelListReader : AssetKindReader
{
    public LevelListReader(string directory, ProblemList problems) : base(directory, problems)
    {
    }

    public List<string> Read()
    {
        const string file = GameAssets.LevelListFile;
        var result = new List<string>();
        using var doc = Open(file, required: true);
        if (doc == null) return result;
        var root = ObjectReader.Open(doc.RootElement, file, "$", _problems);
        if (root == null) return result;
        if (root.Required("levels", JsonValueKind.Array) is { } levels)
        {
            var i = 0;
            foreach (var e in levels.EnumerateArray())
            {
                // Counts refused entries too, so the index matches the position in the file.
                var path = $"levels[{i++}]";
                if (e.ValueKind != JsonValueKind.String) { _problems.Add(file, path, "must be a level file name"); continue; }
                var name = e.GetString()!;
                if (!IsSafeRelative(name)) { _problems.Add(file, path, $"\"{name}\" must be a path inside the levels folder"); continue; }
                // A folder is accepted as well as a file.
                if (!File.Exists(Full(Path.Combine("levels", name))) && !System.IO.Directory.Exists(Full(Path.Combine("levels", name)))) { _problems.Add(file, path, $"\"levels/{name}\" does not exist"); continue; }
                result.Add(name);
            }
            // Zero only for an empty array; refused entries have their own problems.
            if (i == 0) _problems.Add(file, "levels", "lists no level; the game needs at least one");
        }
        root.ReportUnknownKeys();
        return result;
    }

}
