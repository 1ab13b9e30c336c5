/*
 * Holds a level's cells as a list of row arrays that can grow and shrink in both directions. Every
 * row array has exactly Columns elements, and each method that changes the shape keeps it so. Row
 * edits work on the list alone, while column edits replace every row array and then update
 * Columns.
 */
using System.Text;

namespace Game.Editor;

/// <summary>
/// A rectangular grid of cells in the order the file writes its lines: for targets row 0 is the back of the block,
/// for shooters row 0 is the front row. Null is an empty cell.
/// </summary>
public sealed class CellGrid
{
    private readonly List<EditorCell?[]> _rows;

    public CellGrid(int rows, int columns)
    {
        _rows = new List<EditorCell?[]>(rows);
        for (var r = 0; r < rows; r++) _rows.Add(new EditorCell?[columns]);
        Columns = columns;
    }

    /// <summary>
    /// Takes over the list without copying it, so callers must hand in rows that nobody else holds,
    /// as Clone and FromRows do.
    /// </summary>
    private CellGrid(List<EditorCell?[]> rows, int columns)
    {
        _rows = rows;
        Columns = columns;
    }

    public int Rows => _rows.Count;
    public int Columns { get; private set; }

    /// <summary>
    /// Does no bounds check of its own, so a place outside the grid throws; ask Contains first when
    /// the place is uncertain.
    /// </summary>
    public EditorCell? this[int row, int column]
    {
        get => _rows[row][column];
        set => _rows[row][column] = value;
    }

    public bool Contains(int row, int column) => row >= 0 && row < Rows && column >= 0 && column < Columns;

    /// <summary>
    /// Copying the row arrays is enough for an independent grid, because the cells are immutable
    /// values.
    /// </summary>
    public CellGrid Clone()
    {
        var rows = new List<EditorCell?[]>(_rows.Count);
        foreach (var r in _rows) rows.Add((EditorCell?[])r.Clone());
        return new CellGrid(rows, Columns);
    }

    public static CellGrid FromRows(IReadOnlyList<EditorCell?[]> rows)
    {
        // The first row sets the width the others must match; no rows at all gives a grid of 0 by
        // 0.
        var columns = rows.Count == 0 ? 0 : rows[0].Length;
        var copy = new List<EditorCell?[]>(rows.Count);
        foreach (var r in rows)
        {
            if (r.Length != columns) throw new ArgumentException("every row needs the same number of cells", nameof(rows));
            copy.Add((EditorCell?[])r.Clone());
        }
        return new CellGrid(copy, columns);
    }

    public void InsertRow(int at) => _rows.Insert(at, new EditorCell?[Columns]);

    public void RemoveRow(int at) => _rows.RemoveAt(at);

    /// <summary>
    /// Valid from 0 to Columns, where Columns appends at the right. With 3 columns and at = 1, cell
    /// 0 stays, cells 1 and 2 move to 2 and 3, and cell 1 is left empty.
    /// </summary>
    public void InsertColumn(int at)
    {
        for (var r = 0; r < _rows.Count; r++)
        {
            var row = new EditorCell?[Columns + 1];
            Array.Copy(_rows[r], 0, row, 0, at);
            Array.Copy(_rows[r], at, row, at + 1, Columns - at);
            _rows[r] = row;
        }
        // Changed only after the loop, since the copies above need the old width.
        Columns++;
    }

    /// <summary>
    /// Valid from 0 to Columns - 1. With 4 columns and at = 1, cell 0 stays and cells 2 and 3 move
    /// to 1 and 2.
    /// </summary>
    public void RemoveColumn(int at)
    {
        for (var r = 0; r < _rows.Count; r++)
        {
            var row = new EditorCell?[Columns - 1];
            Array.Copy(_rows[r], 0, row, 0, at);
            Array.Copy(_rows[r], at + 1, row, at, Columns - at - 1);
            _rows[r] = row;
        }
        Columns--;
    }

    /// <summary>Cells that stand for something: a kind of 0 or more.</summary>
    public int Count()
    {
        var n = 0;
        foreach (var row in _rows)
            foreach (var c in row)
                if (c is { Kind: >= 0 }) n++;
        return n;
    }

    /// <summary>
    /// Clears the caller's builder, which can then be reused from row to row. A row may come out as
    /// "0:1 . 2:3/4", with a dot for the empty cell.
    /// </summary>
    public string FormatRow(int row, StringBuilder sb)
    {
        sb.Clear();
        var cells = _rows[row];
        for (var c = 0; c < cells.Length; c++)
        {
            if (c > 0) sb.Append(' ');
            if (cells[c] is { } cell) sb.Append(cell.ToString());
            else sb.Append('.');
        }
        return sb.ToString();
    }
}
