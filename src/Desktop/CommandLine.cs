using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Desktop;

public static class CommandLine
{
    public const int UsageExitCode = 2;

    private sealed record Flag(string Name, string? Value, string Help, Action<Options, string> Apply);

    // One table drives both parsing and --help, so the two cannot drift apart.
    private static readonly Flag[] Flags =
    {
        new("--data-dir", "DIR", "where stored values and logs live (default: $XDG_DATA_HOME/chroma-lane)", (o, v) => o.DataDir = v),
        new("--assets", "DIR", "play or check this copy of the assets folder", (o, v) => o.AssetsDir = v),
        new("--size", "WxH", "window size in pixels (default 540x960, at least 360x600)", ApplySize),
        new("--fullscreen", null, "start in borderless fullscreen (F11 or Alt+Enter toggles)", (o, _) => o.Fullscreen = true),
        new("--seed", "N", "seed the random source for a reproducible run", (o, v) => o.Seed = ParseInt("--seed", v, int.MinValue)),
        new("--remote-config", "PATH_OR_URL", "read remote configuration from a JSON file or http(s) address", (o, v) => o.RemoteConfig = v),
        new("--level", "FILE", "play this one level file instead of the level list", (o, v) => o.LevelFile = v),
        // Level tools (each sets a field of Options and is run by Program before any window opens) go here.
        new("--validate-levels", null, "play every level of the list (or the --level file) headless and prove each one can be won", (o, _) => o.ValidateLevels = true),
        new("--report", "FILE", "with --validate-levels: write the difficulty table (Markdown) to FILE, or between its markers in FILE", (o, v) => o.ReportFile = v),
        new("--new-level", "FILE", "write a new, empty level file to fill in (never overwrites)", (o, v) => o.NewLevelFile = v),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = ParseInt("--frames", v, 1)),
        new("--screenshot", "FILE", "write a PNG of the last frame before quitting", (o, v) => o.Screenshot = v),
        new("--uncapped", null, "no frame cap, each frame 1/60 s of game time (to measure what a frame costs)", (o, _) => o.Uncapped = true),
        new("--autoplay", null, "a built-in player taps shooters and continue buttons", (o, _) => o.Autoplay = true),
        new("--sound-log", "FILE", "write a line for every sound the game plays, stamped with the wall clock (tests and tools)", (o, v) => o.SoundLog = v),
        new("--replay", "FILE", "play a recorded run back (from the data folder's replays/) and print its board hash; with --headless as fast as it goes", (o, v) => o.ReplayFile = v),
        new("--headless", null, "no window: run the game as fast as possible, drawing nothing", (o, _) => o.Headless = true),
        new("--help", null, "show this help", (o, _) => o.Help = true),
    };

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg == "-h") arg = "--help";
            var flag = Find(arg) ?? throw new UsageException($"unknown option '{args[i]}'");
            string value = "";
            if (flag.Value != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count)
                {
                    value = args[++i];
                    // "--data-dir --autoplay" forgot the value; it must not become a folder named "--autoplay".
                    if (value.StartsWith("--", StringComparison.Ordinal))
                        throw new UsageException($"{flag.Name} needs a value ({flag.Value}), not the option '{value}' (write {flag.Name}={value} if that is really the value)");
                }
                else throw new UsageException($"{flag.Name} needs a value ({flag.Value})");
                if (value.Length == 0) throw new UsageException($"{flag.Name} needs a value ({flag.Value})");
            }
            else if (inline != null)
            {
                throw new UsageException($"{flag.Name} takes no value");
            }
            flag.Apply(o, value);
        }
        if (o.ReportFile != null && !o.ValidateLevels) throw new UsageException("--report goes with --validate-levels");
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot writes a PNG picture; give a file name ending in .png, not '{o.Screenshot}'");
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs a window; it cannot be combined with --headless");
        if (o.ReplayFile != null)
        {
            // The replay carries what the run started from; a flag that would change it has no place beside it.
            var clash = o.Seed != null ? "--seed" : o.LevelFile != null ? "--level" : o.Autoplay ? "--autoplay" : o.RemoteConfig != null ? "--remote-config"
                : o.ValidateLevels ? "--validate-levels" : o.NewLevelFile != null ? "--new-level" : null;
            if (clash != null) throw new UsageException($"--replay plays the run as it was recorded; it cannot be combined with {clash}");
        }
        return o;
    }

    private static Flag? Find(string name)
    {
        foreach (var f in Flags) if (f.Name == name) return f;
        return null;
    }

    private static int ParseInt(string flag, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new UsageException(min > int.MinValue ? $"{flag} needs a whole number of at least {min}, not '{v}'" : $"{flag} needs a whole number, not '{v}'");
        return n;
    }

    /// <summary>The smallest window the game's cards and labels can be read in (its game area is then 337x600).</summary>
    public const int MinWidth = 360, MinHeight = 600;

    private static void ApplySize(Options o, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w < MinWidth || h < MinHeight || w > 16384 || h > 16384)
            throw new UsageException($"--size needs WIDTHxHEIGHT in pixels, at least {MinWidth}x{MinHeight} (the smallest the game can be read in) and at most 16384 each (for example 540x960), not '{v}'");
        o.Width = w;
        o.Height = h;
        o.SizeGiven = true;
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Chroma Lane — a colour-matching puzzle game.");
        sb.AppendLine();
        sb.AppendLine("Usage: ChromaLane [options]");
        sb.AppendLine();
        foreach (var f in Flags)
        {
            var left = f.Value == null ? f.Name : $"{f.Name} {f.Value}";
            sb.Append("  ").Append(left.PadRight(30)).AppendLine(f.Help);
        }
        sb.AppendLine();
        sb.AppendLine("Keys: Escape opens and closes settings, F11 or Alt+Enter toggles fullscreen.");
        return sb.ToString();
    }

    /// <summary>The assets folder: the one asked for, else the copy next to the executable, else the nearest
    /// folder above the working directory that holds assets/levels (running from a checkout).</summary>
    public static string? FindAssets(string? requested, string baseDirectory, string workingDirectory)
    {
        if (requested != null) return Directory.Exists(requested) ? Path.GetFullPath(requested) : null;
        var beside = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "levels"))) return beside;
        for (var dir = new DirectoryInfo(workingDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        return Directory.Exists(beside) ? beside : null;
    }

    /// <summary>The stored-values folder: the one asked for, else $XDG_DATA_HOME/chroma-lane, else ~/.local/share/chroma-lane.</summary>
    public static string DataDirectory(string? requested)
    {
        if (requested != null) return Path.GetFullPath(requested);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "chroma-lane");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "chroma-lane");
    }
}
