using Pillfall.Game.Board;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Board.Rules;

/// <summary>
/// The turns of a pill, both ways, as one table: for each direction and arrangement, the offsets tried on the
/// main and the secondary half (a second try only when the first is blocked) and the arrangement reached.
/// A lying pill stands up in place; an upright one lies down keeping its lower cell, else one column left.
/// </summary>
public static class PillTurns
{
    public readonly record struct Offsets(int MainDx, int MainDy, int SecondaryDx, int SecondaryDy);

    public readonly record struct Turn(Position To, Offsets[] Tries);

    // [clockwise ? 0 : 1, from]
    private static readonly Turn[,] Table =
    {
        {
            new(Position.TOPBOTTOM, [new(0, 1, -1, 0)]),
            new(Position.LEFTRIGHT, [new(0, 0, 1, -1), new(-1, 0, 0, -1)]),
            new(Position.BOTTOMTOP, [new(-1, 0, 0, 1)]),
            new(Position.RIGHTLEFT, [new(1, -1, 0, 0), new(0, -1, -1, 0)]),
        },
        {
            new(Position.BOTTOMTOP, [new(0, 0, -1, 1)]),
            new(Position.RIGHTLEFT, [new(1, 0, 0, -1), new(0, 0, -1, -1)]),
            new(Position.TOPBOTTOM, [new(-1, 1, 0, 0)]),
            new(Position.LEFTRIGHT, [new(0, -1, 1, 0), new(-1, -1, 0, 0)]),
        },
    };

    public static Turn For(bool clockwise, Position from) => Table[clockwise ? 0 : 1, (int)from];
}
