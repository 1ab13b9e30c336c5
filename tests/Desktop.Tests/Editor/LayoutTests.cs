/*
 * Sweeps the pointer along one row of each editor grid, pixel by pixel, and checks the layout's
 * hit test against the cell rectangles the same layout reports. The full-size level from Largest
 * is laid out at three window sizes, wide and tall. Two last probes, on the panel and between the
 * grids, must hit nothing.
 */
using Desktop.Editor;
using Game.Editor;
using Xunit;

namespace Desktop.Tests.Editor;

public class LayoutTests
{
    /// <summary>The largest level the loader takes: a 12x125 block and a 10x24 bank.</summary>
    private static LevelState Largest()
    {
        var level = new LevelState { PlayerUnitSpacing = 1.2f, Targets = new CellGrid(125, 12), Shooters = new CellGrid(24, 10) };
        // The second argument cycles from 1 to 5 along rows and columns: row 2, column 4 gets 1 +
        // 6 % 5 = 2.
        foreach (var g in new[] { level.Targets, level.Shooters })
            for (var r = 0; r < g.Rows; r++)
                for (var c = 0; c < g.Columns; c++)
                    g[r, c] = EditorCell.One(0, 1 + (r + c) % 5);
        return level;
    }

    [Theory]
    [InlineData(1280, 900)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Every_pixel_across_a_row_lands_on_its_nearest_cell_grid_lines_and_gaps_included(int width, int height)
    {
        var level = Largest();
        var l = Layout.Of(width, height, level, int.MaxValue / 2);
        foreach (var grid in new[] { EditorGrid.Targets, EditorGrid.Shooters })
        {
            var row = grid == EditorGrid.Targets ? level.Targets.Rows - 1 : 0;
            var columns = level.Grid(grid).Columns;
            var first = l.CellRect(grid, row, 0);
            var last = l.CellRect(grid, row, columns - 1);
            var y = first.Y + first.Height / 2;
            // Starting a pixel past the truncated left edge and stopping short of the truncated
            // right one keeps each probe inside the row, where a null hit is an error.
            for (var x = (int)first.X + 1; x < (int)(last.X + last.Width); x++)
            {
                var hit = l.Hit(new System.Numerics.Vector2(x, y));
                Assert.True(hit != null, $"{grid} at x {x}, {width}x{height}: no cell");
                // The nearest cell drawn: within half a column's pitch of its centre.
                var r = l.CellRect(grid, hit.Value.Row, hit.Value.Column);
                // Half a pitch reaches the middle of the gap between two cells, and one more pixel
                // allows for rounding: at a pitch of 20 the centre may be 11 pixels away.
                var pitch = grid == EditorGrid.Targets ? l.TargetPitch : l.ShooterPitch;
                Assert.True(System.Math.Abs(x - (r.X + r.Width / 2)) <= pitch / 2 + 1, $"{grid} at x {x}: lands on column {hit.Value.Column}, drawn at {r.X}…{r.X + r.Width}");
                Assert.Equal((grid, row), (hit.Value.Grid, hit.Value.Row));
            }
        }
        // The panel and the band of turrets between the grids take no paint.
        Assert.Null(l.Hit(new System.Numerics.Vector2(l.PanelX + 20, 100)));
        Assert.Null(l.Hit(new System.Numerics.Vector2(l.BoardW / 2f, l.TurretY + 5)));
    }
}
