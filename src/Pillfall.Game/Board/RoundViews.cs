using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// The scene's pieces for a <see cref="Round"/>'s pieces: made, moved and destroyed as the round's events say,
/// in the order they happened, and the views of the grid's pieces by cell.
/// </summary>
public sealed class RoundViews
{
    private readonly GameManager _board;
    private readonly Dictionary<RoundPiece, Square> _views = new();

    public RoundViews(GameManager board, int width, int height)
    {
        _board = board;
        Grid = new Square?[width, height];
    }

    public Square?[,] Grid { get; }
    public PillHolder? Preview { get; private set; }
    public PillHolder? Active { get; set; }

    public Square? ViewOf(RoundPiece piece) => _views.GetValueOrDefault(piece);

    /// <summary>Destroys every view of the round: the grid's pieces and both pills.</summary>
    public void Clear()
    {
        foreach (var view in Grid) if (view is not null) SceneObject.Destroy(view.GameObject);
        if (Preview is not null) SceneObject.Destroy(Preview.GameObject);
        if (Active is not null) SceneObject.Destroy(Active.GameObject);
        _views.Clear();
        Preview = null;
        Active = null;
    }

    public Virus MakeVirus(RoundPiece virus)
    {
        var template = Array.Find(_board.viruses, t => t.Color == virus.Color)
            ?? throw new InvalidOperationException("no virus template of colour " + virus.Color);
        var view = template.Instantiate<Virus>(new Vector3(virus.X, virus.Y, 0));
        _views[virus] = view;
        return view;
    }

    /// <summary>A pill's view made where its holder stands, its halves at (x, y) and (x + 1, y), its colours the round's.</summary>
    public PillHolder MakePill(RoundPiece main, RoundPiece secondary, Vector3 at)
    {
        var template = _board.pillHolder ?? throw new InvalidOperationException("the board has no pill template");
        var pill = template.Instantiate(at).GetComponent<PillHolder>()
            ?? throw new InvalidOperationException("the pill template makes no PillHolder");
        pill.gameManager = _board;
        pill.MakeHalves(main.Color, secondary.Color);
        _views[main] = pill.mainPillPart!;
        _views[secondary] = pill.secondaryPillPart!;
        return pill;
    }

    /// <summary>Applies one event's change to the views; true when it was one of theirs.</summary>
    public bool Show(Round round, RoundEvent e)
    {
        switch (e.Kind)
        {
            case RoundEventKind.VirusPlaced:
                MakeVirus(e.Piece!);
                return true;
            case RoundEventKind.NextPillMade:
                Preview = MakePill(e.Piece!, e.Other!, new Vector3(_board.width + 5, _board.height - 2, 0));
                return true;
            case RoundEventKind.PillEntered:
                Active = Preview!;
                Preview = null;
                Active.Transform.Position = new Vector3(_board.pillSpawnLocation, 0);
                if (round.Active is { Controllable: true }) Active.SetControllable();
                return true;
            case RoundEventKind.Moved:
                if (Active is not null) Active.Transform.LocalPosition += new Vector3(e.X, e.Y, 0);
                return true;
            case RoundEventKind.Turned:
                Active?.ShowTurn(e.Piece!, e.Other!, round.Active!.Position, e.Done);
                return true;
            case RoundEventKind.HalfDropped:
                Destroy(e.Piece!);
                (ViewOf(e.Piece!.Mate!) as PillPart)?.SetSingle();
                return true;
            case RoundEventKind.Fell:
                foreach (var half in e.Pieces!) _views[half].Transform.Position = new Vector3(half.X, half.Y, 0);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The pill under control stopped: its view is no longer steered.</summary>
    public void Settle()
    {
        if (Active is not null) Active.active = false;
        Active = null;
    }

    /// <summary>The views of the pieces of a burst, in the round's order.</summary>
    public HashSet<Square> Of(IReadOnlyList<RoundPiece> pieces)
    {
        var set = new HashSet<Square>();
        foreach (var p in pieces) set.Add(_views[p]);
        return set;
    }

    public void Destroy(RoundPiece piece)
    {
        if (_views.Remove(piece, out var view)) SceneObject.Destroy(view.GameObject);
    }

    /// <summary>Every cell's view as the round's grid stands now.</summary>
    public void Sync(Round round)
    {
        for (var x = 0; x < Grid.GetLength(0); x++)
            for (var y = 0; y < Grid.GetLength(1); y++)
                Grid[x, y] = round.PieceAt(x, y) is { } p ? _views.GetValueOrDefault(p) : null;
    }
}
