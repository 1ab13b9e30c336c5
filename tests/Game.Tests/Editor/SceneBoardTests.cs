/*
 * Checks that SceneBoard keeps its scene in line with a LevelEditor's level each time Show is
 * called, and that a press on the picture finds the right cell. The edit tests change one board
 * through one or more Shows, then load a fresh board from the same editor and compare the text
 * that Figures makes of each. Figures reads the grids from static state, so the first board's text
 * is taken while that board is still in use, before it is disposed and the fresh one is made. The
 * press test sends cell centres through ToScreen and expects Hit to lead back to the same cells.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Game.Editor;
using Xunit;

namespace Game.Tests.Editor;

/// <summary>The editor's scene of the level: kept in step with the edits, and pressed through its own camera.</summary>
public class SceneBoardTests
{
    /// <summary>The largest level the loader takes: a 12x125 block and a 10x24 bank.</summary>
    private static string LargestText()
    {
        // CellGrid takes rows first: 125 rows of 12 and 24 rows of 10. The fill below leaves no
        // cell empty and runs colours 1 to 5 along the diagonals.
        var level = new LevelState { Theme = "candy", PlayerUnitSpacing = 1.2f, Targets = new CellGrid(125, 12), Shooters = new CellGrid(24, 10) };
        foreach (var g in new[] { level.Targets, level.Shooters })
            for (var r = 0; r < g.Rows; r++)
                for (var c = 0; c < g.Columns; c++)
                    g[r, c] = EditorCell.One(0, 1 + (r + c) % 5);
        return LevelText.Format(level);
    }

    private static LevelEditor Open(TempDir dir, string level)
    {
        var file = Path.Combine(dir.Path, "level.json");
        // The largest level is built here; another name is a shipped level, copied so that edits
        // cannot reach the original.
        if (level == "largest") File.WriteAllText(file, LargestText());
        else File.Copy(Path.Combine(RepoAssets.Directory, "levels", level), file);
        return LevelEditor.Open(RepoAssets.Directory, file);
    }

    /// <summary>What a figure shows: its place, whether it stands, and its colours, health and shots.</summary>
    private static string Figures(SceneBoard board)
    {
        // One line for each figure, in grid order, lets two scenes be compared as plain strings.
        var lines = new System.Collections.Generic.List<string>();
        var targets = TargetSpawner.TargetsGrid;
        for (var r = 0; r < targets.GetLength(0); r++)
            for (var c = 0; c < targets.GetLength(1); c++)
                if (targets[r, c] is { } t)
                    lines.Add($"t{r},{c} {t.transform.position} {t.gameObject.activeSelf} {t.ColorID} {t.health} {t.helmet != null}");
        var shooters = ShooterManager.instance.ShooterGrid;
        for (var r = 0; r < shooters.GetLength(0); r++)
            for (var c = 0; c < shooters.GetLength(1); c++)
                if (shooters[r, c] is { } s)
                    lines.Add($"s{r},{c} {s.transform.position} {s.Color[0]} {s.Color[1]} {s.Ammo} {s.IsSniper}");
        lines.Add($"camera {board.Camera.transform.position} {board.Camera.transform.rotation}");
        // Figures taken away must be gone, not only hidden: the world holds exactly the figures the grids name.
        lines.Add($"targets alive {board.World.Objects.Count(o => o.IsAlive && o.GetComponent<TargetBehaviour>() != null)}");
        lines.Add($"shooters alive {board.World.Objects.Count(o => o.IsAlive && o.GetComponent<ShooterBehaviour>() != null)}");
        return string.Join("\n", lines);
    }

    [Fact]
    public void Edits_patched_into_the_scene_leave_it_as_a_fresh_load_of_the_same_level_would()
    {
        using var dir = new TempDir();
        var editor = Open(dir, "level12.json");
        string patched;
        using (var board = new SceneBoard(RepoAssets.Directory, "level.json"))
        {
            Assert.True(board.Show(editor));
            // Kept to prove that the edits reached the scene; otherwise two equal but unchanged
            // scenes would pass.
            var first = Figures(board);
            // A recolour, another kind, an erase, a cell filled in, a two-colour shooter and a sniper, each one an edit.
            var t = editor.State.Targets;
            // Keeps the cell's kind and changes its colour alone, which needs a target at the
            // front row's first cell.
            editor.Paint(EditorGrid.Targets, t.Rows - 1, 0, EditorCell.One(t[t.Rows - 1, 0]!.Value.Kind, 4));
            editor.Paint(EditorGrid.Targets, 0, 1, EditorCell.One(2, 3));
            editor.Erase(EditorGrid.Targets, 1, 1);
            editor.Paint(EditorGrid.Shooters, 0, 0, new EditorCell(1, 2, 3));
            editor.Paint(EditorGrid.Shooters, 1, 0, EditorCell.One(2, 1));
            // The first Show takes the five edits above together. Each later one patches a scene
            // that has already been patched, with one cell repainted in a colour from 1 to 3 that
            // the revision picks. The last paint still waits when the loop ends, hence the Show
            // after it.
            foreach (var _ in Enumerable.Range(0, 5))
            {
                Assert.True(board.Show(editor), board.Problem);
                editor.Paint(EditorGrid.Targets, 2, 2, EditorCell.One(0, 1 + editor.Revision % 3));
            }
            Assert.True(board.Show(editor), board.Problem);
            patched = Figures(board);
            Assert.NotEqual(first, patched);
        }
        using var fresh = new SceneBoard(RepoAssets.Directory, "level.json");
        Assert.True(fresh.Show(editor));
        Assert.Equal(Figures(fresh), patched);
    }

    /// <summary>A change of shape moves the standing figures to their new cells: the same scene as a fresh load of the result.</summary>
    [Theory]
    [InlineData("a row at the back", 0)]
    [InlineData("a row in the middle, then a column", 1)]
    [InlineData("a row and a column taken away", 2)]
    [InlineData("the block's spacing", 3)]
    [InlineData("a row of the bank and its spacing", 4)]
    [InlineData("a row added behind the front while advanced", 5)]
    public void A_change_of_shape_lays_the_figures_out_as_a_fresh_load_would(string what, int edit)
    {
        using var dir = new TempDir();
        var editor = Open(dir, "level12.json");
        string laidOut;
        using (var board = new SceneBoard(RepoAssets.Directory, "level.json"))
        {
            Assert.True(board.Show(editor));
            var t = editor.State.Targets;
            // Where a case calls Show between two edits, the second change starts from figures
            // that have already been moved once. The others leave their edits to the single Show
            // after the switch.
            switch (edit)
            {
                case 0:
                    editor.InsertRow(EditorGrid.Targets, 0);
                    editor.Paint(EditorGrid.Targets, 0, 1, EditorCell.One(3, 2));
                    break;
                case 1:
                    editor.InsertRow(EditorGrid.Targets, t.Rows / 2);
                    Assert.True(board.Show(editor));
                    editor.InsertColumn(EditorGrid.Targets, 1);
                    break;
                case 2:
                    editor.RemoveRow(EditorGrid.Targets, 2);
                    Assert.True(board.Show(editor));
                    editor.RemoveColumn(EditorGrid.Targets, 0);
                    break;
                case 3:
                    editor.SetSpacing(1.3f);
                    break;
                case 4:
                    editor.InsertRow(EditorGrid.Shooters, 0);
                    editor.Paint(EditorGrid.Shooters, 0, 0, new EditorCell(1, 2, 3));
                    Assert.True(board.Show(editor));
                    editor.SetPlayerUnitSpacing(1.4f);
                    break;
                case 5:
                    // The row goes in while the block stands advanced by 4. The advance is then
                    // set back to 0, because the fresh board is never advanced and the positions
                    // have to agree.
                    board.SetAdvance(4);
                    editor.InsertRow(EditorGrid.Targets, t.Rows - 2);
                    Assert.True(board.Show(editor));
                    board.SetAdvance(0);
                    break;
            }
            Assert.True(board.Show(editor), board.Problem);
            laidOut = Figures(board);
        }
        using var fresh = new SceneBoard(RepoAssets.Directory, "level.json");
        Assert.True(fresh.Show(editor));
        // The strings are compared by hand so that the failure message can name the case.
        Assert.True(Figures(fresh) == laidOut, $"{what}: the scene differs from a fresh load");
    }

    [Fact]
    public void A_change_of_theme_loads_the_level_again_and_a_level_that_does_not_load_keeps_the_last_one_shown()
    {
        using var dir = new TempDir();
        var editor = Open(dir, "level03.json");
        using var board = new SceneBoard(RepoAssets.Directory, "level.json");
        Assert.True(board.Show(editor));
        var before = Figures(board);
        // Picks whichever of the two themes the level does not have, so the theme really changes.
        editor.SetTheme(editor.State.Theme == "candy" ? "meadow" : "candy");
        Assert.True(board.Show(editor));
        var shown = Figures(board);
        Assert.NotEqual(before, shown);

        // A colour the theme does not have: the loader refuses the level, the scene stays as it was.
        editor.Paint(EditorGrid.Targets, 0, 0, EditorCell.One(0, 99));
        Assert.False(editor.Loads);
        Assert.False(board.Show(editor));
        Assert.Equal(shown, Figures(board));
        // The undo gives back a level that loads, and the same board can go on from the scene it
        // had kept.
        editor.Undo();
        Assert.True(board.Show(editor));
    }

    /// <summary>A press a few pixels off a cell's middle, in any direction, picks that cell, on both grids, advanced or not.</summary>
    [Theory]
    [InlineData("level12.json", 490, 872, 0)]
    [InlineData("largest", 490, 872, 0)]
    [InlineData("largest", 490, 872, 60)]
    [InlineData("largest", 540, 495, 110)]
    public void A_press_near_a_cells_middle_picks_that_cell(string level, int width, int height, int advance)
    {
        using var dir = new TempDir();
        var editor = Open(dir, level);
        using var board = new SceneBoard(RepoAssets.Directory, "level.json");
        Assert.True(board.Show(editor));
        board.SetAdvance(advance);
        // Has to follow SetAdvance only in the sense that the rows tested below are counted from
        // the board's advance.
        var inView = board.RowsInView(width, height);
        var tested = 0;
        foreach (var grid in new[] { EditorGrid.Targets, EditorGrid.Shooters })
        {
            var g = editor.State.Grid(grid);
            for (var r = 0; r < g.Rows; r++)
            {
                // Target rows are counted from the front, which is the last row: of 125 rows, row
                // 124 counts as 0. At an advance of 60, row 65 counts as 59 and is skipped, and
                // row 64 is the first one pressed. The rows at the far edge of the view and beyond
                // are left out too.
                if (grid == EditorGrid.Targets && (g.Rows - 1 - r < board.Advance || g.Rows - 1 - r >= board.Advance + inView - 1)) continue;
                for (var c = 0; c < g.Columns; c++)
                {
                    var centre = board.ToScreen(board.CellCentre(grid, r, c), width, height);
                    // A centre above or below the picture cannot be pressed, so its cell is passed
                    // over.
                    if (centre.Y < 0 || centre.Y >= height) continue;
                    // The middle itself and four points up to 3 pixels from it must all give the
                    // same cell.
                    foreach (var off in new[] { Vector2.Zero, new(2, -1), new(-2, 2), new(3, 0), new(0, -2) })
                    {
                        Assert.Equal((grid, r, c), board.Hit(centre + off, width, height));
                        tested++;
                    }
                }
            }
        }
        // The two skips above could pass over everything. At five presses a cell, more than 50
        // means that at least 11 cells were tried.
        Assert.True(tested > 50, $"only {tested} presses landed in the picture");
        // Beside the lane and at the turrets nothing is picked.
        Assert.Null(board.Hit(new Vector2(2, height / 2f), width, height));
    }
}
