/*
 * Turns the program's arguments into Options and prints the same flag table as --help text and as
 * a manual page. Parse splits each argument, looks it up with Find, settles its value and lets the
 * flag's Apply write it into Options; rules about flags that need or exclude each other run after
 * the last argument, so their order does not matter. Grouped feeds both HelpText and ManPage.
 * FindAssets and DataDirectory then settle folders from a requested path or from fallbacks. Bad
 * input ends in a UsageException, a missing home in a DataFolderException.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Desktop;

public static class CommandLine
{
    /// <summary>
    /// Value is the placeholder shown in help and error messages, and null marks a flag without a
    /// value, whose Apply receives an empty string. Parse handles --autoplay by name, because its
    /// value is optional though Value is null.
    /// </summary>
    private sealed record Flag(string Name, string? Value, string Help, Action<Options, string> Apply);

    // One table drives both parsing and --help, so the two cannot drift apart.
    private static readonly Flag[] Flags =
    {
        new("--data-dir", "DIR", "keep all of the game's files in DIR (default: the XDG base directories, listed under FILES in man chroma-lane)", (o, v) => o.DataDir = v),
        new("--assets", "DIR", "play or check this copy of the assets folder", (o, v) => o.AssetsDir = v),
        new("--size", "WxH", "window size in pixels (default 540x960, at least 360x600)", ApplySize),
        new("--fullscreen", null, "start in borderless fullscreen (F11 or Alt+Enter toggles)", (o, _) => o.Fullscreen = true),
        new("--seed", "N", "seed the random source for a reproducible run", (o, v) => o.Seed = ParseInt("--seed", v, int.MinValue)),
        new("--remote-config", "PATH_OR_URL", "read remote configuration from a JSON file or http(s) address", (o, v) => o.RemoteConfig = v),
        new("--level", "FILE", "play this one level file instead of the level list", (o, v) => o.LevelFile = v),
        // Level tools (each sets a field of Options and is run by Program before any window opens) go here.
        new("--validate-levels", null, "play every level of the list (or the --level file) headless and prove each one can be won", (o, _) => o.ValidateLevels = true),
        new("--report", "FILE", "with --validate-levels: write the difficulty table (Markdown) to FILE, or between its markers in FILE", (o, v) => o.ReportFile = v),
        new("--edit", "FILE", "open FILE in the level editor (a new level there if it does not exist)", (o, v) => o.EditFile = v),
        new("--edit-new", null, "open a new level in the level editor, in the data folder's levels/ (the first free new-level name)", (o, _) => o.EditNew = true),
        new("--new-level", "FILE", "write a new, empty level file to fill in (never overwrites)", (o, v) => o.NewLevelFile = v),
        new("--generate", "FILE", "draft a level from --recipe at --seed (1 if none), prove it winnable and write it to FILE (never overwrites)", (o, v) => o.GenerateFile = v),
        new("--recipe", "NAME|FILE", "with --generate: a recipe of the assets' recipes/ folder by name, or a recipe file", (o, v) => o.Recipe = v),
        new("--render-tutorials", "DIR", "draw every tutorial card's picture from the game's figures into DIR (the shipped ones are assets/tutorials)",
            (o, v) => o.RenderTutorials = v),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = ParseInt("--frames", v, 1)),
        new("--screenshot", "FILE", "write a PNG of the last frame before quitting", (o, v) => o.Screenshot = v),
        new("--figures", "cpu|gpu", "transform the figures on the CPU each frame, or keep them on the GPU and place them there (default: cpu under software GL)",
            (o, v) => o.Figures = v switch { "cpu" => FigurePlacement.Cpu, "gpu" => FigurePlacement.Gpu, _ => throw new UsageException($"--figures takes 'cpu' or 'gpu', not '{v}'") }),
        new("--uncapped", null, "no frame cap, each frame 1/60 s of game time (to measure what a frame costs)", (o, _) => o.Uncapped = true),
        new("--autoplay", null, "a built-in player taps shooters and continue buttons; '--autoplay hint' follows the hint instead", (o, v) =>
        {
            // Parse lets through nothing but an empty value or "hint", so a plain comparison is
            // enough here. AutoplayHint is written both ways, so the last of several --autoplay
            // flags decides.
            o.Autoplay = true;
            o.AutoplayHint = v == "hint";
        }),
        new("--press-delay", "S", "with --validate-levels or --autoplay hint: the player presses S seconds after each chance (or after the hint's ring shows)",
            (o, v) => o.PressDelay = ParseSeconds("--press-delay", v)),
        new("--sound-log", "FILE", "write a line for every sound the game plays, stamped with the wall clock (tests and tools)", (o, v) => o.SoundLog = v),
        new("--replay", "FILE", "play a recorded run back (from the state folder's replays/) and print its board hash; with --headless as fast as it goes", (o, v) => o.ReplayFile = v),
        new("--headless", null, "no window: run the game as fast as possible, drawing nothing", (o, _) => o.Headless = true),
        new("--verbose", null, "also print the log's information lines on standard output (the log file has them anyway)", (o, _) => o.Verbose = true),
        new("--version", null, "print the version and build, then exit", (o, _) => o.Version = true),
        new("--man-page", null, "print the manual page (roff), then exit", (o, _) => o.ManPage = true),
        new("--help", null, "show this help", (o, _) => o.Help = true),
    };

    // How --help and the manual page group the options: a flag named in no group is listed under "Other options",
    // so a new flag shows up even before it is placed.
    private static readonly (string Title, string[] Names)[] Groups =
    {
        ("Playing", new[] { "--size", "--fullscreen", "--data-dir", "--seed", "--replay", "--verbose", "--version", "--man-page", "--help" }),
        ("Designing levels", new[] { "--level", "--edit", "--edit-new", "--new-level", "--generate", "--recipe", "--render-tutorials", "--validate-levels", "--report", "--press-delay", "--assets" }),
        ("Measuring and testing", new[] { "--frames", "--screenshot", "--uncapped", "--figures", "--autoplay", "--headless", "--sound-log", "--remote-config" }),
    };

    /// <summary>The exit codes a caller can meet, for --help and the manual page.</summary>
    public static readonly (int Code, string Meaning)[] ExitCodes =
    {
        (0, "a normal end; for --validate-levels, every level won and every shader compiles"),
        (1, "the assets have problems, or a level tool found a problem"),
        (2, "a bad option or value, or a data folder that cannot be made"),
        (3, "another running game holds the data folder (its window is raised)"),
        (4, "the stored values exist but cannot be read"),
        (5, "no window could be opened: no display, or no OpenGL 3.3"),
        (6, "the --screenshot file could not be written"),
        (7, "--replay: the playback ended with another board hash"),
    };

    /// <summary>
    /// Stops at the first problem with a UsageException. An empty list gives untouched Options, and
    /// a flag given twice keeps its last value. --help and --version just set a field, so a bad
    /// argument beside them still throws.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // The first equals sign splits name from value, so later ones stay in the value:
            // "--data-dir=a=b" gives the folder "a=b". Arguments without the leading "--" are not
            // split.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg == "-h") arg = "--help";
            // Names match exactly, case included. The message quotes the argument as typed, since
            // arg may by now have lost its value or been changed from -h.
            var flag = Find(arg) ?? throw new UsageException($"unknown option '{args[i]}'");
            string value = "";
            if (flag.Name == "--autoplay")
            {
                // Its one optional value: which built-in player.
                value = inline ?? (i + 1 < args.Count && args[i + 1] == "hint" ? args[++i] : "");
                // An unknown word after a space is not consumed: "--autoplay fast" fails on the
                // next pass as unknown option 'fast', while "--autoplay=fast" fails here.
                // "--autoplay=" counts as no value.
                if (value is not ("" or "hint")) throw new UsageException($"--autoplay takes no value or 'hint', not '{value}'");
            }
            else if (flag.Value != null)
            {
                // The inline form is taken as it stands, even if it begins with "--"; that is the
                // way out the message below offers.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count)
                {
                    // Moving i on consumes the value, so the loop does not read it as an option. A
                    // single dash is allowed, which lets "--seed -5" work.
                    value = args[++i];
                    // "--data-dir --autoplay" forgot the value; it must not become a folder named "--autoplay".
                    if (value.StartsWith("--", StringComparison.Ordinal))
                        throw new UsageException($"{flag.Name} needs a value ({flag.Value}), not the option '{value}' (write {flag.Name}={value} if that is really the value)");
                }
                else throw new UsageException($"{flag.Name} needs a value ({flag.Value})");
                // Catches both "--level=" and an empty quoted argument, so Apply never sees an
                // empty string for a flag that needs a value.
                if (value.Length == 0) throw new UsageException($"{flag.Name} needs a value ({flag.Value})");
            }
            else if (inline != null)
            {
                throw new UsageException($"{flag.Name} takes no value");
            }
            // Apply may throw a UsageException of its own when the value is malformed, as
            // ApplySize and ParseInt do.
            flag.Apply(o, value);
        }
        // From here on the whole command line is known. This check and the next make --generate
        // and --recipe come as a pair.
        if (o.GenerateFile != null && o.Recipe == null) throw new UsageException("--generate needs --recipe NAME|FILE to draft from");
        if (o.Recipe != null && o.GenerateFile == null) throw new UsageException("--recipe goes with --generate");
        if (o.GenerateFile != null && (o.ValidateLevels || o.NewLevelFile != null || o.LevelFile != null))
            throw new UsageException("--generate writes one level; it cannot be combined with --validate-levels, --new-level or --level");
        if (o.ReportFile != null && !o.ValidateLevels) throw new UsageException("--report goes with --validate-levels");
        // Plain --autoplay is not enough: the delay needs the player that follows the hint, or the
        // level validation.
        if (o.PressDelay != null && !o.ValidateLevels && !o.AutoplayHint) throw new UsageException("--press-delay goes with --validate-levels or --autoplay hint");
        // Case is ignored, so "shot.PNG" passes.
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot writes a PNG picture; give a file name ending in .png, not '{o.Screenshot}'");
        if (o.EditFile != null && o.EditNew) throw new UsageException("--edit opens a file of its own; it cannot be combined with --edit-new");
        if ((o.EditFile != null || o.EditNew) && (o.Headless || o.LevelFile != null || o.ValidateLevels || o.NewLevelFile != null || o.GenerateFile != null || o.ReplayFile != null))
            throw new UsageException("--edit opens the level editor; it cannot be combined with --headless, --level, --validate-levels, --new-level or --replay");
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs a window; it cannot be combined with --headless");
        if (o.ReplayFile != null)
        {
            // The replay carries what the run started from; a flag that would change it has no place beside it.
            var clash = o.Seed != null ? "--seed" : o.LevelFile != null ? "--level" : o.Autoplay ? "--autoplay" : o.RemoteConfig != null ? "--remote-config"
                : o.ValidateLevels ? "--validate-levels" : o.NewLevelFile != null ? "--new-level" : o.GenerateFile != null ? "--generate" : null;
            // One clash is named at a time, in the order tested above: with both --seed and
            // --level present the message mentions --seed.
            if (clash != null) throw new UsageException($"--replay plays the run as it was recorded; it cannot be combined with {clash}");
        }
        return o;
    }

    /// <summary>
    /// Returns null for an unknown name, which Parse turns into an error and Grouped skips.
    /// </summary>
    private static Flag? Find(string name)
    {
        foreach (var f in Flags) if (f.Name == name) return f;
        return null;
    }

    /// <summary>
    /// Passing int.MinValue as min means no lower limit and also picks the shorter message. Numbers
    /// too large for an int, such as 3000000000, fail to parse and get the same message as text.
    /// </summary>
    private static int ParseInt(string flag, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new UsageException(min > int.MinValue ? $"{flag} needs a whole number of at least {min}, not '{v}'" : $"{flag} needs a whole number, not '{v}'");
        return n;
    }

    private static double ParseSeconds(string flag, string v)
    {
        // The invariant culture makes "1.5" mean the same under every locale. "NaN" can parse as a
        // double and would slip past both range comparisons, which are false for it, so IsFinite
        // is needed.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0 || s > 60)
            throw new UsageException($"{flag} needs seconds from 0 to 60 (for example 1.5), not '{v}'");
        return s;
    }

    /// <summary>The smallest window the game's cards and labels can be read in (its game area is then 337x600).</summary>
    public const int MinWidth = 360, MinHeight = 600;

    private static void ApplySize(Options o, string v)
    {
        // Lower-casing first lets "540X960" through. NumberStyles.None refuses signs and spaces,
        // and "540x960x2" fails for having three parts.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w < MinWidth || h < MinHeight || w > 16384 || h > 16384)
            throw new UsageException($"--size needs WIDTHxHEIGHT in pixels, at least {MinWidth}x{MinHeight} (the smallest the game can be read in) and at most 16384 each (for example 540x960), not '{v}'");
        // Reached after all checks have passed, so a refused size leaves the Options as they were.
        // SizeGiven tells an explicit --size of the default dimensions from no --size at all.
        o.Width = w;
        o.Height = h;
        o.SizeGiven = true;
    }

    /// <summary>
    /// The widest line --help aims for, indent included: 52 characters remain for an option's text
    /// after its 28-character column, and 74 for an exit code's meaning after its indent of 6.
    /// </summary>
    public const int HelpWidth = 80;

    /// <summary>The options in their groups, in table order within each.</summary>
    private static List<(string Title, List<Flag> Flags)> Grouped()
    {
        var result = new List<(string, List<Flag>)>();
        // Names already listed. Add returns false for a repeat, so a flag named in two groups
        // appears in the first alone, and whatever is missing from the set at the end goes under
        // "Other options".
        var placed = new HashSet<string>();
        foreach (var (title, names) in Groups)
        {
            // Follows the order of the group's own name list, so reordering Groups reorders both
            // the help and the manual page. A name without a matching flag is dropped silently.
            var flags = new List<Flag>();
            foreach (var name in names)
                if (Find(name) is { } f && placed.Add(f.Name)) flags.Add(f);
            result.Add((title, flags));
        }
        // The leftovers keep the order of the Flags table, and their heading is added just when
        // there are some.
        var other = new List<Flag>();
        foreach (var f in Flags) if (!placed.Contains(f.Name)) other.Add(f);
        if (other.Count > 0) result.Add(("Other options", other));
        return result;
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Chroma Lane, a colour-matching puzzle game.");
        sb.AppendLine();
        sb.AppendLine("Usage: ChromaLane [options]");
        // Where the help texts start, counted in characters from the left edge.
        const int column = 28;
        foreach (var (title, flags) in Grouped())
        {
            sb.AppendLine();
            sb.Append(title).AppendLine(":");
            foreach (var f in flags)
            {
                var left = "  " + (f.Name == "--help" ? "-h, --help" : f.Value == null ? f.Name : $"{f.Name} {f.Value}");
                var lines = Wrap(f.Help, HelpWidth - column);
                // At least two spaces must separate name and text, so a left part longer than 26
                // characters gets a line of its own. "  --remote-config PATH_OR_URL" is 29 long
                // and does; "  --data-dir DIR" is 16 and shares its line.
                if (left.Length + 2 > column)
                {
                    sb.AppendLine(left);
                    left = "";
                }
                // The name goes out with the first text line and is then blanked, so continuation
                // lines are padded to the same column. This relies on Wrap returning at least one
                // line; with none, a short name would not be printed.
                foreach (var line in lines)
                {
                    sb.Append(left.PadRight(column)).AppendLine(line);
                    left = "";
                }
            }
        }
        sb.AppendLine();
        sb.AppendLine("Keys: Escape opens and closes settings, F11 or Alt+Enter toggles fullscreen.");
        sb.AppendLine();
        sb.AppendLine("Exit codes:");
        // The code takes two spaces plus a field of four, which equals the six spaces before
        // continuation lines. Change one and the other must follow, along with the 6 taken off the
        // wrap width.
        foreach (var (code, meaning) in ExitCodes)
            foreach (var (line, i) in Numbered(Wrap(meaning, HelpWidth - 6)))
                sb.Append(i == 0 ? $"  {code,-4}" : "      ").AppendLine(line);
        return sb.ToString();
    }

    /// <summary>The manual page (roff), from the same table as --help.</summary>
    public static string ManPage(string version)
    {
        // Lines starting with a dot are roff requests and must stay at the start of their line.
        // Text is not wrapped here, since roff fills paragraphs itself.
        var sb = new StringBuilder();
        sb.AppendLine($".TH CHROMA-LANE 6 \"\" \"Chroma Lane {version}\" \"Games\"");
        sb.AppendLine(".SH NAME");
        sb.AppendLine("chroma-lane, ChromaLane \\- a colour-matching puzzle game");
        sb.AppendLine(".SH SYNOPSIS");
        // Installed as the command chroma-lane; the unpacked folder's program is ChromaLane.
        sb.AppendLine(".B chroma\\-lane");
        // Written without Roff, which would turn the font codes' backslashes into printed ones.
        sb.AppendLine("[\\fIoptions\\fR]");
        sb.AppendLine(".SH DESCRIPTION");
        sb.AppendLine("A block of coloured targets advances down a lane toward a bank of shooters. Click a shooter in the front");
        sb.AppendLine("row: it jumps onto a free turret and fires at targets of its colours. Clear the block to win; let it reach");
        sb.AppendLine("the bank and you lose.");
        foreach (var (title, flags) in Grouped())
        {
            sb.AppendLine($".SH {Roff(title.ToUpperInvariant())}");
            foreach (var f in flags)
            {
                // .TP takes the next line as the tag and what follows as its indented text, so
                // name and placeholder have to stay together on one line.
                sb.AppendLine(".TP");
                // Just the name is escaped; the bold codes are joined on afterwards so that they
                // still work as codes.
                var name = f.Name == "--help" ? "\\fB\\-h\\fR, \\fB" + Roff(f.Name) + "\\fR" : "\\fB" + Roff(f.Name) + "\\fR";
                sb.AppendLine(f.Value == null ? name : $"{name} \\fI{Roff(f.Value)}\\fR");
                sb.AppendLine(Roff(f.Help));
            }
        }
        sb.AppendLine(".SH KEYS");
        sb.AppendLine("Escape opens and closes settings; F11 or Alt+Enter toggles fullscreen; 1 to 9 press a front-row shooter;");
        sb.AppendLine("H asks for a hint; R restarts the level; M switches the sound.");
        sb.AppendLine(".SH FILES");
        sb.AppendLine(".TP");
        sb.AppendLine(Roff("$XDG_DATA_HOME/chroma-lane (~/.local/share/chroma-lane)"));
        sb.AppendLine("stored values: the level reached and the switches");
        sb.AppendLine(".TP");
        sb.AppendLine(Roff("$XDG_STATE_HOME/chroma-lane (~/.local/state/chroma-lane)"));
        sb.AppendLine(Roff("the log (game.log), crash.log and the replays of the last five runs"));
        sb.AppendLine(".TP");
        sb.AppendLine(Roff("$XDG_CACHE_HOME/chroma-lane (~/.cache/chroma-lane)"));
        sb.AppendLine("the remote configuration cache");
        sb.AppendLine(".TP");
        sb.AppendLine(Roff("$XDG_CONFIG_HOME/chroma-lane (~/.config/chroma-lane)"));
        sb.AppendLine(Roff("window.json, the window's place and size"));
        sb.AppendLine(".PP");
        sb.AppendLine(Roff("--data-dir DIR keeps all of them in DIR."));
        sb.AppendLine(".SH EXIT STATUS");
        // Same table as in HelpText, so a new exit code shows up in both.
        foreach (var (code, meaning) in ExitCodes)
        {
            sb.AppendLine(".TP");
            sb.AppendLine(code.ToString(CultureInfo.InvariantCulture));
            sb.AppendLine(Roff(meaning));
        }
        return sb.ToString();
    }

    // Hyphens as roff's minus, so options copy out of the page as typed; a leading dot or quote would be a request.
    private static string Roff(string text)
    {
        // Backslashes go first. The other way round, the backslash put before each hyphen would
        // itself be escaped and printed. As written, "a\b-c" becomes "a\eb\-c".
        var escaped = text.Replace("\\", "\\e", StringComparison.Ordinal).Replace("-", "\\-", StringComparison.Ordinal);
        // The prefix is a zero-width character, which moves the dot or quote off the line's start
        // without showing on the page.
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? "\\&" + escaped : escaped;
    }

    /// <summary>
    /// Fills lines greedily and folds runs of spaces into one. A word longer than width is never
    /// cut; it stands alone on a line that runs over.
    /// </summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The 1 is the joining space. At width 10, "alpha beta" is 5 + 1 + 4 = 10 and stays
            // together, and a following "gamma" starts a new line.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        // Empty text still gives one empty line, which HelpText needs in order to print the
        // option's name.
        if (line.Length > 0 || lines.Count == 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>
    /// Pairs each line with its index, so the caller can tell the first line, which carries the
    /// exit code, from the rest.
    /// </summary>
    private static IEnumerable<(string, int)> Numbered(List<string> lines)
    {
        for (var i = 0; i < lines.Count; i++) yield return (lines[i], i);
    }

    /// <summary>The assets folder: the one asked for, else the copy next to the executable, else the nearest
    /// folder above the working directory that holds assets/levels (running from a checkout).</summary>
    public static string? FindAssets(string? requested, string baseDirectory, string workingDirectory)
    {
        // A requested folder is final: if it does not exist the answer is null, with no fallback
        // to another copy. It is not checked for a levels folder.
        if (requested != null) return Directory.Exists(requested) ? Path.GetFullPath(requested) : null;
        var beside = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "levels"))) return beside;
        // Climbs from the working directory until Parent is null at the root, so the nearest match
        // wins.
        for (var dir = new DirectoryInfo(workingDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        // Last resort: an assets folder beside the program that lacks levels is still returned,
        // but only after the climb has found no complete one. Null means no folder at all.
        return Directory.Exists(beside) ? beside : null;
    }

    /// <summary>The stored-values folder: the one asked for, else $XDG_DATA_HOME/chroma-lane, else ~/.local/share/chroma-lane.
    /// Throws <see cref="DataFolderException"/> when none is given and no home is known.</summary>
    public static string DataDirectory(string? requested)
    {
        // A relative path is resolved against the current directory. Nothing is created or checked
        // for existence here.
        if (requested != null) return Path.GetFullPath(requested);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an empty one, and the search goes on to the
        // home folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "chroma-lane");
        var given = Environment.GetEnvironmentVariable("HOME");
        // The HOME value is kept apart from the result because the check below is stricter on a
        // home taken from the account: that one must exist and not be the root, while a HOME that
        // was set need only be an absolute path.
        var home = string.IsNullOrEmpty(given) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : given;
        // Without a home the folder would follow the current directory (or land in the root), and progress with it.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)
            || (string.IsNullOrEmpty(given) && (home == "/" || !Directory.Exists(home))))
            throw new DataFolderException("no home folder is known for this account (HOME is unset and the account has none), so there is no place for progress; pass --data-dir DIR, or set XDG_DATA_HOME to an absolute path");
        return Path.Combine(home, ".local", "share", "chroma-lane");
    }
}
