/*
 * Launches the real program as a child process, learns from a system-call trace which files it
 * opens, then reruns it once for each pairing of a file with a hostile replacement. Run starts and
 * measures one process, FilesIn turns a trace into relative paths, and Kinds makes the
 * replacements. The cases depend on earlier steps: a template folder is completed by one good run,
 * and traced runs on copies of it give the file list and the normal memory. A second test scans
 * the source text for file calls that bypass the guarded reader and writer.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// Every file the game opens, as the running game shows it (traced, not listed by hand, so a file added later is in
/// the table too), put back as a FIFO, a link to /dev/zero, a folder and an over-size file: the game goes on or stops
/// with a message, never hangs, never crashes, and never grows past its normal memory.
/// </summary>
public sealed class EveryFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cl-every-").FullName;

    public void Dispose()
    {
        // A cleanup that fails on a busy or locked file is ignored, so it cannot turn a passed
        // test into a failed one.
        try { Directory.Delete(_dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private enum Mode { Headless, Window, Validate }

    /// <summary>One file of one run: where it is (relative to the case folder) and the run that opens it.</summary>
    private sealed record Role(string Path, Mode Mode);

    /// <summary>
    /// Finished is false when Run had to kill the process, and MaxRssKb is -1 when no figure could
    /// be read.
    /// </summary>
    private sealed record Outcome(int ExitCode, bool Finished, long MaxRssKb, string Errors);

    /// <summary>
    /// The paths handed over all lie under the case's root, so parallel cases share no files and
    /// FilesIn can pick out the game's files by prefix.
    /// </summary>
    private static string[] Arguments(Mode mode, string root) => mode switch
    {
        Mode.Headless => new[] { "--headless", "--autoplay", "--frames", "600", "--seed", "1", "--data-dir", Path.Combine(root, "data"),
            "--assets", Path.Combine(root, "assets"), "--remote-config", Path.Combine(root, "remote.json") },
        Mode.Window => new[] { "--data-dir", Path.Combine(root, "data"), "--assets", Path.Combine(root, "assets"), "--frames", "90", "--seed", "1",
            "--sound-log", Path.Combine(root, "sound.log"), "--screenshot", Path.Combine(root, "shot.png") },
        _ => new[] { "--validate-levels", "--assets", Path.Combine(root, "assets"), "--level", Path.Combine(root, "level.json"),
            "--report", Path.Combine(root, "report.md") },
    };

    /// <summary>Runs the game (under strace when <paramref name="trace"/> is given), with its peak memory.</summary>
    private static Outcome Run(Mode mode, string root, string? trace = null, int timeoutSeconds = 120)
    {
        // The GUID keeps apart two runs in the same root, and FilesIn skips names that start with
        // "rss-".
        var memory = Path.Combine(root, $"rss-{Guid.NewGuid():N}");
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The wrappers nest in the order they are added: time outside, then xvfb-run, then strace,
        // then the game. With strace innermost, the trace covers the game and its children but not
        // the virtual display.
        var args = new List<string> { "-f", "%M", "-o", memory };
        if (mode == Mode.Window) args.AddRange(new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24" });
        if (trace != null) args.AddRange(new[] { "strace", "-f", "-qq", "-e", "trace=open,openat,creat,rename,renameat,renameat2", "-o", trace });
        args.AddRange(new[] { "dotnet", WindowRun.Program });
        args.AddRange(Arguments(mode, root));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without an inherited DISPLAY, a window can only open on the virtual screen that xvfb-run
        // sets up.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a child blocked on a full pipe would look
        // like a hang.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        var finished = p.WaitForExit(timeoutSeconds * 1000);
        if (!finished)
        {
            // The started process is only the time wrapper, so the whole tree must go or the game
            // would live on. The second wait is needed because ExitCode throws until the process
            // has exited.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        // The time command may write a status line before its figure, so the last non-blank line
        // is the one parsed.
        var rss = File.Exists(memory) && long.TryParse(File.ReadAllLines(memory).LastOrDefault(l => l.Trim().Length > 0)?.Trim(), out var kb) ? kb : -1;
        // Errors joins both streams, so the checks find a message whichever one the game wrote it
        // to.
        return new Outcome(p.ExitCode, finished, rss, errors.Result + output.Result);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }

    private static string RepoAssets()
    {
        // Climbs from the folder of the test binaries and takes the nearest ancestor, that folder
        // included, with assets/levels in it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "levels"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Group 1 is the path and group 2 the flags: openat(AT_FDCWD, "/c/data/prefs.json", O_RDONLY)
    /// gives /c/data/prefs.json and O_RDONLY. The flags are optional because creat takes none.
    /// </summary>
    private static readonly Regex Opened = new("^\\d+\\s+(?:openat|open|creat)\\((?:AT_FDCWD, )?\"([^\"]+)\"(?:, ([A-Z_|]+))?", RegexOptions.Compiled);
    /// <summary>
    /// Captures only the destination: a file written under a temporary name and renamed into place
    /// may show its final name nowhere else.
    /// </summary>
    private static readonly Regex Renamed = new("^\\d+\\s+rename(?:at2?)?\\((?:AT_FDCWD, )?\"[^\"]+\", (?:AT_FDCWD, )?\"([^\"]+)\"", RegexOptions.Compiled);

    /// <summary>The files a traced run opened or renamed into place in its case folder, one per folder and kind of file.</summary>
    private static IEnumerable<string> FilesIn(string trace, string root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(trace))
        {
            var m = Opened.Match(line);
            string? path = null;
            if (m.Success && !(m.Groups[2].Value.Contains("O_DIRECTORY"))) path = m.Groups[1].Value;
            else if (Renamed.Match(line) is { Success: true } r) path = r.Groups[1].Value;
            // The added slash stops a sibling folder whose name merely begins with the root's from
            // matching. Temporary names are dropped because the rename line supplies the final
            // one.
            if (path == null || !path.StartsWith(root + "/", StringComparison.Ordinal) || path.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            // A failed look for a missing file is no role, unless the call was also meant to
            // create it.
            if (line.Contains("ENOENT") && !line.Contains("O_CREAT")) continue;
            var relative = path[(root.Length + 1)..];
            if (relative.StartsWith("rss-", StringComparison.Ordinal) || Directory.Exists(path)) continue;
            // One of each kind: every level reads alike, every replay of the folder is pruned alike.
            var kind = (Path.GetDirectoryName(relative), relative.StartsWith("data/replays/", StringComparison.Ordinal) ? "" : Path.GetExtension(relative));
            if (relative.StartsWith("assets/", StringComparison.Ordinal) || relative.StartsWith("data/replays/", StringComparison.Ordinal))
            {
                if (!seen.Add(kind.Item1 + "|" + kind.Item2)) continue;
            }
            else if (!seen.Add(relative)) continue;
            yield return relative;
        }
    }

    /// <summary>
    /// Each maker needs a free path in an existing folder. Opening a FIFO to read blocks until a
    /// writer comes, and /dev/zero never ends, so a plain read would hang or grow without limit.
    /// The over-size length is 2,147,483,648 bytes, one past int.MaxValue, hence the long literal.
    /// </summary>
    private static readonly (string Name, Action<string> Make)[] Kinds =
    {
        ("a FIFO", path => Process.Start("mkfifo", path)!.WaitForExit()),
        ("a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero")),
        ("a folder", path => Directory.CreateDirectory(path)),
        // Sparse: two gigabytes to a reader, nothing on the disk.
        ("an over-size file", path => { using var f = new FileStream(path, FileMode.Create); f.SetLength(2L << 30); }),
    };

    [WindowFact]
    public void Every_file_the_game_opens_taken_as_a_fifo_a_link_to_dev_zero_a_folder_or_an_over_size_file_never_hangs_crashes_or_bloats()
    {
        Assert.True(WindowRun.OnPath("strace"), "strace is needed to list the files the game opens");
        // The case every other starts from: assets, a remote document, a level, and a data folder one window run made.
        var template = Path.Combine(_dir, "template");
        Copy(RepoAssets(), Path.Combine(template, "assets"));
        File.WriteAllText(Path.Combine(template, "remote.json"), "{\"label\": \"remote\"}");
        File.WriteAllText(Path.Combine(template, "level.json"), "{ \"theme\": \"candy\", \"targets\": [\"0:1 0:2\"], \"shooters\": [\"0:1 0:2\"] }");
        File.WriteAllText(Path.Combine(template, "report.md"), "# Levels\n");
        // This run fills the template's data folder, which later copies inherit, and proves the
        // undamaged case works; otherwise the later failures would say nothing about the replaced
        // files.
        var first = Run(Mode.Window, template);
        Assert.True(first.Finished && first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Errors}");

        // The files, as the game opens them: a traced run of each kind, each from a copy of the template.
        var roles = new List<Role>();
        var normal = new Dictionary<Mode, long>();
        foreach (var mode in new[] { Mode.Headless, Mode.Window, Mode.Validate })
        {
            var root = Path.Combine(_dir, "trace-" + mode);
            Copy(template, root);
            var trace = Path.Combine(_dir, mode + ".trace");
            var traced = Run(mode, root, trace);
            Assert.True(traced.Finished, $"{mode}: the traced run did not finish\n{traced.Errors}");
            // The baseline comes from a second run without strace, launched the way the cases are.
            normal[mode] = Run(mode, root).MaxRssKb;
            // A path seen in several modes keeps the first one, in the order Headless, Window,
            // Validate.
            foreach (var file in FilesIn(trace, root))
                if (!roles.Any(r => r.Path == file)) roles.Add(new Role(file, mode));
        }
        // If the trace or its patterns stopped matching, the table would shrink and the test could
        // pass on few cases; these known files guard against that.
        foreach (var expected in new[] { "data/prefs.json", "data/chroma-lane.lock", "data/game.log", "data/window.json", "data/remote_config_cache.json",
                     "assets/config/deployment.json", "assets/icon.png", "assets/fonts/DejaVuSans-Bold.ttf", "sound.log", "report.md", "remote.json" })
            Assert.True(roles.Any(r => r.Path == expected), $"the trace did not show {expected}: {string.Join(", ", roles.Select(r => r.Path))}");

        var failures = new ConcurrentBag<string>();
        // Every role meets every kind: 20 files and 4 kinds make 80 runs.
        var cases = roles.SelectMany(r => Kinds.Select(k => (Role: r, Kind: k))).ToList();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 3 }, c =>
        {
            var root = Path.Combine(_dir, "case-" + Guid.NewGuid().ToString("N")[..8]);
            Copy(template, root);
            var path = Path.Combine(root, c.Role.Path);
            // Replay names can differ between runs, so the traced name may be missing from this
            // copy; a replay that is there takes its place.
            if (c.Role.Path.StartsWith("data/replays/", StringComparison.Ordinal))
                path = Directory.GetFiles(Path.Combine(root, "data", "replays")).First();
            // The old file must go first, since a link or FIFO cannot be made over it, and the
            // folder may be one the traced run created itself.
            if (File.Exists(path)) File.Delete(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            c.Kind.Make(path);
            var r = Run(c.Role.Mode, root, timeoutSeconds: 90);
            var what = $"{c.Role.Path} as {c.Kind.Name} ({c.Role.Mode})";
            // Only the first matching verdict is recorded. Codes 134, 137 and 139 are 128 plus the
            // signals 6, 9 and 11. Any other non-zero exit is accepted if the output carries one
            // of the two message prefixes.
            if (!r.Finished) failures.Add($"{what}: still running after 90 s");
            else if (r.ExitCode is 134 or 137 or 139 || r.Errors.Contains("Unhandled exception", StringComparison.Ordinal)
                     || r.Errors.Contains("terminated by signal", StringComparison.Ordinal))
                failures.Add($"{what}: crashed with exit {r.ExitCode}: {Tail(r.Errors)}");
            // The validator names a file's problem on its own "problem:" line.
            else if (r.ExitCode != 0 && !r.Errors.Contains("ChromaLane: ", StringComparison.Ordinal) && !r.Errors.Contains("problem: ", StringComparison.Ordinal))
                failures.Add($"{what}: exit {r.ExitCode} without a message: {Tail(r.Errors)}");
            // The limit is twice the mode's normal peak but at least 600,000 KB: a normal 200,000
            // allows 600,000, and 400,000 allows 800,000. A run without a figure counts as -1 and
            // passes this check.
            var limit = Math.Max(2 * normal[c.Role.Mode], 600_000);
            if (r.MaxRssKb > limit) failures.Add($"{what}: took {r.MaxRssKb / 1024} MB, normally {normal[c.Role.Mode] / 1024} MB");
            // Each case holds a full copy of the assets, so it is removed at once; what cannot be
            // deleted is left to Dispose.
            try { Directory.Delete(root, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} of {cases.Count} cases over {roles.Count} files failed:\n" + string.Join("\n", failures.Order()));
    }

    /// <summary>The other half of the table's promise: no code reads or writes a file but through the guarded one way.</summary>
    [Fact]
    public void No_code_opens_a_file_but_through_the_guarded_reader_and_writer()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !Directory.Exists(Path.Combine(root.FullName, "src", "Engine"))) root = root.Parent;
        Assert.NotNull(root);
        var src = Path.Combine(root.FullName, "src");
        // The lookbehind lets GuardedFile.Open and the like through, as a letter precedes "File"
        // there. Stream readers and writers pass only when their first argument starts with
        // GuardedFile. or is the word stream.
        var direct = new Regex(@"(?<![\w.])File\.(ReadAll|WriteAll|Append|Open|Create\b|ReadLines)|new FileStream\(|new Stream(Writer|Reader)\((?!GuardedFile\.|stream\b)"
            + @"|\bRL\.(LoadImage|LoadFont|LoadShader|ExportImage|LoadTexture|LoadWave|LoadSound|LoadMusicStream|LoadFileData|LoadFileText|SaveFileData|SaveFileText)\(");
        var found = new List<string>();
        foreach (var file in Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // The guard itself has to open files directly, and obj and bin hold build products, so
            // these are not scanned.
            if (file.Contains("/obj/") || file.Contains("/bin/") || Path.GetFileName(file) == "GuardedFile.cs") continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                if (direct.IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(src, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "files opened around the guard:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Keeps the end of a long text: of 1,000 characters the first 400 are dropped.
    /// </summary>
    private static string Tail(string text) => text.Length <= 600 ? text : text[^600..];
}
