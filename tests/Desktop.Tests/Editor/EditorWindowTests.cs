using System;
using System.IO;
using System.Linq;
using Desktop.Editor;
using Game.Editor;
using StbImageSharp;
using Xunit;

namespace Desktop.Tests.Editor;

/// <summary>The level editor as a designer meets it: the real executable, real clicks and keys, its screenshots read back.</summary>
// Where a cell shows is worked out by the editor's own scene, built here too.
[Collection(InProcessWorld.Name)]
public class EditorWindowTests
{
    private const string Level = "{\n  \"theme\": \"candy\",\n  \"spacing\": 1,\n  \"playerUnitSpacing\": 1.2,\n  \"moveSpeedY\": 0.25,\n  \"targets\": [\n" +
                                 "    \"0:1 0:2 .\",\n    \"0:1 0:2 .\"\n  ],\n  \"shooters\": [\n    \"0:1 0:2\"\n  ]\n}\n";

    // Candy's first colour (key 1, the brush the editor opens with), the flat drawing's lane and the game's sky.
    private static readonly (byte R, byte G, byte B) Vermilion = (0xD9, 0x54, 0x11);
    private static readonly (byte R, byte G, byte B) LaneColour = (48, 52, 62);
    private static readonly (byte R, byte G, byte B) Sky = (153, 204, 242);

    /// <summary>Where the editor's window shows a cell of the level: its own scene, board and camera, worked out here.</summary>
    private static (int X, int Y) CellCentre(string levelText, EditorGrid grid, int row, int column)
    {
        using var dir = new TempDir();
        var file = dir.Write("where.json", levelText);
        var editor = LevelEditor.Open(RepoAssets.Directory, file);
        using var board = new SceneBoard(RepoAssets.Directory, "where.json");
        Assert.True(board.Show(editor));
        var l = Layout.Of(EditorLive.Width, EditorLive.Height, editor.State, 0);
        var p = board.ToScreen(board.CellCentre(grid, row, column), l.BoardW, l.BoardH);
        return ((int)p.X + l.BoardX, (int)p.Y);
    }

