using Pillfall.Engine.Platform;
using Pillfall.Game.Board;

namespace Pillfall.Game.Board.Rules;

/// <summary>
/// Where a level's next virus goes: random cells and colours, tried until one fits without lining up four of a
/// colour. A board that keeps refusing gets one full search, so set-up can never spin for ever on a virus area
/// where no cell takes any colour. The calls on the generator are the round's, in its order.
/// </summary>
public sealed class VirusPlacement
{
    // Placement retries at random first, as it always has; only a board this stubborn gets a full search.
    private const int RandomTriesBeforeSearch = 4096;

    private readonly EngineRandom _random;
    private readonly GameColor[] _colors;
    private readonly int _width;
    private readonly int _height;

    public VirusPlacement(EngineRandom random, IReadOnlyList<GameColor> colors, int width, int height)
    {
        _random = random;
        _colors = colors.ToArray();
        _width = width;
        _height = height;
    }

    /// <summary>A free cell in the bottom <paramref name="rows"/> and a colour for it; false when none fits.</summary>
    public bool TryPick(RoundPiece?[,] grid, int rows, out int x, out int y, out GameColor color)
    {
        x = y = 0;
        color = default;
        if (_colors.Length == 0 || rows <= 0) return false;
        for (var attempt = 0; attempt < RandomTriesBeforeSearch; attempt++)
        {
            x = _random.Range(0, _width);
            y = _random.Range(0, rows);
            if (BoardCells.PieceAt(grid, x, y) is not null) continue;
            color = _colors[_random.Range(0, _colors.Length)];
            if (WouldCauseMatch(grid, color, x, y)) continue;
            return true;
        }
        var fits = new List<(int X, int Y, GameColor Color)>();
        for (var cx = 0; cx < _width; cx++)
            for (var cy = 0; cy < rows; cy++)
            {
                if (BoardCells.PieceAt(grid, cx, cy) is not null) continue;
                foreach (var c in _colors)
                    if (!WouldCauseMatch(grid, c, cx, cy)) fits.Add((cx, cy, c));
            }
        if (fits.Count == 0) return false;
        (x, y, color) = fits[_random.Range(0, fits.Count)];
        return true;
    }

    /// <summary>Whether a virus of this colour at (x, y) would complete four in a row or a column.</summary>
    public bool WouldCauseMatch(RoundPiece?[,] grid, GameColor color, int x, int y) =>
        MatchFinder<RoundPiece>.WouldCompleteLine(grid, _width, _height, color, x, y, horizontal: true)
        || MatchFinder<RoundPiece>.WouldCompleteLine(grid, _width, _height, color, x, y, horizontal: false);
}
