/*
 * Drives the log file, the preferences store and the write tracker they share through a folder
 * that stops taking writes and then recovers. Most tests mount a Tmpfs, fill it or make it
 * read-only, check what is held in memory and what was reported, then free it and read the files
 * back from disk. The log and the store must be given the same DataFolderWrites for a failure or a
 * recovery in one to be seen by the other. The last two tests use an ordinary temporary folder and
 * cover rotation by size and the setting aside of corrupt stores.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>A data folder that is full or read-only: nothing throws into play, nothing is half-written, and what
/// was kept in memory reaches the disk once the folder takes writes again.</summary>
public class FailedWriteTests
{
    private static (DataFolderWrites Writes, List<string> Reported) Reporter(string folder)
    {
        // The returned list is the one the callback adds to, so reports made later in a test show
        // up in it.
        var reported = new List<string>();
        return (new DataFolderWrites(folder, reported.Add), reported);
    }

    [TmpfsFact]
    public void A_full_folder_keeps_log_lines_whole_and_in_memory_until_there_is_room()
    {
        using var fs = new Tmpfs();
        var (writes, reported) = Reporter(fs.Path);
        var file = new AppendFile(Path.Combine(fs.Path, "game.log"), "the log", () => writes);
        // Written while there is still room, so the file already holds one good line and the final
        // comparison can prove that the order survives.
        file.AppendLine("first");
        fs.Fill();
        var line = new string('x', 3000);
        for (var i = 0; i < 5; i++) file.AppendLine($"{i} {line}");
        Assert.True(file.Pending > 0);
        // What reached the disk is whole lines only (a page already allocated may have taken one or two).
        var kept = File.ReadAllText(file.Path);
        Assert.EndsWith("\n", kept);
        // Skip(1) passes over "first". Each other line is a digit, a space and 3000 characters,
        // 3002 in all, so a torn line would show as a shorter one.
        Assert.All(kept.TrimEnd('\n').Split('\n').Skip(1), l => Assert.Equal(line.Length + 2, l.Length));
        // Several appends can fail while the folder is full, yet they share one report; the same
        // check after the flush shows that recovering adds none.
        Assert.Single(reported);
        Assert.Contains(file.Path, reported[0]);
        Assert.True(writes.NoticeShown);

        fs.Free();
        Assert.True(file.TryFlush());
        var lines = File.ReadAllLines(file.Path);
        Assert.Equal(new[] { "first" }.Concat(Enumerable.Range(0, 5).Select(i => $"{i} {line}")), lines);
        Assert.Single(reported);
    }

    [TmpfsFact]
    public void A_read_only_folder_keeps_stored_values_in_memory_and_the_next_change_writes_them_all()
    {
        using var fs = new Tmpfs();
        var path = Path.Combine(fs.Path, "prefs.json");
        var (writes, reported) = Reporter(fs.Path);
        var store = new PrefsStore(path, new LogHub(), writes);
        store.SetInt("LevelIndex", 3);
        fs.ReadOnly(true);
        store.SetInt("LevelIndex", 4);
        store.SetInt("Audio", 0);
        // The newer value is served from memory although the disk still holds 3.
        Assert.Equal(4, store.GetInt("LevelIndex"));
        Assert.True(store.Unsaved);
        Assert.Single(reported);
        Assert.Contains("prefs.json", reported[0]);

        fs.ReadOnly(false);
        store.SetInt("Audio", 0); // no change of value, but the unsaved set goes out with it
        Assert.False(store.Unsaved);
        // A second store on the same path has to read the file, so these checks prove what was
        // written and not what the first store remembers.
        var reread = new PrefsStore(path, new LogHub());
        Assert.Equal(4, reread.GetInt("LevelIndex"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, reread.GetInt("Audio", -1));
        Assert.Empty(Directory.GetFiles(fs.Path, "*.tmp"));
    }

    [TmpfsFact]
    public void Space_that_comes_back_goes_to_the_stored_values_before_the_log_backlog()
    {
        using var fs = new Tmpfs(kilobytes: 64);
        var (writes, _) = Reporter(fs.Path);
        var store = new PrefsStore(Path.Combine(fs.Path, "prefs.json"), new LogHub(), writes);
        // The tracker is given a way to save the store: true means nothing is left unsaved, either
        // because nothing was waiting or because Save worked.
        writes.WriteStoredValues = () => !store.Unsaved || store.Save();
        var log = new AppendFile(Path.Combine(fs.Path, "game.log"), "the log", () => writes);
        fs.Fill();
        store.SetInt("LevelIndex", 19);
        Assert.True(store.Unsaved);
        var line = new string('x', 1000);
        for (var i = 0; i < 200; i++) log.AppendLine(line);

        // A little room: enough for the store, far from enough for the backlog.
        using (var filler = new FileStream(Path.Combine(fs.Path, "filler"), FileMode.Open)) filler.SetLength(filler.Length - 16384);
        // The log is asked to flush, yet the store must come out saved. Only 16 KiB were freed,
        // while the backlog is 200 lines of 1001 bytes, about 200,000, so writing the log first
        // could use up the room.
        log.TryFlush();

        Assert.False(store.Unsaved);
        Assert.Equal(19, new PrefsStore(Path.Combine(fs.Path, "prefs.json"), new LogHub()).GetInt("LevelIndex"));
    }

    [TmpfsFact]
    public void A_backlog_past_its_cap_drops_the_oldest_lines_and_says_so_and_the_notice_names_what_failed()
    {
        using var fs = new Tmpfs(kilobytes: 4096);
        var (writes, _) = Reporter(fs.Path);
        var log = new AppendFile(Path.Combine(fs.Path, "game.log"), "the log", () => writes);
        fs.ReadOnly(true);
        for (var i = 0; i < AppendFile.MaxPendingLines + 10; i++) log.AppendLine($"line {i}");
        Assert.Equal(AppendFile.MaxPendingLines, log.Pending);
        // Only the log failed: progress is saved, and the notice says so.
        Assert.DoesNotContain("Progress cannot be saved", writes.NoticeText);
        Assert.Contains("game.log", writes.NoticeText);

        fs.ReadOnly(false);
        Assert.True(log.TryFlush());
        var lines = File.ReadAllLines(log.Path);
        Assert.Contains("10 earlier lines were dropped", lines[0]);
        Assert.Equal("line 10", lines[1]);
        Assert.Equal(AppendFile.MaxPendingLines + 1, lines.Length);

        // The failure is reported to the tracker directly, under the stored values' name, so the
        // change of notice can be checked without a store that really fails.
        writes.Failed(DataFolderWrites.StoredValuesWriter, Path.Combine(fs.Path, "prefs.json"), new IOException("full"));
        Assert.StartsWith("Progress cannot be saved", writes.NoticeText);
        Assert.Contains("prefs.json", writes.NoticeText);
    }

    [Fact]
    public void Log_and_event_files_are_set_aside_at_a_size_keeping_a_few()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "analytics.jsonl");
        var file = new AppendFile(path, "events", () => Reporter(dir.Path).Writes, rotateBytes: 100, keep: 2);
        // A line is 38 characters and a newline, 39 bytes. Two make 78 and a third would make 117,
        // so no file can hold more than two within the 100 byte limit, and 20 lines force many
        // more rotations than the two old files that are kept.
        for (var i = 0; i < 20; i++) file.AppendLine($"line {i:00} {new string('.', 30)}");
        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1", "analytics.jsonl.2" },
            Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(dir.Path), f => Assert.InRange(new FileInfo(f).Length, 1, 100));
        // The newest lines are in the live file, the ones before in .1, older in .2; older still are gone.
        Assert.EndsWith("line 19 " + new string('.', 30), File.ReadAllLines(path)[^1]);
        Assert.StartsWith("line ", File.ReadAllLines(path + ".2")[0]);
    }

    [Fact]
    public void Corrupt_stores_set_aside_within_one_second_are_each_kept()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "prefs.json");
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "{ broken " + i);
            // Constructing the store is what reads the broken file and moves it aside; the object
            // itself is not needed. The clock stands still, so a name made from the time alone
            // would be the same in each round.
            _ = new PrefsStore(path, new LogHub(), utcNow: () => now);
        }
        var aside = Directory.GetFiles(dir.Path, "prefs.json.unreadable-*");
        Assert.Equal(3, aside.Length);
        // Comparing contents, not just the count, shows that no copy overwrote another. They are
        // sorted because the directory listing promises no order.
        Assert.Equal(new[] { "{ broken 0", "{ broken 1", "{ broken 2" }, aside.Select(File.ReadAllText).Order());
    }
}
