/// <summary>Scans over grids indexed [row, column]. The target grid's front row is its last row, so scans start there.</summary>
public static class TwoDArrayExtensions
{
    /// <summary>Targeting queries look at no more than this many elements.</summary>
    public const int MaxElements = 40;

    /// <summary>Targets farther than this from the world origin are out of range.</summary>
    public const float Range = 22.45f;

    /// <summary>Every present element, front row first and by ascending column, at most 40.</summary>
    public static List<T> GetFirstNonNull<T>(this T?[,] grid) where T : class => GetFirstNonNull(grid, new List<T>());

    /// <summary>As <see cref="GetFirstNonNull{T}(T[,])"/>, into <paramref name="result"/> (cleared first), which it returns.</summary>
    public static List<T> GetFirstNonNull<T>(this T?[,] grid, List<T> result) where T : class
    {
        result.Clear();
        var rows = grid.GetLength(0);
        var columns = grid.GetLength(1);
        for (var r = rows - 1; r >= 0; r--)
        {
            for (var c = 0; c < columns; c++)
            {
                if (result.Count >= MaxElements) return result;
                var element = grid[r, c];
                if (IsPresent(element)) result.Add(element!);
            }
        }
        return result;
    }

    /// <summary>
    /// For each column the frontmost present element reached. A target unit out of range ends the visit of its row
    /// (the rest of that row is skipped, the scan goes on with the next row toward the back).
    /// </summary>
    public static List<T> GetFirstNonNullInEachRow<T>(this T?[,] grid) where T : class => GetFirstNonNullInEachRow(grid, new List<T>());

    /// <summary>As <see cref="GetFirstNonNullInEachRow{T}(T[,])"/>, into <paramref name="result"/> (cleared first), which it returns.</summary>
    public static List<T> GetFirstNonNullInEachRow<T>(this T?[,] grid, List<T> result) where T : class
    {
        result.Clear();
        var rows = grid.GetLength(0);
        var columns = grid.GetLength(1);
        if (rows == 0 || columns == 0) return result;
        // Columns taken, as bits (a block is a few columns wide; wider ones fall back to an array).
        ulong takenBits = 0;
        var takenWide = columns > 64 ? new bool[columns] : null;
        var left = columns;
        for (var r = rows - 1; r >= 0; r--)
        {
            for (var c = 0; c < columns; c++)
            {
                if (takenWide != null ? takenWide[c] : (takenBits & (1UL << c)) != 0) continue;
                var element = grid[r, c];
                if (element is Game.Features.Extensions.IRangeChecked unit && unit.IsAliveUnit && unit.WorldPosition.Length() > Range)
                    break;
                if (!IsPresent(element)) continue;
                result.Add(element!);
                if (takenWide != null) takenWide[c] = true;
                else takenBits |= 1UL << c;
                // Every column has its front: the rows behind cannot add anything.
                if (--left == 0) return result;
            }
        }
        return result;
    }

    // A destroyed unit still referenced from a grid is an empty position, as an absent one is.
    private static bool IsPresent<T>(T? element) where T : class =>
        element != null && (element is not Game.Features.Extensions.IRangeChecked unit || unit.IsAliveUnit);
}
