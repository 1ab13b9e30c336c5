/*
 * Adds one level file to the JSON level list by reading the names into memory, inserting the new
 * one and rebuilding the text from scratch. Because nothing but the names survives that rebuild, a
 * list with comments or other properties is refused before the write. Refusals and success alike
 * come back as a sentence, so only its wording tells them apart.
 */
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using Game.Assets;

namespace Game.Editor;

/// <summary>Puts a level file into levels/levels.json, written in its usual shape, one file name a line.</summary>
public static class LevelList
{
    /// <returns>What happened, for the designer.</returns>
    public static string Add(string assetsDirectory, string levelFile, int position)
    {
        var levels = Path.GetFullPath(Path.Combine(assetsDirectory, "levels"));
        var full = Path.GetFullPath(levelFile);
        // Entries are relative to the levels folder with forward slashes, so a listed name is the
        // same on each platform.
        var name = Path.GetRelativePath(levels, full).Replace('\\', '/');
        // A path on another Windows drive has no relative form and comes back rooted, hence the
        // second test.
        if (name.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
            return $"only a level in {levels} can be listed; {full} is outside it";
        if (!File.Exists(full)) return $"save {Path.GetFileName(full)} before listing it";
        var listFile = Path.Combine(assetsDirectory, GameAssets.LevelListFile);
        var names = new List<string>();
        try
        {
            var text = Engine.GuardedFile.ReadAllText(listFile);
            if (LevelText.HasComments(text)) return $"{GameAssets.LevelListFile} has comments the editor would drop; add \"{name}\" there by hand";
            using var doc = JsonDocument.Parse(text, AssetJson.DocumentOptions);
            // A second property beside "levels" would be lost in the rewrite, so exactly one is
            // accepted.
            if (!doc.RootElement.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array || doc.RootElement.EnumerateObject().Count() != 1)
                return $"{GameAssets.LevelListFile} is not a plain list of levels; add \"{name}\" there by hand";
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) return $"{GameAssets.LevelListFile} holds something that is not a file name; add \"{name}\" there by hand";
                names.Add(e.GetString()!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return $"{GameAssets.LevelListFile} cannot be read: {e.Message}";
        }
        if (names.Contains(name)) return $"{name} is already level {names.IndexOf(name) + 1} of the list";
        // Zero-based, while the messages count from one: with 3 names, position 9 becomes 3 and
        // reports level 4 of 4.
        position = Math.Clamp(position, 0, names.Count);
        names.Insert(position, name);
        var sb = new StringBuilder("{\n  \"levels\": [\n");
        for (var i = 0; i < names.Count; i++)
            sb.Append("    ").Append(JsonSerializer.Serialize(names[i], SettingsJson.Default.String)).Append(i < names.Count - 1 ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        var why = AtomicFile.Write(listFile, Encoding.UTF8.GetBytes(sb.ToString()));
        return why == null ? $"{name} is now level {position + 1} of {names.Count} in {GameAssets.LevelListFile}" : $"{GameAssets.LevelListFile} could not be written: {why}";
    }
}
