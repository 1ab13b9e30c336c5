using System;
using System.Collections.Generic;
using System.IO;

namespace Desktop;

/// <summary>
/// Where the game keeps its files, split as the desktop's base-directory rules ask: stored values in the data home,
/// the log, replays and crash reports in the state home, the remote configuration cache in the cache home and the
/// window's place in the config home. --data-dir keeps them all in one folder.
/// </summary>
public sealed record GameFolders(string Data, string State, string Cache, string Config)
{
    public const string AppFolder = "chroma-lane";

    /// <summary>Everything in one folder (--data-dir, tests).</summary>
    public static GameFolders In(string folder) => new(folder, folder, folder, folder);

    public static GameFolders Resolve(string? requested)
    {
        if (requested != null) return In(Path.GetFullPath(requested));
        var data = CommandLine.DataDirectory(null);
        return new GameFolders(data, Home("XDG_STATE_HOME", ".local", "state") ?? data,
            Home("XDG_CACHE_HOME", ".cache") ?? data, Home("XDG_CONFIG_HOME", ".config") ?? data);
    }

    /// <summary>The folder under the variable's base, else under the home folder; null without either (the data
    /// folder's own check then says what is wrong).</summary>
    private static string? Home(string variable, params string[] fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // A relative value is to be ignored, as the base-directory rules say.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return Path.Combine(value, AppFolder);
        // DoNotVerify: a home folder not made yet is still the place to make these in.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
        var parts = new List<string> { home };
        parts.AddRange(fallback);
        parts.Add(AppFolder);
        return Path.Combine(parts.ToArray());
    }

    /// <summary>Files an earlier version kept in the data folder, and the folder each belongs in now.</summary>
    private IEnumerable<(string Name, string To)> EarlierLayout()
    {
        yield return ("game.log", State);
        for (var i = 1; i <= 3; i++) yield return ($"game.log.{i}", State);
        yield return ("crash.log", State);
        yield return ("replays", State);
        yield return ("remote_config_cache.json", Cache);
        yield return ("window.json", Config);
    }

    /// <summary>
    /// Moves what an earlier version left in the data folder to where it belongs now, once: a file already at its new
    /// place is never overwritten (the old one then stays where it was), and a move that fails leaves the file in the
    /// data folder. Returns a line for each thing moved or left, for the log.
    /// </summary>
    public IReadOnlyList<string> MoveEarlierLayout()
    {
        var lines = new List<string>();
        foreach (var (name, to) in EarlierLayout())
        {
            if (SamePlace(Data, to)) continue;
            var from = Path.Combine(Data, name);
            var target = Path.Combine(to, name);
            try
            {
                if (Directory.Exists(from))
                {
                    Directory.CreateDirectory(target);
                    var left = 0;
                    foreach (var file in Directory.GetFiles(from))
                    {
                        var into = Path.Combine(target, Path.GetFileName(file));
                        if (File.Exists(into) || Directory.Exists(into)) left++;
                        else File.Move(file, into);
                    }
                    if (left == 0 && Directory.GetFileSystemEntries(from).Length == 0) Directory.Delete(from);
                    lines.Add(left == 0
                        ? $"[Folders] moved {from} to {target}"
                        : $"[Folders] moved {from} to {target}; {left} file(s) of the same name were there already and stay in {from}");
                }
                else if (File.Exists(from))
                {
                    if (File.Exists(target) || Directory.Exists(target))
                    {
                        lines.Add($"[Folders] {from} stays where it is: {target} exists already");
                        continue;
                    }
                    Directory.CreateDirectory(to);
                    File.Move(from, target);
                    lines.Add($"[Folders] moved {from} to {target}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lines.Add($"[Folders] could not move {from} to {target} ({e.Message}); it stays where it was");
            }
        }
        return lines;
    }

    private static bool SamePlace(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
