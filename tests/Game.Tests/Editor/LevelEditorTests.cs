/*
 * Drives LevelEditor on temporary copies of level files and checks what it leaves in memory and on
 * disk. A test opens a level, makes edits that return whether they were taken, and reads Text,
 * Dirty, Problems, Refused or Summary for the outcome. Saves are checked by reading the file back,
 * since a save may write, ask first or fail. Two theories take their cases as named delegates run
 * against a fresh EditorFixture. The tests near the end cover ShippedCurve, which places a level
 * among the figures of a guide's table.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Game.Assets;
using Game.Editor;
using Xunit;

namespace Game.Tests.Editor;

public class LevelEditorTests
{
    /// <summary>
    /// Kind 0 in colour 1, which the level text writes as 0:1.
    /// </summary>
    private static readonly EditorCell Red = EditorCell.One(0, 1);

    private static string[] Rows(LevelEditor e, EditorGrid grid)
    {
        var g = e.State.Grid(grid);
        var sb = new System.Text.StringBuilder();
        // ToArray formats the rows at once, so the result is a snapshot that later edits cannot
        // change, and the one builder serves the rows in turn.
        return Enumerable.Range(0, g.Rows).Select(r => g.FormatRow(r, sb)).ToArray();
    }

    [Fact]
    public void Every_shipped_level_opens_clean_and_saves_back_byte_for_byte_to_the_same_level()
    {
        var assets = GameAssets.Load(RepoAssets.Directory, new InertFigures());
        using var dir = new TempDir();
        // Without this an empty level list would let the loop below pass without checking
        // anything.
        Assert.NotEmpty(assets.LevelFiles);
        foreach (var name in assets.LevelFiles)
        {
            var shipped = Path.Combine(RepoAssets.Directory, "levels", name);
            var copy = Path.Combine(dir.Path, name);
            // The editor opens and saves the copy only, so the shipped file stays as the reference
            // for the byte comparison.
            File.Copy(shipped, copy);
            var editor = LevelEditor.Open(RepoAssets.Directory, copy);
            Assert.True(editor.OpenedBroken == null, name + ": " + editor.OpenedBroken);
            Assert.False(editor.Dirty, name + " is changed by opening it");
            Assert.True(editor.Problems.Count == 0, name + ": " + string.Join("; ", editor.Problems));

            // A change and its undo, then a save: the file is what it was, byte for byte.
            // Another cell than the one standing there, or nothing changes.
            var paint = editor.State.Grid(EditorGrid.Targets)[0, 0] == EditorCell.One(3, 2) ? EditorCell.One(3, 3) : EditorCell.One(3, 2);
            editor.Paint(EditorGrid.Targets, 0, 0, paint);
            Assert.True(editor.Dirty);
            editor.Undo();
            Assert.Equal(SaveStatus.Saved, editor.Save().Status);
            Assert.Equal(File.ReadAllBytes(shipped), File.ReadAllBytes(copy));

            // Equal bytes settle the file; loading both through the game and writing the results
            // out again compares what the game makes of them.
            var before = assets.LoadLevelFile(shipped, new InertFigures());
            var after = assets.LoadLevelFile(copy, new InertFigures());
            Assert.Equal(LevelFileWriter.Write(before), LevelFileWriter.Write(after));
        }
    }

    /// <summary>
    /// Each entry holds a name for the failure message, an edit, and the target rows expected from
    /// the fixture's block, which starts as 0:1 0:2 . over 1:1 0:2 0:2. Row 0 is the first line and
    /// a dot is an empty cell. FillRect takes its corners in either order: 1,2 and 0,1 cover rows 0
    /// to 1 and columns 1 to 2. MoveSelection takes two corners, then the shift in rows and
    /// columns; column 0 moved one right overwrites column 1 and leaves empty cells behind.
    /// </summary>
    public static TheoryData<string, Func<LevelEditor, bool>, string[]> Tools => new()
    {
        { "paint", e => e.Paint(EditorGrid.Targets, 0, 2, EditorCell.One(4, 3)), new[] { "0:1 0:2 4:3", "1:1 0:2 0:2" } },
        { "erase", e => e.Erase(EditorGrid.Targets, 1, 0), new[] { "0:1 0:2 .", ". 0:2 0:2" } },
        { "fill row", e => e.FillRow(EditorGrid.Targets, 0, Red), new[] { "0:1 0:1 0:1", "1:1 0:2 0:2" } },
        { "fill column", e => e.FillColumn(EditorGrid.Targets, 2, null), new[] { "0:1 0:2 .", "1:1 0:2 ." } },
        { "fill corners either way", e => e.FillRect(EditorGrid.Targets, 1, 2, 0, 1, Red), new[] { "0:1 0:1 0:1", "1:1 0:1 0:1" } },
        { "row in front", e => e.InsertRow(EditorGrid.Targets, 2), new[] { "0:1 0:2 .", "1:1 0:2 0:2", ". . ." } },
        { "row removed", e => e.RemoveRow(EditorGrid.Targets, 0), new[] { "1:1 0:2 0:2" } },
        { "column first", e => e.InsertColumn(EditorGrid.Targets, 0), new[] { ". 0:1 0:2 .", ". 1:1 0:2 0:2" } },
        { "column removed", e => e.RemoveColumn(EditorGrid.Targets, 1), new[] { "0:1 .", "1:1 0:2" } },
        { "move a selection right", e => e.MoveSelection(EditorGrid.Targets, 0, 0, 1, 0, 0, 1), new[] { ". 0:1 .", ". 1:1 0:2" } },
        { "two colours", e => e.Paint(EditorGrid.Targets, 0, 2, new EditorCell(1, 2, 3)), new[] { "0:1 0:2 1:2/3", "1:1 0:2 0:2" } },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_tool_changes_the_cells_it_names_and_undo_and_redo_take_it_back_and_forth(string tool, Func<LevelEditor, bool> use, string[] rows)
    {
        using var f = new EditorFixture();
        var e = f.Open();
        var before = e.Text;
        Assert.True(use(e), tool + ": " + e.Refused);
        Assert.Equal(rows, Rows(e, EditorGrid.Targets));
        var after = e.Text;
        Assert.True(e.Undo());
        Assert.Equal(before, e.Text);
        // An undo that leads back to the text as opened also clears Dirty, so there is nothing
        // left to save.
        Assert.False(e.Dirty);
        Assert.True(e.Redo());
        Assert.Equal(after, e.Text);
    }

    /// <summary>
    /// Each entry must end in a refused edit and so return false. All stops at the first false: the
    /// block starts 3 columns wide, so nine inserts reach 12 and the tenth is refused; the bank
    /// starts with 2 rows, so 22 inserts reach 24 and the 23rd is refused. The selection case moves
    /// columns 0 and 1 by 2, which would need a column 3 that the block does not have.
    /// </summary>
    public static TheoryData<string, Func<LevelEditor, bool>> Refusals => new()
    {
        { "a 13th block column", e => Enumerable.Range(0, 10).All(_ => e.InsertColumn(EditorGrid.Targets, 0)) },
        { "a 25th shooter row", e => Enumerable.Range(0, 23).All(_ => e.InsertRow(EditorGrid.Shooters, 0)) },
        { "a block wider than the lane", e => e.SetSpacing(3f) && Enumerable.Range(0, 3).All(_ => e.InsertColumn(EditorGrid.Targets, 0)) },
        { "a speed past the limit", e => e.SetMoveSpeedY(5.01f) },
        { "a zero spacing", e => e.SetPlayerUnitSpacing(0f) },
        { "a cell outside the grid", e => e.Paint(EditorGrid.Shooters, 2, 0, Red) },
        { "the last row", e => e.RemoveRow(EditorGrid.Targets, 0) && e.RemoveRow(EditorGrid.Targets, 0) },
        { "a selection moved off the grid", e => e.MoveSelection(EditorGrid.Targets, 0, 0, 1, 1, 0, 2) },
        { "a theme that is not there", e => e.SetTheme("nope") },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_edit_past_a_limit_is_refused_with_why_and_leaves_the_level_and_history_as_they_were(string what, Func<LevelEditor, bool> use)
    {
        using var f = new EditorFixture();
        var e = f.Open();
        Assert.False(use(e), what);
        Assert.NotNull(e.Refused);
        // Some entries make accepted edits before the refused one, so the level is checked against
        // the limits and not against the text it opened with.
        Assert.Null(Limits.Check(e.State));
        // The refused edit is no step of the history: undo and redo land back on the level as it stands.
        var text = e.Text;
        e.Undo();
        e.Redo();
        Assert.Equal(text, e.Text);
    }

    [Fact]
    public void A_file_past_a_limit_opens_with_the_loader_s_reason_and_can_be_brought_back_within_it()
    {
        // Both rows get 13 cells because rows of unequal length would make the file open as
        // broken, which is a different path from a level past a limit.
        var wide = string.Join(' ', Enumerable.Repeat("0:1", 13));
        using var f = new EditorFixture(EditorFixture.Level.Replace("\"0:1 0:2 .\",", $"\"{wide}\",").Replace("\"1:1 0:2 0:2\"", $"\"{wide}\""));
        var e = f.Open();
        Assert.Null(e.OpenedBroken);
        Assert.Contains(e.Problems, p => p.Text.Contains("the most a row can hold is 12", StringComparison.Ordinal));
        Assert.False(e.Loads);
        // Painting leaves the width at 13 and is taken, while an insert would make it 14 and is
        // refused. Removing column 12, the last, brings the block to 12, where the level loads but
        // a further insert is still refused.
        Assert.True(e.Paint(EditorGrid.Targets, 0, 0, EditorCell.One(0, 2)), e.Refused);
        Assert.False(e.InsertColumn(EditorGrid.Targets, 0));
        Assert.True(e.RemoveColumn(EditorGrid.Targets, 12));
        // Loads is asserted and not an empty problem list, because colour 1 now has 23 health
        // against 8 shots.
        Assert.True(e.Loads, string.Join("; ", e.Problems));
        Assert.False(e.InsertColumn(EditorGrid.Targets, 0));
    }

    [Fact]
    public void A_file_laid_out_by_hand_is_unchanged_until_an_edit_and_its_save_writes_the_usual_layout()
    {
        const string compact = "{\"theme\":\"candy\",\"moveSpeedY\":0.3,\"targets\":[\"0:1\"],\"shooters\":[\"0:1\"]}";
        using var f = new EditorFixture(compact);
        var e = f.Open();
        Assert.False(e.Dirty);
        e.Paint(EditorGrid.Targets, 0, 0, EditorCell.One(0, 2));
        // Both grids are recoloured, so colour 2 has a shooter as well as a target.
        e.Paint(EditorGrid.Shooters, 0, 0, EditorCell.One(0, 2));
        // A layout by hand is no reason to ask: the plain Save goes through, unlike the one for a
        // file with comments.
        Assert.Equal(SaveStatus.Saved, e.Save().Status);
        // The two spacings that the compact text left out are written with their value, 1, and the
        // file ends in a newline.
        Assert.Equal("{\n  \"theme\": \"candy\",\n  \"spacing\": 1,\n  \"playerUnitSpacing\": 1,\n  \"moveSpeedY\": 0.3,\n  \"targets\": [\n    \"0:2\"\n  ],\n  \"shooters\": [\n    \"0:2\"\n  ]\n}\n", f.OnDisk);
    }

    [Fact]
    public void A_drag_is_one_step_of_the_history_and_a_new_edit_drops_what_could_be_redone()
    {
        using var f = new EditorFixture();
        var e = f.Open();
        var start = e.Text;
        // The three paints between BeginStroke and EndStroke make one step, and the shooter
        // painted afterwards is a second. Two undos therefore reach the start, and a third has
        // nothing to take back and returns false.
        e.BeginStroke();
        for (var c = 0; c < 3; c++) e.Paint(EditorGrid.Targets, 0, c, EditorCell.One(0, 3));
        e.EndStroke();
        e.Paint(EditorGrid.Shooters, 1, 1, EditorCell.One(0, 3));
        Assert.True(e.Undo());
        Assert.Equal(new[] { "0:3 0:3 0:3", "1:1 0:2 0:2" }, Rows(e, EditorGrid.Targets));
        Assert.True(e.Undo());
        Assert.Equal(start, e.Text);
        Assert.False(e.Undo());
        // This redo brings back the drag and leaves the shooter's paint still to be redone. The
        // erase that follows is a new edit from that point, so the waiting step is discarded.
        e.Redo();
        e.Erase(EditorGrid.Targets, 1, 1);
        Assert.False(e.CanRedo);
    }

    [Fact]
    public void The_summaries_balance_each_colour_s_ammunition_against_its_health()
    {
        using var f = new EditorFixture();
        var e = f.Open();
        var s = e.Summary;
        // Vermilion: a target and a tough one (1 + 2 health) against a basic shooter (4) and a two-colour's second half (4).
        var red = s.Colours.Single(c => c.Colour == 1);
        // The two-colour shooter 1:2/1 counts as a shooter under its first colour only, but brings
        // 4 shots to each of its colours. Colour 1 so has 1 shooter with 8 shots and colour 2 has
        // 2 with 8, while the total stays at 3 shooters.
        Assert.Equal((2, 3, 1, 8), (red.Targets, red.Health, red.Shooters, red.Ammo));
        var sky = s.Colours.Single(c => c.Colour == 2);
        Assert.Equal((3, 3, 2, 8), (sky.Targets, sky.Health, sky.Shooters, sky.Ammo));
        Assert.Equal((5, 6, 3, 16), (s.TotalEnemyCount, s.TotalEnemyHealth, s.TotalPlayerUnitCount, s.TotalAmmo));
        // Sizes are given as columns, then rows: the block is 3 by 2.
        Assert.Equal(((3, 2), (2, 2)), (s.TargetGrid, s.ShooterGrid));
        Assert.DoesNotContain(s.Colours, c => c.Short);

        // Three heavy lemon targets need 9 shots and nobody carries lemon: short, and a reason pointing at their cells.
        e.FillRow(EditorGrid.Targets, 0, EditorCell.One(3, 3));
        Assert.True(e.Summary.Colours.Single(c => c.Colour == 3) is { Health: 9, Ammo: 0, Short: true });
        // There is a single problem because the row left untouched needs only 2 health in each of
        // colours 1 and 2, against 8 shots each; spare ammunition is not reported.
        var why = Assert.Single(e.Problems);
        Assert.Contains("colour 3", why.Text);
        Assert.Equal(new[] { new CellPlace(EditorGrid.Targets, 0, 0), new CellPlace(EditorGrid.Targets, 0, 1), new CellPlace(EditorGrid.Targets, 0, 2) }, why.Places);
    }

    [Fact]
    public void The_loader_s_problems_are_listed_live_and_point_at_their_cells()
    {
        using var f = new EditorFixture();
        var e = f.Open();
        Assert.Empty(e.Problems);
        // The editor takes kind 9 and colour 77: the limits refuse sizes and speeds, while unknown
        // kinds and colours are left to the loader and show up as problems. Both appear together,
        // so the first does not hide the second.
        e.Paint(EditorGrid.Targets, 0, 2, EditorCell.One(9, 1));
        // Only the second colour is unknown here, yet the problem points at the cell as a whole.
        e.Paint(EditorGrid.Shooters, 1, 1, new EditorCell(1, 2, 77));
        var kind = Assert.Single(e.Problems, p => p.Text.Contains("kind 9", StringComparison.Ordinal));
        Assert.Equal(new[] { new CellPlace(EditorGrid.Targets, 0, 2) }, kind.Places);
        var colour = Assert.Single(e.Problems, p => p.Text.Contains("colour 77", StringComparison.Ordinal));
        Assert.Equal(new[] { new CellPlace(EditorGrid.Shooters, 1, 1) }, colour.Places);
        e.Undo();
        e.Undo();
        Assert.Empty(e.Problems);
        // Null empties the cells, and these corners span the whole 2 by 3 block. Emptying it is an
        // accepted edit that leaves a problem behind, not a refusal.
        e.FillRect(EditorGrid.Targets, 0, 0, 1, 2, null);
        Assert.Contains(e.Problems, p => p.Text.Contains("holds no target", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("targets[3], column 2", "T3,2")]
    [InlineData("shooters[1]", "S1,-1")]
    [InlineData("targets cells (0,1)…(0,3), (2,0)", "T0,1 T0,2 T0,3 T2,0")]
    [InlineData("shooters rows 2, 4…5 and 3 more", "S2,-1 S4,-1 S5,-1")]
    [InlineData("spacing", "")]
    public void A_problem_s_place_reads_back_as_cells(string location, string expected)
    {
        // Each place becomes T or S for its grid, then row and column, with -1 where the text
        // names a whole row. A range is spelled out, so (0,1)…(0,3) gives three cells; the "3
        // more" give no places, and neither does a setting such as spacing.
        var places = EditorProblem.PlacesOf(location).Select(p => $"{(p.Grid == EditorGrid.Targets ? 'T' : 'S')}{p.Row},{p.Column}");
        Assert.Equal(expected, string.Join(' ', places));
    }

    [Fact]
    public void A_missing_file_starts_a_new_level_there_that_is_written_only_on_save()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "new.json");
        var e = LevelEditor.Open(RepoAssets.Directory, path);
        Assert.True(e.IsNew);
        Assert.False(File.Exists(path));
        // A new level starts with an empty 3 by 3 block and a bank of 3 columns and 4 rows, so it
        // has a problem from the start.
        Assert.Equal(((3, 3), (3, 4)), (e.Summary.TargetGrid, e.Summary.ShooterGrid));
        Assert.Contains(e.Problems, p => p.Text.Contains("holds no target", StringComparison.Ordinal));
        // One target and one shooter of the same colour are enough to clear the problem list.
        e.Paint(EditorGrid.Targets, 2, 1, Red);
        e.Paint(EditorGrid.Shooters, 0, 1, Red);
        Assert.Empty(e.Problems);
        Assert.Equal(SaveStatus.Saved, e.Save().Status);
        var assets = GameAssets.Load(RepoAssets.Directory, new InertFigures(), loadLevelList: false);
        Assert.Equal("candy", assets.LoadLevelFile(path, new InertFigures()).LevelTheme!.Name);
        // The level is the only file in the folder, so the save has left no temporary behind and,
        // with no earlier text to lose, no kept copy.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_file_changed_on_disk_is_not_overwritten_without_asking()
    {
        using var f = new EditorFixture();
        var e = f.Open();
        e.Paint(EditorGrid.Targets, 0, 2, Red);
        // Stands for another program's edit: the file now differs from what the editor read, and
        // the editor holds a change of its own.
        var theirs = f.OnDisk.Replace("0.25", "0.3");
        File.WriteAllText(f.File, theirs);
        var first = e.Save();
        Assert.Equal(SaveStatus.ChangedOnDisk, first.Status);
        Assert.Equal(theirs, f.OnDisk);
        Assert.True(e.Dirty);
        // The flag is the caller's consent. The editor's text then replaces the other one whole,
        // without merging, so the 0.3 written above is lost.
        Assert.Equal(SaveStatus.Saved, e.Save(overwriteChanged: true).Status);
        Assert.Equal(e.Text, f.OnDisk);
        Assert.False(e.Dirty);
        // Our own save is not a change by someone else.
        e.Paint(EditorGrid.Targets, 0, 2, null);
        Assert.Equal(SaveStatus.Saved, e.Save().Status);
    }

    [Fact]
    public void Comments_are_never_dropped_silently_the_first_save_asks_and_keeps_the_old_file_beside()
    {
        // The loader accepts the comment, but the editor's own text does not hold it, so a save
        // would drop it.
        var commented = EditorFixture.Level.Replace("\"spacing\": 1,", "\"spacing\": 1, // tight columns");
        using var f = new EditorFixture(commented);
        var e = f.Open();
        var original = f.OnDisk;
        e.Paint(EditorGrid.Targets, 0, 2, Red);
        // The first save writes nothing and reports why. Saving again with dropComments goes
        // through, and KeptAs then gives the path of the copy that holds the old text.
        var ask = e.Save();
        Assert.Equal(SaveStatus.CommentsWillGo, ask.Status);
        Assert.Contains("comments", ask.Message);
        Assert.Equal(original, f.OnDisk);
        var saved = e.Save(dropComments: true);
        Assert.Equal(SaveStatus.Saved, saved.Status);
        Assert.Equal(original, File.ReadAllText(saved.KeptAs!));
        Assert.Equal(e.Text, f.OnDisk);
        // Once the comments are gone nothing more is asked or kept.
        e.Erase(EditorGrid.Targets, 0, 2);
        Assert.Equal(SaveStatus.Saved, e.Save().Status);
        // The two files are the level and the copy kept by the earlier save; the last save has
        // added no third.
        Assert.Equal(2, Directory.GetFiles(f.Dir.Path).Length);
    }

    [Theory]
    [InlineData("{ \"theme\": \"candy\", \"targets\": [")]
    [InlineData("{ \"theme\": \"candy\", \"targets\": [\"0:1 0:1\", \"0:1\"], \"shooters\": [\"0:1\"] }")]
    [InlineData("{ \"theme\": \"candy\", \"targets\": [\"0:x\"], \"shooters\": [\"0:1\"] }")]
    public void A_file_that_is_not_a_level_opens_with_why_and_its_text_is_kept_beside_at_the_first_save(string text)
    {
        // The cases fail in different ways: JSON that breaks off, rows of unequal length, and a
        // cell whose colour is not a number.
        using var f = new EditorFixture(text);
        var e = f.Open();
        Assert.NotNull(e.OpenedBroken);
        Assert.Equal(text, e.BrokenText);
        // The level is dirty without an edit, because what the editor holds is not what the file
        // says.
        Assert.True(e.Dirty);
        // The same status covers text that would be lost without being a comment, so a caller
        // needs only the one question and the one dropComments answer.
        Assert.Equal(SaveStatus.CommentsWillGo, e.Save().Status);
        Assert.Equal(text, f.OnDisk);
        var saved = e.Save(dropComments: true);
        Assert.Equal(SaveStatus.Saved, saved.Status);
        Assert.Equal(text, File.ReadAllText(saved.KeptAs!));
        // After the save the file holds a proper level, and the reason for its broken opening is
        // cleared.
        Assert.Null(e.OpenedBroken);
    }

    [Fact]
    public void A_draft_replaces_the_whole_level_as_one_step_that_undo_takes_back()
    {
        using var f = new EditorFixture();
        var e = f.Open();
        // An edit before the draft stays in the history under it.
        e.Paint(EditorGrid.Targets, 0, 2, Red);
        var edited = e.Text;
        var draft = File.ReadAllText(Path.Combine(RepoAssets.Directory, "levels", "level03.json"));
        var revision = e.Revision;

        Assert.True(e.ReplaceWith(draft), e.Refused);
        Assert.True(e.Revision > revision);
        Assert.True(e.Loads);
        Assert.True(e.Dirty);
        // The draft is parsed and formatted before the comparison, because the editor holds the
        // level in its own layout, whatever layout the draft came in.
        Assert.Equal(LevelText.Format(LevelText.Parse(draft, out _)!), e.Text);
        Assert.NotEqual(edited, e.Text);

        Assert.True(e.Undo());
        Assert.Equal(edited, e.Text);
        Assert.Equal(new[] { "0:1 0:2 0:1", "1:1 0:2 0:2" }, Rows(e, EditorGrid.Targets));
        Assert.True(e.Redo());
        Assert.Equal(LevelText.Format(LevelText.Parse(draft, out _)!), e.Text);
        // The first undo takes the draft off and the second the paint made before it, which leads
        // back to the file as opened.
        Assert.True(e.Undo());
        Assert.True(e.Undo());
        Assert.False(e.Dirty);
    }

    [Theory]
    [InlineData("{ \"theme\": \"candy\", \"targets\": [", "not a level")]
    [InlineData("{ \"theme\": \"candy\", \"targets\": [\"0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1\"], \"shooters\": [\"0:1\"] }", "13 columns")]
    public void A_draft_that_is_not_a_level_or_breaks_a_limit_is_refused_and_changes_nothing(string text, string why)
    {
        // The first text does not parse; the second does, but its one row has 13 cells where 12 is
        // the limit. Both must be turned down before the text, the revision or the history is
        // touched.
        using var f = new EditorFixture();
        var e = f.Open();
        var (before, revision) = (e.Text, e.Revision);
        Assert.False(e.ReplaceWith(text));
        Assert.Contains(why, e.Refused);
        Assert.Equal(before, e.Text);
        Assert.Equal(revision, e.Revision);
        Assert.False(e.CanUndo);
    }

    [Fact]
    public void A_level_naming_a_missing_theme_opens_with_the_loader_s_reason()
    {
        // SetTheme refuses a name with no theme behind it, so the test puts the name in the file.
        // That does not make the file broken: it opens with a problem, and choosing a theme that
        // exists clears it.
        using var f = new EditorFixture(EditorFixture.Level.Replace("\"candy\"", "\"sunset\""));
        var e = f.Open();
        Assert.Null(e.OpenedBroken);
        Assert.Contains(e.Problems, p => p.Text.Contains("\"sunset\" is not a theme", StringComparison.Ordinal));
        Assert.True(e.SetTheme("meadow"));
        Assert.Empty(e.Problems);
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_and_leaves_the_file_and_the_edits()
    {
        using var f = new EditorFixture();
        var e = f.Open();
        var original = f.OnDisk;
        e.Paint(EditorGrid.Targets, 0, 2, Red);
        // The place the temporary goes is taken by a folder: the write fails before anything is moved.
        var blocker = Engine.GuardedFile.TemporaryName(Path.GetFullPath(f.File));
        Directory.CreateDirectory(blocker);
        var result = e.Save();
        Assert.Equal(SaveStatus.Failed, result.Status);
        Assert.Contains("could not be written", result.Message);
        Assert.Equal(original, f.OnDisk);
        // The failed save has left the level dirty, so the same call can simply be repeated once
        // the obstacle is gone.
        Assert.True(e.Dirty);
        Directory.Delete(blocker);
        Assert.Equal(SaveStatus.Saved, e.Save().Status);
        // The level alone is left, so the save that went through has cleared its temporary away.
        Assert.Equal(new[] { f.File }, Directory.GetFiles(f.Dir.Path));
    }

    [Fact]
    public void A_saved_level_goes_into_the_level_list_at_the_chosen_place_once()
    {
        // Adding a level changes the assets folder's level list, so the test works on a copy of
        // the folder.
        using var copy = RepoAssets.Copy();
        var path = Path.Combine(copy.Path, "levels", "extra.json");
        var e = LevelEditor.Open(copy.Path, path);
        // A level that has no file yet is not listed; the message asks for a save first.
        Assert.Contains("save extra.json", e.AddToLevelList(2));
        e.Paint(EditorGrid.Targets, 2, 0, Red);
        e.Paint(EditorGrid.Shooters, 0, 0, Red);
        e.Save();
        // Places count from 0 and the message from 1, so place 2 is level 3. A second call names
        // the existing place and does not move the level to the new one.
        Assert.Contains("now level 3", e.AddToLevelList(2));
        Assert.Contains("already level 3", e.AddToLevelList(0));
        var assets = GameAssets.Load(copy.Path, new InertFigures());
        Assert.Equal("extra.json", assets.LevelFiles[2]);
        Assert.Equal(GameAssets.Load(RepoAssets.Directory, new InertFigures()).LevelFiles.Count + 1, assets.LevelFiles.Count);

        // A level from outside the assets folder is not taken into its list.
        using var elsewhere = new EditorFixture();
        Assert.Contains("outside", LevelEditor.Open(copy.Path, elsewhere.File).AddToLevelList(0));
    }

    [Theory]
    [InlineData(1, 1.0, "presses 1: below every shipped level, the lowest is level 1 (2)", "game s 1.0: below every shipped level")]
    [InlineData(12, 9.0, "presses 12: as level 3", "game s 9.0: between level 2 (7.8) and level 3 (14.3)")]
    [InlineData(20, 20.0, "presses 20: between level 3 (12) and level 4 (27)", "game s 20.0: between level 3 (14.3) and level 4 (45.3)")]
    [InlineData(80, 200.0, "presses 80: above every shipped level", "game s 200.0: above every shipped level")]
    public void A_proved_level_is_placed_on_the_shipped_curve_the_guide_s_table_gives(int presses, double seconds, string byPresses, string byTime)
    {
        using var dir = new TempDir();
        // The table is found by its start and end marks. Level 5 has no figures to read and is
        // left out, which leaves four points.
        dir.Write("README.md", $"""
            # Assets

            {Game.Play.Tools.LevelTools.TableStart}
            | level | speed | shooters | targets | presses | game s | careless first | careless random |
            |---|---|---|---|---|---|---|---|
            | 1 | 0.25 | 2 | 8 | 2 | 1.6 | wins | wins |
            | 2 | 0.3 | 9 | 36 | 9 | 7.8 | wins | wins |
            | 3 | 0.4 | 12 | 48 | 12 | 14.3 | loses | wins |
            | 4 | 0.5 | 27 | 60 | 27 | 45.3 | loses | loses |
            | 5 | broken | | | | | | |

            {Game.Play.Tools.LevelTools.TableEnd}
            """);
        var curve = ShippedCurve.Read(dir.Path);
        Assert.Equal(4, curve.Points.Count);
        // The first line places the level by presses and the second by game time. An equal figure
        // is named alone, 12 being level 3's, while 9.0 falls between 7.8 and 14.3. StartsWith
        // leaves the rest of each line free to change.
        var place = curve.Place(presses, seconds);
        Assert.StartsWith(byPresses, place[0]);
        Assert.StartsWith(byTime, place[1]);
    }

    [Theory]
    [InlineData(10, "score 10: below every shipped level, the lowest is level 1 (12)")]
    [InlineData(40, "score 40: between level 5 (30) and level 4 (55)")]
    [InlineData(30, "score 30: as level 2 and level 5")]
    [InlineData(90, "score 90: above every shipped level, the highest is level 4 (55)")]
    public void A_measured_level_is_placed_by_its_score_among_the_shipped_levels_that_have_one(int score, string byScore)
    {
        using var dir = new TempDir();
        // The score column found by its heading; a level without a score (3: not measured) is left out of that placing,
        // and levels scoring the same are named together.
        dir.Write("README.md", $"""
            {Game.Play.Tools.LevelTools.TableStart}
            | level | speed | shooters | targets | presses | game s | careless first | careless random | late 0.5 s | late 1.5 s | forced | losing | slack | score |
            |---|---|---|---|---|---|---|---|---|---|---|---|---|---|
            | 1 | 0.25 | 2 | 8 | 2 | 1.6 | wins | wins | wins | wins | 0/2 | 0/2 | 80% +0 | 12 |
            | 2 | 0.3 | 9 | 36 | 9 | 7.8 | wins | wins | wins | loses | 0/9 | 1/9 | 50% +0 | 30 |
            | 3 | 0.4 | 12 | 48 | 12 | 14.3 | loses | wins | | | | | | |
            | 4 | 0.5 | 27 | 60 | 27 | 45.3 | loses | loses | loses | loses | 3/16 | 9/40 | 10% +0 | 55 |
            | 5 | 0.3 | 10 | 36 | 10 | 8.8 | wins | wins | wins | loses | 0/9 | 1/9 | 45% +0 | 30 |
            {Game.Play.Tools.LevelTools.TableEnd}
            """);
        // The placing follows the scores and not the level numbers: 40 falls between the 30 of
        // level 5 and the 55 of level 4. A given score puts its line first and moves presses to
        // the second; without one only presses and time remain.
        var places = ShippedCurve.Read(dir.Path).Place(20, 20.0, score);
        Assert.StartsWith(byScore, places[0]);
        Assert.StartsWith("presses 20: between level 3 (12) and level 4 (27)", places[1]);
        Assert.Equal(2, ShippedCurve.Read(dir.Path).Place(20, 20.0).Count);
    }

    [Fact]
    public void The_shipped_guide_s_table_reads_as_a_curve_of_every_listed_level()
    {
        // A listed level with no readable row in the guide's table makes the counts differ, so a
        // new level needs its row as well.
        var listed = GameAssets.Load(RepoAssets.Directory, new InertFigures()).LevelFiles.Count;
        Assert.Equal(listed, ShippedCurve.Read(RepoAssets.Directory).Points.Count);
    }

    /// <summary>
    /// Gives the loader templates that carry a name but throw when a figure is built from them,
    /// since these tests load levels without playing them.
    /// </summary>
    private sealed class InertFigures : ITemplateFactory
    {
        public Template CreateShooter(ShooterTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
        public Template CreateTarget(TargetTemplateData data) => new(data.Name, () => throw new InvalidOperationException("not for play"));
    }
}
