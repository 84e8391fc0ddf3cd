using Pillfall.Game.Board.Rules;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Versus.Computer;

/// <summary>
/// Every place a pill can reach from where it stands, by the moves and turns the rules allow it (a turn tries
/// <see cref="PillTurns"/>' offsets in order, as <see cref="PillMotion.Turn"/> does): a breadth-first walk over
/// (cell, arrangement). A place where it can go no lower is where it would settle. The walk is kept, so the way to
/// any place it found reads back as presses. Reused between pills: one search allocates nothing.
/// </summary>
public sealed class PlacementSearch
{
    // Rows a walked pill may stand in above the bottle's top: a standing pill's upper half, and one more.
    private const int Above = 3;
    private static readonly PillMove[] Moves = [PillMove.TurnClockwise, PillMove.TurnCounterClockwise, PillMove.Left, PillMove.Right, PillMove.Down];

    private readonly int _width;
    private readonly int _height;
    private readonly int _rows;
    private readonly bool[] _taken;
    private readonly int[] _from;
    private readonly PillMove[] _how;
    private readonly int[] _queue;
    private readonly List<PillState> _resting = new();

    public PlacementSearch(int width, int height)
    {
        _width = width;
        _height = height;
        _rows = height + Above;
        _taken = new bool[width * height];
        var states = width * _rows * 4;
        _from = new int[states];
        _how = new PillMove[states];
        _queue = new int[states];
    }

    /// <summary>The places found by the last <see cref="Search"/> where the pill would settle.</summary>
    public IReadOnlyList<PillState> Resting => _resting;

    /// <summary>Walks every place reachable from <paramref name="start"/> on the round's grid as it stands.</summary>
    public void Search(Round round, PillState start)
    {
        ArgumentNullException.ThrowIfNull(round);
        for (var x = 0; x < _width; x++)
            for (var y = 0; y < _height; y++)
                _taken[x * _height + y] = !round.IsSquareFree(x, y);
        Array.Fill(_from, -2);
        _resting.Clear();
        if (!Fits(start)) return;
        int head = 0, tail = 0;
        var s0 = Index(start);
        _from[s0] = -1;
        _queue[tail++] = s0;
        while (head < tail)
        {
            var index = _queue[head++];
            var state = StateOf(index);
            if (!Fits(Apply(state, PillMove.Down))) _resting.Add(state);
            foreach (var move in Moves)
            {
                var next = Apply(state, move);
                if (!Fits(next)) continue;
                var n = Index(next);
                if (_from[n] != -2) continue;
                _from[n] = index;
                _how[n] = move;
                _queue[tail++] = n;
            }
        }
    }

    /// <summary>Whether the last search reached this place.</summary>
    public bool Reached(PillState state) => Inside(state) && _from[Index(state)] != -2;

    /// <summary>The presses from the search's start to <paramref name="target"/>, first press first; empty when it is the start or was not reached.</summary>
    public void PathTo(PillState target, List<PillMove> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Reached(target)) return;
        for (var i = Index(target); _from[i] >= 0; i = _from[i]) path.Add(_how[i]);
        path.Reverse();
    }

    /// <summary>Where a press would put the pill, if the cells it tries are free (else the first try's cells, which do not fit).</summary>
    public PillState Apply(PillState s, PillMove move)
    {
        switch (move)
        {
            case PillMove.Left: return s with { X = s.X - 1 };
            case PillMove.Right: return s with { X = s.X + 1 };
            case PillMove.Down: return s with { Y = s.Y - 1 };
        }
        var turn = PillTurns.For(move == PillMove.TurnClockwise, s.Position);
        var (sx, sy) = s.Secondary;
        PillState? first = null;
        foreach (var t in turn.Tries)
        {
            var next = new PillState(s.X + t.MainDx, s.Y + t.MainDy, turn.To);
            first ??= next;
            // The arrangement decides where the secondary half lands; the table's own offset must agree with it.
            if (next.Secondary != (sx + t.SecondaryDx, sy + t.SecondaryDy)) continue;
            if (Fits(next)) return next;
        }
        return first!.Value with { X = -100 };
    }

    private bool Fits(PillState s) => Inside(s) && Free(s.X, s.Y) && Free(s.Secondary.X, s.Secondary.Y);

    private bool Inside(PillState s) => s.X >= 0 && s.X < _width && s.Y >= 0 && s.Y < _rows;

    private bool Free(int x, int y)
    {
        if (x < 0 || y < 0 || x >= _width || y >= _rows) return false;
        if (y >= _height) return true;
        return !_taken[x * _height + y];
    }

    private int Index(PillState s) => ((s.X * _rows) + s.Y) * 4 + (int)s.Position;

    private PillState StateOf(int index) => new(index / 4 / _rows, index / 4 % _rows, (Position)(index % 4));
}
