using Pillfall.Game.Board;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Board.Rules;

/// <summary>
/// How a pill falls and is steered: its two halves' cells and arrangement, which moves and turns the cells around
/// it allow (the turn table is <see cref="PillTurns"/>), and how often a held control repeats. Each tick moves it
/// one row down; a held Down every 60 ms; a held Left or Right at once, again after 275 ms, then every 100 ms.
/// A pill that cannot go down settles. Times are the round's clock in seconds, compared as the ticks compare them.
/// </summary>
public sealed class PillMotion
{
    public const double MILLIS_BETWEEN_MOVEMENT_DOWN = 60.0;
    public const double MILLIS_BETWEEN_INITIAL_MOVEMENT_SIDEWAYS = 275.0;
    public const double MILLIS_BETWEEN_MOVEMENT_SIDEWAYS = 100.0;

    private const float DownInterval = (float)(MILLIS_BETWEEN_MOVEMENT_DOWN / 1000.0);
    private const float FirstRepeatInterval = (float)(MILLIS_BETWEEN_INITIAL_MOVEMENT_SIDEWAYS / 1000.0);
    private const float RepeatInterval = (float)(MILLIS_BETWEEN_MOVEMENT_SIDEWAYS / 1000.0);

    private readonly Func<int, int, bool> _isFree;

    public PillMotion(RoundPiece main, RoundPiece secondary, Func<int, int, bool> isFree)
    {
        Main = main;
        Secondary = secondary;
        _isFree = isFree;
    }

    public RoundPiece Main { get; }
    public RoundPiece Secondary { get; }
    public Position Position { get; internal set; } = Position.LEFTRIGHT;

    /// <summary>Under the player's control: from its entry (unless the round was lost there) until it settles.</summary>
    public bool Controllable { get; internal set; }

    public float LastDownPress { get; internal set; } = float.MinValue;
    public float LastSidewaysPress { get; internal set; } = float.MinValue;

    /// <summary>Sideways steps in the present hold; one count serves both directions, and letting go resets it.</summary>
    public int MovesDuringHold { get; internal set; }

    public bool CanMoveLeft() => Position switch
    {
        Position.LEFTRIGHT => Free(Main, -1, 0),
        Position.RIGHTLEFT => Free(Secondary, -1, 0),
        _ => Free(Main, -1, 0) && Free(Secondary, -1, 0),
    };

    public bool CanMoveRight() => Position switch
    {
        Position.LEFTRIGHT => Free(Secondary, 1, 0),
        Position.RIGHTLEFT => Free(Main, 1, 0),
        _ => Free(Main, 1, 0) && Free(Secondary, 1, 0),
    };

    public bool CanMoveDown() => Position switch
    {
        Position.BOTTOMTOP => Free(Main, 0, -1),
        Position.TOPBOTTOM => Free(Secondary, 0, -1),
        _ => Free(Main, 0, -1) && Free(Secondary, 0, -1),
    };

    public bool SidewaysStepDue(float now)
    {
        var k = MovesDuringHold;
        if (k == 0) return true;
        if (k == 1) return now - FirstRepeatInterval > LastSidewaysPress;
        return now - RepeatInterval > LastSidewaysPress;
    }

    public bool DownStepDue(float now) => now - DownInterval > LastDownPress;

    /// <summary>A step sideways that the caller has checked is free and due.</summary>
    public void StepSideways(int dx, float now)
    {
        LastSidewaysPress = now;
        MovesDuringHold++;
        MoveBy(dx, 0);
    }

    public void MoveBy(int dx, int dy)
    {
        Main.MoveTo(Main.X + dx, Main.Y + dy);
        Secondary.MoveTo(Secondary.X + dx, Secondary.Y + dy);
    }

    /// <summary>Tries the turn's offsets in order; false, and nothing moved, when every try is blocked.</summary>
    public bool Turn(bool clockwise)
    {
        var turn = PillTurns.For(clockwise, Position);
        foreach (var t in turn.Tries)
        {
            int mx = Main.X + t.MainDx, my = Main.Y + t.MainDy, sx = Secondary.X + t.SecondaryDx, sy = Secondary.Y + t.SecondaryDy;
            if (!_isFree(mx, my) || !_isFree(sx, sy)) continue;
            Main.MoveTo(mx, my);
            Secondary.MoveTo(sx, sy);
            Position = turn.To;
            return true;
        }
        return false;
    }

    private bool Free(RoundPiece half, int dx, int dy) => _isFree(half.X + dx, half.Y + dy);
}
