/*
 * Builds a throwaway assets folder in which a test's own levels replace the shipped ones, while
 * the other assets stay as they are. The folder lives until Dispose.
 */
using System;
using System.IO;
using System.Linq;

namespace TestSupport;

/// <summary>A copy of the repository's assets with the level list replaced by the given levels.</summary>
public sealed class TestAssets : IDisposable
{
    private readonly TempDir _dir = new();
    public string Path => _dir.Path;

    public TestAssets(params (string file, string json)[] levels)
    {
        Copy(RepoAssets.Directory, _dir.Path);
        // Clears the shipped levels and their levels.json; files in subfolders of levels stay.
        foreach (var f in Directory.GetFiles(System.IO.Path.Combine(_dir.Path, "levels"))) File.Delete(f);
        foreach (var (file, json) in levels) _dir.Write("levels/" + file, json);
        // The list keeps the argument order: a.json and b.json give { "levels": ["a.json",
        // "b.json"] }. Names are not escaped, so they must be valid inside JSON strings.
        _dir.Write("levels/levels.json", "{ \"levels\": [" + string.Join(", ", levels.Select(l => "\"" + l.file + "\"")) + "] }");
    }

    /// <summary>A level of the candy theme from grid lines.</summary>
    public static string Level(string[] targets, string[] shooters, float speed = 0.25f) =>
        "{ \"theme\": \"candy\", \"spacing\": 1, \"playerUnitSpacing\": 1.2, \"moveSpeedY\": " +
        speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"targets\": [" +
        string.Join(", ", targets.Select(t => "\"" + t + "\"")) + "], \"shooters\": [" +
        string.Join(", ", shooters.Select(t => "\"" + t + "\"")) + "] }";

    private static void Copy(string from, string to)
    {
        // Folders are made first because File.Copy needs its target folder to exist.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), true);
    }

    public void Dispose() => _dir.Dispose();
}
