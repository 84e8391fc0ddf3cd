using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>
/// Which pill halves hang loose, and one row of their fall. Viruses never fall; row 0 is never scanned, so
/// nothing falls through the floor.
/// </summary>
public static class Gravity
{
    /// <summary>
    /// Lists the loose halves, columns left to right, each bottom to top. A half resting on a loose half lower
    /// in its column falls in the same tick; a lying pill falls only when both its halves may; an upright one
    /// when its lower half may, and never from row 0.
    /// </summary>
    public static void FindLoose<T, THalf>(T?[,] grid, int width, int height, List<THalf> falling)
        where T : class, IBoardPiece
        where THalf : class, T
    {
        falling.Clear();
        for (var x = 0; x < width; x++)
            for (var y = 1; y < height; y++)
            {
                if (BoardCells.PieceAt(grid, x, y) is not THalf { IsVirus: false } p) continue;
                if (p.Partner is not THalf q)
                {
                    if (CanFall(grid, falling, x, y)) Add(falling, p);
                    continue;
                }
                var (qx, qy) = q.Cell;
                bool loose;
                if (qx != x)
                {
                    loose = CanFall(grid, falling, x, y) && CanFall(grid, falling, qx, y);
                }
                else
                {
                    var bottom = Math.Min(y, qy);
                    loose = bottom != 0 && CanFall(grid, falling, x, bottom);
                }
                if (!loose) continue;
                Add(falling, p);
                Add(falling, q);
            }
    }

    /// <summary>Whether a half at (x, y) may drop this tick: the cell below is empty, or holds a half that drops too.</summary>
    public static bool CanFall<T, THalf>(T?[,] grid, List<THalf> falling, int x, int y)
        where T : class, IBoardPiece
        where THalf : class, T
    {
        if (y < 1) return false;
        var below = BoardCells.PieceAt(grid, x, y - 1);
        if (below is null) return true;
        return below is THalf { IsVirus: false } half && falling.Contains(half);
    }

    /// <summary>
    /// Moves every listed half one row down in the grid, in list order: a half moves only after any listed
    /// half under it, so no later step empties a cell that one has just entered.
    /// </summary>
    public static void Drop<T, THalf>(T?[,] grid, List<THalf> falling)
        where T : class, IBoardPiece
        where THalf : class, T
    {
        foreach (var half in falling)
        {
            var (x, y) = half.Cell;
            grid[x, y - 1] = half;
            grid[x, y] = null;
        }
    }

    private static void Add<T>(List<T> falling, T part)
    {
        if (!falling.Contains(part)) falling.Add(part);
    }
}
