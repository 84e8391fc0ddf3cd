using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Versus.Computer;

/// <summary>Where a pill under control stands: its main half's cell and its arrangement (the other half follows).</summary>
public readonly record struct PillState(int X, int Y, Position Position)
{
    /// <summary>The secondary half's cell, by the arrangement.</summary>
    public (int X, int Y) Secondary => Position switch
    {
        Position.LEFTRIGHT => (X + 1, Y),
        Position.BOTTOMTOP => (X, Y + 1),
        Position.RIGHTLEFT => (X - 1, Y),
        _ => (X, Y - 1),
    };
}