    /// <summary>Whether a vermilion figure stands at a point: shaded, so its hue is what counts, over a few pixels around it.</summary>
    private static bool FigureAt(ImageResult img, (int X, int Y) at)
    {
        var dir = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(Vermilion.R, Vermilion.G, Vermilion.B));
        var n = 0;
        for (var y = at.Y - 6; y <= at.Y + 6; y++)
            for (var x = at.X - 6; x <= at.X + 6; x++)
            {
                var (r, g, b) = Pixel(img, (x, y));
                var p = new System.Numerics.Vector3(r, g, b);
                if (p.Length() > 60 && System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(p), dir) > 0.985f) n++;
            }
        return n > 40;
    }

    private static Func<ImageResult, bool> Figure((int X, int Y) at) => img => FigureAt(img, at);
    private static Func<ImageResult, bool> NoFigure((int X, int Y) at) => img => !FigureAt(img, at);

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
        var empty = CellCentre(Level, EditorGrid.Targets, 0, 2);
        var front = new[] { 0, 1, 2 }.Select(c => CellCentre(Level, EditorGrid.Targets, 1, c)).ToArray();
        using var editor = new EditorLive(file);
        var shot = Path.Combine(dir.Path, "shot.png");

        Assert.False(FigureAt(editor.Screenshot(shot), empty), "an empty cell shows a figure before painting");
        // Painted on the game's own scene: the figure stands where the click was.
        editor.Click(empty.X, empty.Y);
        editor.WaitUntilShows(Figure(empty), "the painted cell's figure", shot);
        editor.Key("ctrl+z");
        editor.WaitUntilShows(NoFigure(empty), "the cell empty again after undo", shot);
        editor.Key("ctrl+shift+z");
        editor.WaitUntilShows(Figure(empty), "the figure back after redo", shot);

        // A drag along the front row paints every cell it crosses, and one undo takes the whole stroke back.
        editor.Drag(front[0], front[2]);
        editor.WaitUntilShows(img => front.All(p => FigureAt(img, p)), "vermilion figures along the front row after the drag", shot);
        editor.Key("ctrl+z");
        var undone = editor.WaitUntilShows(NoFigure(front[2]), "the drag's last cell empty after one undo", shot);
        Assert.True(FigureAt(undone, empty), "the earlier paint is gone after the drag's undo");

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
        editor.WaitUntilShows(img => !Near(Pixel(img, (EditorLive.Width / 2, EditorLive.Height - 5)), (70, 40, 30)), "the question gone after n", shot);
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
        // The difficulty score, and where it falls among the shipped levels' scores.
        editor.WaitFor("[Editor] proof: difficulty score ");
        editor.WaitFor("[Editor] proof: on the shipped curve, score ");
        editor.WaitFor("[Editor] proof: on the shipped curve, presses");
        // The answer is written under the problems line of the panel.
        editor.WaitUntilShows(answered => ChangedPixels(before, answered, EditorLive.Width - 560, 560, EditorLive.Height - 40) > 500, "the answer in the panel", shot);

        editor.Key("p");
        editor.Key("Escape");
        editor.WaitFor("[Editor] proof cancelled");
        var cell = CellCentre(Level, EditorGrid.Targets, 0, 2);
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

        // The recipes in name order: bands first, then buried (5x12, 3 colours, difficulty 80).
        editor.Key("e");
        editor.WaitFor("[Editor] recipe buried: 5x12, 3 colours, difficulty 80");
        // A column more, a row and a colour fewer, and easier: keys only, Shift lowering.
        editor.Keys("a", "shift+w", "shift+o", "shift+h", "shift+h");
        editor.WaitFor("[Editor] draft asks for 6x11, 2 colours, difficulty 60");
        editor.Key("d");
        editor.WaitFor("[Editor] drafting from buried (6x11, 2 colours, difficulty 60) at seed");
        editor.WaitFor("[Editor] drafted from buried", seconds: 90);
        editor.WaitUntilShows(drafted => ChangedPixels(before, drafted, 0, 490, EditorLive.Height - 40) > 2000, "the draft on the board", shot);

        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: Saved");
        var saved = File.ReadAllText(file);
        Assert.NotEqual(Level, saved);
        var reopened = LevelEditor.Open(RepoAssets.Directory, file);
        Assert.True(reopened.Loads, string.Join("\n", reopened.Problems));
        Assert.Empty(reopened.Problems);
        Assert.Equal((11, 6), (reopened.State.Targets.Rows, reopened.State.Targets.Columns));
        Assert.Equal(2, reopened.Summary.Colours.Count(c => c.Targets > 0));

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
        var cell = CellCentre(Level, EditorGrid.Targets, 0, 2);
        using var editor = new EditorLive(file);
        var shot = Path.Combine(dir.Path, "shot.png");
        editor.Click(cell.X, cell.Y);
        editor.WaitUntilShows(Figure(cell), "the painted cell's figure", shot);

        editor.Key("F5");
        editor.WaitFor("[Editor] playing");
        editor.WaitFor("Game state changed to Paused", seconds: 60);
        editor.WaitUntilShows(game => WindowRun.PixelsShowing(game, Vermilion.R, Vermilion.G, Vermilion.B) > 200, "vermilion figures in the game's window", shot,
            game: true);

        editor.Key("Escape", game: true);
        editor.WaitFor("[Editor] back from play");
        editor.WaitFor("[Editor] first frame", times: 2);
        editor.WaitFor("[Editor] scene drawn", times: 2);
        editor.WaitUntilShows(Figure(cell), "the painted cell after playing", shot);
        editor.Key("ctrl+z");
        editor.WaitUntilShows(NoFigure(cell), "the cell empty after an undo once back", shot);
        Assert.Equal(Level, File.ReadAllText(file));
    }

    [LiveWindowFact]
    public void The_board_is_the_game_scene_and_V_shows_the_cells_flat_and_back()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        var shot = Path.Combine(dir.Path, "shot.png");
        // The game's sky beside the lane, at the board's top corner; the flat drawing has its own lane colour there.
        var corner = (10, 20);
        var scene = editor.WaitUntilShows(img => Near(Pixel(img, corner), Sky), "the game's sky beside the lane", shot);
        Assert.True(WindowRun.PixelsShowing(scene, Vermilion.R, Vermilion.G, Vermilion.B) > 100, "no vermilion figures in the scene");
        editor.Key("v");
        editor.WaitFor("[Editor] flat cells");
        editor.WaitUntilShows(img => Near(Pixel(img, corner), LaneColour), "the flat drawing's lane", shot);
        editor.Key("v");
        editor.WaitUntilShows(img => Near(Pixel(img, corner), Sky), "the scene again", shot);
    }

    /// <summary>Shift and the key pressed and released between two frames: the frame finds Shift up, but it was held for the key.</summary>
    [LiveWindowFact]
    public void A_modifier_released_before_the_frame_still_counts_for_its_key()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        editor.Key("e");
        editor.WaitFor("[Editor] recipe buried: 5x12");
        editor.Tap("shift+w");
        editor.WaitFor("[Editor] draft asks for 5x11");
        // Ctrl too: a quick Ctrl+Z undoes (the level back as it was, so a save writes it unchanged).
        editor.Key("Delete");
        editor.Tap("ctrl+z");
        editor.Key("ctrl+s");
        editor.WaitFor("[Editor] save: Saved");
        Assert.Equal(Level, File.ReadAllText(file));
        Assert.Equal(0, editor.Count("draft asks for 5x13"));
    }

    [LiveWindowFact]
    public void Quitting_with_unsaved_changes_asks_first()
    {
        using var dir = new TempDir();
        var file = dir.Write("mine.json", Level);
        using var editor = new EditorLive(file);
        editor.Key("Delete");
        editor.Key("ctrl+q");
        var shot = Path.Combine(dir.Path, "shot.png");
        editor.WaitUntilShows(img => Near(Pixel(img, (EditorLive.Width / 2, EditorLive.Height - 5)), (70, 40, 30)), "the question", shot);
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
