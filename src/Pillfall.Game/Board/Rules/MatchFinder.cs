using System.Collections.Frozen;
using Pillfall.Game.Board;

namespace Pillfall.Game.Board.Rules;

/// <summary>
/// Lines of four or more of one colour: every column bottom to top, then every row left to right. Viruses
/// and pill halves count alike. The run being walked is kept between searches, so a search of a board with
/// no line allocates nothing.
/// </summary>
public sealed class MatchFinder<T> where T : class, IBoardPiece
{
    public const int MIN_TILES_IN_MATCH = 4;

    private static readonly IReadOnlySet<T> NoMatches = FrozenSet<T>.Empty;

    private T[] _run = new T[16];
    private int _length;
    private HashSet<T>? _result;

    /// <summary>Every piece in a line, each once, even where a row line and a column line cross.</summary>
    public IReadOnlySet<T> Find(T?[,] grid, int width, int height)
    {
        var w = Math.Min(width, grid.GetLength(0));
        var h = Math.Min(height, grid.GetLength(1));
        if (_run.Length < Math.Max(w, h)) _run = new T[Math.Max(w, h)];
        _result = null;
        _length = 0;
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++) Step(grid[x, y]);
            EndRun();
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++) Step(grid[x, y]);
            EndRun();
        }
        var found = _result;
        _result = null;
        return found ?? NoMatches;
    }

    private void Step(T? cell)
    {
        if (cell is null || !cell.OnBoard)
        {
            EndRun();
            return;
        }
        if (_length > 0 && _run[0].Color != cell.Color) EndRun();
        _run[_length++] = cell;
    }

    private void EndRun()
    {
        if (_length >= MIN_TILES_IN_MATCH)
        {
            _result ??= new HashSet<T>();
            for (var i = 0; i < _length; i++) _result.Add(_run[i]);
        }
        _length = 0;
    }

    /// <summary>
    /// Whether a virus of <paramref name="color"/> at (x, y) would complete a line of four along the row
    /// (<paramref name="horizontal"/>) or the column, within three cells either side; only viruses count.
    /// </summary>
    public static bool WouldCompleteLine(T?[,] grid, int width, int height, GameColor color, int x, int y, bool horizontal)
    {
        var from = horizontal ? Math.Max(0, x - 3) : Math.Max(0, y - 3);
        var to = horizontal ? Math.Min(width - 1, x + 3) : Math.Min(height - 1, y + 3);
        var run = 0;
        for (var i = from; i <= to; i++)
        {
            var cx = horizontal ? i : x;
            var cy = horizontal ? y : i;
            var matching = (cx == x && cy == y) || (BoardCells.PieceAt(grid, cx, cy) is { IsVirus: true } v && v.Color == color);
            run = matching ? run + 1 : 0;
            if (run >= MIN_TILES_IN_MATCH) return true;
        }
        return false;
    }
}
