using System;
using System.IO;
using System.Linq;
using Engine;
using Game.Play.Solver;
using Xunit;

namespace Game.Tests.Content;

/// <summary>A designer's level file in the built scene: edits show at once, a broken edit leaves play alone.</summary>
public class LevelFileReloadTests
{
    private static string Level(string targets, string shooters) =>
        $$"""{ "theme": "candy", "targets": [{{targets}}], "shooters": [{{shooters}}] }""";

    // Each write moves the file's time on, so a change is seen even within one clock tick of the file system.
    private static void Edit(string path, string text, ref int version)
    {
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++version));
    }

    private static (int Rows, int Columns) Shape() =>
        (LevelManager.instance.LoadedLevel!.TargetUnits.GetLength(0), LevelManager.instance.LoadedLevel.TargetUnits.GetLength(1));

    [Fact]
    public void An_edit_reloads_the_level_in_play_a_broken_edit_leaves_it_and_says_why_and_each_load_reads_the_file_again()
    {
        using var dir = new TempDir();
        var path = dir.Write("mine.json", Level("\"0:1\"", "\"0:1\""));
        var version = 0;
        using var play = new SceneLevelPlay(RepoAssets.Directory, path);
        var notice = play.World.Objects.Single(o => o.name == "LevelFileNotice");
        Assert.Equal((1, 1), Shape());
        Assert.False(notice.activeSelf);

        // Edited while the level waits for its first tap: the new grid is there within a second, same level number.
        Edit(path, Level("\"0:1 0:1\", \"0:1 0:1\"", "\"0:1\""), ref version);
        for (var i = 0; i < 30; i++) play.Step();
        Assert.Equal((2, 2), Shape());
        Assert.Equal(0, LevelManager.LevelIndex);

        // A broken edit: the level stays, the window tells which file and why.
        var before = LevelManager.instance.LoadedLevel;
        Edit(path, Level("\"0:9\"", "\"0:1\""), ref version);
        for (var i = 0; i < 30; i++) play.Step();
        Assert.Same(before, LevelManager.instance.LoadedLevel);
        Assert.True(notice.activeSelf);
        var text = notice.GetComponentInChildren<Text>()!.text;
        Assert.Contains("mine.json has problems", text);
        Assert.Contains("colour 9 is not in the palette", text);

        // Fixed again and won; edited on the result screen; the next load takes the file as it is then.
        Edit(path, Level("\"0:1\"", "\"0:1\""), ref version);
        for (var i = 0; i < 30; i++) play.Step();
        Assert.False(notice.activeSelf);
        play.Press(0);
        for (var i = 0; i < 30 * 30 && play.Outcome == PlayOutcome.Playing; i++) play.Step();
        Assert.Equal(PlayOutcome.Won, play.Outcome);
        File.WriteAllText(path, Level("\"0:1 0:1 0:1\"", "\"0:1\""));
        LevelManager.instance.LoadLevel();
        Assert.Equal((1, 3), Shape());
        Assert.Equal(1, LevelManager.LevelIndex);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_made_readable_by_a_change_of_permissions_alone_is_read_again()
    {
        using var dir = new TempDir();
        var path = dir.Write("mine.json", Level("\"0:1\"", "\"0:1\""));
        using var play = new SceneLevelPlay(RepoAssets.Directory, path);
        var notice = play.World.Objects.Single(o => o.name == "LevelFileNotice");
        var written = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        // Broken, as a file the game may not read looks to it.
        File.WriteAllText(path, Level("\"0:9\"", "\"0:1\""));
        File.SetLastWriteTimeUtc(path, written);
        for (var i = 0; i < 30; i++) play.Step();
        Assert.True(notice.activeSelf);

        // Readable again with nothing but its permissions changed: same time, same length.
        File.WriteAllText(path, Level("\"0:2\"", "\"0:2\""));
        File.SetLastWriteTimeUtc(path, written);
        File.SetUnixFileMode(path, (UnixFileMode)0x180); // 0600
        for (var i = 0; i < 30; i++) play.Step();
        Assert.False(notice.activeSelf, "the notice stayed after the file became readable");
    }
}
