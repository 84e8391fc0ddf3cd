using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>Reading a grid the way every board rule does: outside it, or a piece that is gone, is an empty cell.</summary>
public static class BoardCells
{
    public static T? PieceAt<T>(T?[,] grid, int x, int y) where T : class, IBoardPiece
    {
        if ((uint)x >= (uint)grid.GetLength(0) || (uint)y >= (uint)grid.GetLength(1)) return null;
        var s = grid[x, y];
        return s is { OnBoard: true } ? s : null;
    }
}
