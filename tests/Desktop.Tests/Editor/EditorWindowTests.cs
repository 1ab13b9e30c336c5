using System;
using System.IO;
using Desktop.Editor;
using Game.Editor;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests.Editor;

/// <summary>The level editor as a designer meets it: the real executable, real clicks and keys, its screenshots read back.</summary>
public class EditorWindowTests
{
    private const string Level = "{\n  \"theme\": \"candy\",\n  \"spacing\": 1,\n  \"playerUnitSpacing\": 1.2,\n  \"moveSpeedY\": 0.25,\n  \"targets\": [\n" +
                                 "    \"0:1 0:2 .\",\n    \"0:1 0:2 .\"\n  ],\n  \"shooters\": [\n    \"0:1 0:2\"\n  ]\n}\n";

    // Candy's first colour (key 1, the brush the editor opens with) and the lane behind the cells.
    private static readonly (byte R, byte G, byte B) Vermilion = (0xD9, 0x54, 0x11);
    private static readonly (byte R, byte G, byte B) LaneColour = (48, 52, 62);

    private static Layout LayoutOf(string text) => Layout.Of(EditorLive.Width, EditorLive.Height, LevelText.Parse(text, out _)!, 0);

    private static (int X, int Y) CellCentre(Layout l, EditorGrid grid, int row, int column)
    {
        var r = l.CellRect(grid, row, column);
        return ((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));
    }

    private static (byte R, byte G, byte B) Pixel(ImageResult img, (int X, int Y) p)
    {
        var i = (p.Y * img.Width + p.X) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 30;

    private static void AssertShows(ImageResult img, (int X, int Y) at, (byte, byte, byte) colour, string what) =>
        Assert.True(Near(Pixel(img, at), colour), $"{what}: the pixel at {at} is {Pixel(img, at)}, not {colour}");

    [LiveWindowFact]
    public void Paint_drag_undo_redo_and_save_show_in_the_window_and_in_the_file_and_a_file_changed_meanwhile_is_not_overwritten()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        var l = LayoutOf(Level);
        var empty = CellCentre(l, EditorGrid.Targets, 0, 2);
        var shot = Path.Combine(dir.Path, "shot.png");

        AssertShows(editor.Screenshot(shot), empty, LaneColour, "an empty cell before painting");
        editor.Click(empty.X, empty.Y);
        EditorLive.Pause(0.3);
        AssertShows(editor.Screenshot(shot), empty, Vermilion, "the painted cell");
        editor.Key("ctrl+z");
        AssertShows(editor.Screenshot(shot), empty, LaneColour, "the cell after undo");
        editor.Key("ctrl+shift+z");
        AssertShows(editor.Screenshot(shot), empty, Vermilion, "the cell after redo");

        // A drag along the front row paints every cell it crosses, and one undo takes the whole stroke back.
        editor.Drag(CellCentre(l, EditorGrid.Targets, 1, 0), CellCentre(l, EditorGrid.Targets, 1, 2));
        EditorLive.Pause(0.3);
        var dragged = editor.Screenshot(shot);
        for (var c = 0; c < 3; c++) AssertShows(dragged, CellCentre(l, EditorGrid.Targets, 1, c), Vermilion, $"front row, column {c}, after the drag");
        editor.Key("ctrl+z");
        var undone = editor.Screenshot(shot);
        AssertShows(undone, CellCentre(l, EditorGrid.Targets, 1, 2), LaneColour, "the drag's last cell after one undo");
        AssertShows(undone, empty, Vermilion, "the earlier paint after the drag's undo");

        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: Saved");
        Assert.Contains("\"0:1 0:2 0:1\",\n    \"0:1 0:2 .\"", File.ReadAllText(file));

        // Someone else changes the file; the next save asks, and "n" leaves their file alone.
        var theirs = File.ReadAllText(file).Replace("0.25", "0.3");
        File.WriteAllText(file, theirs);
        editor.Click(empty.X, empty.Y, button: 3);
        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: ChangedOnDisk");
        var asked = editor.Screenshot(shot);
        AssertShows(asked, (EditorLive.Width / 2, EditorLive.Height - 5), (70, 40, 30), "the question under the board");
        editor.Key("n");
        EditorLive.Pause(0.3);
        Assert.Equal(theirs, File.ReadAllText(file));
        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: ChangedOnDisk", times: 2);
        editor.Key("y");
        editor.WaitFor("[Editor] save: Saved", times: 2);
        Assert.Equal(Level, File.ReadAllText(file));
    }

    [LiveWindowFact]
    public void Prove_answers_as_the_validator_does_and_Escape_or_an_edit_cancels_it()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        var shot = Path.Combine(dir.Path, "shot.png");
        var before = editor.Screenshot(shot);

        editor.Key("p");
        editor.WaitFor("[Editor] proof: mine.json: won presses", seconds: 90);
        editor.WaitFor("[Editor] proof: on the shipped curve, presses");
        EditorLive.Pause(0.2);
        var answered = editor.Screenshot(shot);
        // The answer is written under the problems line of the panel.
        Assert.True(ChangedPixels(before, answered, EditorLive.Width - 560, 560, EditorLive.Height - 40) > 500, "no answer shows in the panel");

