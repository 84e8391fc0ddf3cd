using Pillfall.Game.Board.Rules;
using Pillfall.Game.Versus.Rules;

namespace Pillfall.Game.Versus.Computer;

/// <summary>
/// A copy of a round's grid where the computer tries a place: the pill settles there, then the round's own rules
/// (<see cref="Gravity"/>, <see cref="MatchFinder{T}"/>) run until nothing falls or bursts, counting what went.
/// Its pieces are pooled: trying one place after another allocates nothing once warm.
/// </summary>
public sealed class TrialBoard
{
    private readonly SimPiece?[,] _grid;
    private readonly List<SimPiece> _pool = new();
    private readonly List<SimPiece> _falling = new();
    private readonly MatchFinder<SimPiece> _matches = new();
    private readonly List<GameColor> _groupColors = new();
    private readonly List<SimPiece> _burst = new();
    private int _used;

    public TrialBoard(int width, int height)
    {
        Width = width;
        Height = height;
        _grid = new SimPiece?[width, height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Groups burst by the last <see cref="Settle"/>, over all its clearings.</summary>
    public int Groups { get; private set; }

    /// <summary>Clearings in a row in the last settle.</summary>
    public int Chain { get; private set; }

    public int VirusesCleared { get; private set; }

    /// <summary>A half of the settled pill went over the top (or onto a taken cell).</summary>
    public bool Overflowed { get; private set; }

    public SimPiece? At(int x, int y) => BoardCells.PieceAt(_grid, x, y);

    /// <summary>Copies the round's grid as it stands.</summary>
    public void Load(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        _used = 0;
        Array.Clear(_grid);
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
            {
                if (round.PieceAt(x, y) is not { } p) continue;
                var s = Take(p.Color, p.IsVirus, x, y);
                _grid[x, y] = s;
            }
        // Joined halves join again in the copy.
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
            {
                if (round.PieceAt(x, y) is not { IsVirus: false, Single: false, Mate: { OnBoard: true } mate }) continue;
                if (At(x, y) is { } s && At(mate.X, mate.Y) is { } m) s.Mate = m;
            }
    }

    /// <summary>Copies another trial board (the one loaded from the round), so each try starts from it.</summary>
    public void CopyFrom(TrialBoard other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _used = 0;
        Array.Clear(_grid);
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                if (other.At(x, y) is { } p) _grid[x, y] = Take(p.Color, p.IsVirus, x, y);
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                if (other.At(x, y) is { Mate: { OnBoard: true } m } && At(x, y) is { } s) s.Mate = At(m.X, m.Y);
    }

    /// <summary>Settles a pill of these colours at these cells and lets the board run until still.</summary>
    public void Settle((int X, int Y) main, GameColor mainColor, (int X, int Y) secondary, GameColor secondaryColor)
    {
        Groups = Chain = VirusesCleared = 0;
        Overflowed = false;
        var a = Put(main, mainColor);
        var b = Put(secondary, secondaryColor);
        if (a is not null && b is not null)
        {
            a.Mate = b;
            b.Mate = a;
        }
        for (var guard = 0; guard < 64; guard++)
        {
            if (Fall()) continue;
            var found = _matches.Find(_grid, Width, Height);
            if (found.Count == 0) return;
            Chain++;
            _burst.Clear();
            _burst.AddRange(found);
            _groupColors.Clear();
            AttackRules.AddGroups(_burst, _groupColors);
            Groups += _groupColors.Count;
            foreach (var p in _burst)
            {
                if (p.IsVirus) VirusesCleared++;
                p.OnBoard = false;
                _grid[p.X, p.Y] = null;
                if (p.Mate is { } m) m.Mate = null;
                p.Mate = null;
            }
        }
    }

    private SimPiece? Put((int X, int Y) cell, GameColor color)
    {
        if (cell.Y >= Height || At(cell.X, cell.Y) is not null)
        {
            Overflowed = true;
            return null;
        }
        var p = Take(color, false, cell.X, cell.Y);
        _grid[cell.X, cell.Y] = p;
        return p;
    }

    // Loose halves all the way down, as tick after tick would drop them.
    private bool Fall()
    {
        var any = false;
        for (var guard = 0; guard < Height + 1; guard++)
        {
            Gravity.FindLoose(_grid, Width, Height, _falling);
            if (_falling.Count == 0) break;
            any = true;
            Gravity.Drop(_grid, _falling);
            foreach (var h in _falling) h.Y--;
        }
        return any;
    }

    private SimPiece Take(GameColor color, bool isVirus, int x, int y)
    {
        if (_used == _pool.Count) _pool.Add(new SimPiece());
        var p = _pool[_used++];
        p.Color = color;
        p.IsVirus = isVirus;
        p.OnBoard = true;
        p.X = x;
        p.Y = y;
        p.Mate = null;
        return p;
    }
}
