/*
 * Crosses a table of GuardedFile operations with a table of obstacles made on disk in a temporary
 * folder, then looks more closely at atomic replacement and at the clean-up of temporary files. In
 * the crossed test each pair gets its own path, and whatever goes wrong is added to a list, so a
 * single run reports the bad pairs together instead of stopping at the first. The obstacles
 * include FIFOs and links to /dev/zero, so the tests need a Unix-like system.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Every way the game opens a file, against what a broken or hostile folder puts in its place.</summary>
public class GuardedFileTests
{
    /// <summary>
    /// Name is more than a label: the loop compares it with "replace" and tests for the prefix
    /// "read" to choose what to expect, so renaming a row changes the test. FollowsLinks says
    /// whether a link to an ordinary file should be opened.
    /// </summary>
    private static readonly (string Name, bool FollowsLinks, Action<string> Open)[] Operations =
    {
        ("read", true, p => GuardedFile.ReadAllBytes(p, 4096)),
        ("read in the data folder", false, p => GuardedFile.ReadAllBytes(p, 4096, followLinks: false)),
        ("stream", true, p => GuardedFile.OpenRead(p).Dispose()),
        ("append", false, p => { using var s = GuardedFile.OpenAppend(p); s.Write("line\n"u8); }),
        ("create", true, p => { using var s = GuardedFile.Create(p); s.Write("line\n"u8); }),
        ("replace", false, p => GuardedFile.WriteAtomic(p, "new"u8)),
    };

    [Fact]
    public void A_fifo_a_device_a_folder_an_oversize_file_or_a_link_out_is_refused_at_once_and_left_as_it_was()
    {
        using var dir = new TempDir();
        // The link's target. It is rewritten with "theirs" before each link is made, because
        // "create" follows the link and leaves "line" in it.
        var outside = Path.Combine(dir.Path, "outside.txt");
        var failures = new List<string>();
        foreach (var (name, followsLinks, open) in Operations)
        {
            var kinds = new List<(string Kind, Func<string, string> Make, bool Refused)>
            {
                // A replace puts a new file where they were, which is as safe.
                ("a FIFO", p => { OutsideFileTests.MakeFifo(dir.Path); File.Move(Path.Combine(dir.Path, "pipe"), p); return p; }, name != "replace"),
                ("a link to /dev/zero", p => { File.CreateSymbolicLink(p, "/dev/zero"); return p; }, name != "replace"),
                ("a folder", p => Directory.CreateDirectory(p).FullName, true),
                ("a link out of the folder", p => { File.WriteAllText(outside, "theirs"); File.CreateSymbolicLink(p, outside); return p; }, !followsLinks && name != "replace"),
            };
            // 5000 bytes exceed the 4096 that both reading operations pass as their limit; the
            // others take no limit.
            if (name.StartsWith("read", StringComparison.Ordinal))
                kinds.Add(("an over-size file", p => { File.WriteAllBytes(p, new byte[5000]); return p; }, true));
            foreach (var (kind, make, refused) in kinds)
            {
                // Spaces and slashes are replaced because the kind is part of the file name:
                // "read" with "a link to /dev/zero" becomes "read-a-link-to-_dev_zero", where a
                // slash would have named a subfolder.
                var path = make(Path.Combine(dir.Path, $"{name}-{kind}".Replace(' ', '-').Replace('/', '_')));
                var clock = Stopwatch.StartNew();
                Exception? error = null;
                try { open(path); }
                catch (Exception e) { error = e; }
                if (clock.Elapsed > TimeSpan.FromSeconds(3)) failures.Add($"{name} / {kind}: took {clock.Elapsed.TotalSeconds:0.0} s");
                // A null error also fails this pattern, so an operation that wrongly succeeded is
                // reported as "not refused".
                if (refused && error is not (IOException or UnauthorizedAccessException)) failures.Add($"{name} / {kind}: {error?.GetType().Name ?? "not refused"}");
                if (refused && error != null && !error.Message.Contains(path)) failures.Add($"{name} / {kind}: the message does not name the file: {error.Message}");
                if (kind == "a link out of the folder" && !followsLinks && File.ReadAllText(outside) != "theirs") failures.Add($"{name} / {kind}: wrote through the link");
                if (!refused && error != null) failures.Add($"{name} / {kind}: refused: {error.Message}");
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void A_replace_over_a_link_replaces_the_link_and_never_writes_its_target()
    {
        using var dir = new TempDir();
        var target = Path.Combine(dir.Path, "elsewhere");
        File.WriteAllText(target, "theirs");
        var file = Path.Combine(dir.Path, "prefs.json");
        File.CreateSymbolicLink(file, target);
        GuardedFile.WriteAtomic(file, "{}"u8);
        Assert.Equal("theirs", File.ReadAllText(target));
        // Reading the file follows links, so the content alone could not tell a replaced link from
        // a target written through it.
        Assert.False(GuardedFile.IsLink(file));
        Assert.Equal("{}", File.ReadAllText(file));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void Stale_temporary_files_of_dead_games_are_deleted_and_nothing_else()
    {
        using var dir = new TempDir();
        var dead = Path.Combine(dir.Path, "prefs.json.999999999.tmp");
        var living = Path.Combine(dir.Path, "prefs.json.1.tmp"); // pid 1 always runs
        var own = GuardedFile.TemporaryName(Path.Combine(dir.Path, "window.json"));
        var notOurs = Path.Combine(dir.Path, "notes.tmp");
        var elsewhere = Path.Combine(dir.Path, "elsewhere");
        // Named like a dead game's leftover, so only its being a link sets it apart from the file
        // that is deleted.
        var link = Path.Combine(dir.Path, "x.999999998.tmp");
        foreach (var f in new[] { dead, living, own, notOurs, elsewhere }) File.WriteAllText(f, "x");
        File.CreateSymbolicLink(link, elsewhere);

        Assert.Equal(1, GuardedFile.DeleteStaleTemporaries(dir.Path));

        Assert.False(File.Exists(dead));
        // File.Exists looks through a link at its target; IsLink also accepts a link whose target
        // is gone.
        Assert.All(new[] { living, own, notOurs, elsewhere, link }, f => Assert.True(File.Exists(f) || GuardedFile.IsLink(f), f));
    }
}