        editor.Key("p");
        editor.Key("Escape");
        editor.WaitFor("[Editor] proof cancelled");
        var l = LayoutOf(Level);
        var cell = CellCentre(l, EditorGrid.Targets, 0, 2);
        editor.Key("p");
        editor.Click(cell.X, cell.Y);
        editor.WaitFor("[Editor] proof cancelled", times: 2);
        EditorLive.Pause(3);
        Assert.Equal(1, editor.Count("[Editor] proof: mine.json: won"));
    }

    [LiveWindowFact]
    public void Draft_fills_the_grids_with_a_proved_level_from_the_chosen_recipe_and_Ctrl_Z_brings_the_old_one_back()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        var shot = Path.Combine(dir.Path, "shot.png");
        var before = editor.Screenshot(shot);

        // The recipes in name order: bands first, then buried.
        editor.Key("e");
        editor.WaitFor("[Editor] recipe buried");
        editor.Key("d");
        editor.WaitFor("[Editor] drafting from buried at seed");
        editor.WaitFor("[Editor] drafted from buried", seconds: 90);
        EditorLive.Pause(0.3);
        var drafted = editor.Screenshot(shot);
        Assert.True(ChangedPixels(before, drafted, 0, EditorLive.Width - 560, EditorLive.Height - 40) > 2000, "the board does not show the draft");

        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: Saved");
        var saved = File.ReadAllText(file);
        Assert.NotEqual(Level, saved);
        var reopened = LevelEditor.Open(RepoAssets.Directory, file);
        Assert.True(reopened.Loads, string.Join("\n", reopened.Problems));
        Assert.Empty(reopened.Problems);

        // One undo step takes the whole draft back.
        editor.Key("ctrl+z");
        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: Saved", times: 2);
        Assert.Equal(Level, File.ReadAllText(file));
    }

    [LiveWindowFact]
    public void An_edit_right_after_Draft_cancels_it_and_the_edit_is_kept()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        editor.Key("e");
        editor.WaitFor("[Editor] recipe buried");

        // D, then at once Delete on the cell under the cursor: the designer's edit wins over the draft.
        editor.Keys("d", "Delete");
        editor.WaitFor("[Editor] draft cancelled");
        EditorLive.Pause(2);
        Assert.Equal(0, editor.Count("[Editor] drafted from"));
        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: Saved");
        var expected = LevelText.Parse(Level, out _)!;
        expected.Targets[0, 0] = null;
        Assert.Equal(LevelText.Format(expected), File.ReadAllText(file));
    }

    [LiveWindowFact]
    public void Play_opens_the_level_in_the_game_and_Escape_comes_back_with_the_history_intact()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        var l = LayoutOf(Level);
        var cell = CellCentre(l, EditorGrid.Targets, 0, 2);
        var shot = Path.Combine(dir.Path, "shot.png");
        editor.Click(cell.X, cell.Y);
        EditorLive.Pause(0.3);

        editor.Key("F5");
        editor.WaitFor("[Editor] playing");
        editor.WaitFor("Game state changed to Paused", seconds: 60);
        EditorLive.Pause(1.5);
        var game = editor.Screenshot(shot, game: true);
        Assert.True(WindowRun.PixelsShowing(game, Vermilion.R, Vermilion.G, Vermilion.B) > 200, "the game's window shows no vermilion figures");

        editor.Key("Escape", game: true);
        editor.WaitFor("[Editor] back from play");
        editor.WaitFor("[Editor] first frame", times: 2);
        AssertShows(editor.Screenshot(shot), cell, Vermilion, "the painted cell after playing");
        editor.Key("ctrl+z");
        AssertShows(editor.Screenshot(shot), cell, LaneColour, "the cell after an undo once back");
        Assert.Equal(Level, File.ReadAllText(file));
    }

    [LiveWindowFact]
    public void V_shows_the_board_as_the_game_draws_it_and_an_edit_goes_back_to_the_cells()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        var l = LayoutOf(Level);
        var shot = Path.Combine(dir.Path, "shot.png");
        // The game's sky behind the lane, at the board's top corner.
        var corner = (l.BoardW / 2 - 230, 20);
        editor.Key("v");
        editor.WaitFor("[Editor] preview built");
        EditorLive.Pause(0.3);
        var preview = editor.Screenshot(shot);
        AssertShows(preview, corner, (153, 204, 242), "the game's sky beside the lane");
        Assert.True(WindowRun.PixelsShowing(preview, Vermilion.R, Vermilion.G, Vermilion.B) > 100, "no vermilion figures in the preview");
        editor.Key("Delete");
        var back = editor.Screenshot(shot);
        AssertShows(back, corner, LaneColour, "the editor's board after an edit");
    }

    [LiveWindowFact]
    public void Quitting_with_unsaved_changes_asks_first()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        editor.Key("Delete");
        editor.Key("ctrl+q");
        EditorLive.Pause(0.3);
        Assert.False(editor.Exited);
        editor.Key("q");
        Assert.Equal(0, editor.WaitForExit());
        Assert.Equal(Level, File.ReadAllText(file));
    }

    private static int ChangedPixels(ImageResult a, ImageResult b, int x0, int width, int height)
    {
        var n = 0;
        for (var y = 0; y < height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                var i = (y * a.Width + x) * 3;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 60) n++;
            }
        return n;
    }
}
