using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus;

/// <summary>
/// One versus bottle on the screen: its pipe border (<see cref="BottleFrame"/>) and a sprite for each piece of its
/// round, made, moved, turned and dropped to match the round after every step, with the board's own art. Above
/// the neck the next pill; just above the top, faint, the halves the other player has sent, over the columns they
/// will drop into at the next settle. The bottle's cells are local to this object, so two stand side by side.
/// </summary>
public sealed class BottleView : Component
{
    // Sent halves wait here, above the top, clear of the neck's pipes and of the next pill.
    public const float IncomingRow = 1.9f;
    public const float NextRow = 3f;

    private readonly Dictionary<RoundPiece, SpriteRenderer> _pieces = new();
    private readonly List<RoundPiece> _gone = new();
    private readonly List<SpriteRenderer> _incoming = new();
    private int _seen;
    private int _stamp;
    private readonly Dictionary<RoundPiece, int> _stamps = new();

    public int width = 8;
    public int height = 16;

    /// <summary>Halves sent to this bottle that are shown waiting.</summary>
    public int IncomingShown { get; private set; }

    public void Build(int bottleWidth, int bottleHeight)
    {
        width = bottleWidth;
        height = bottleHeight;
        BottleFrame.Build(Engine, Transform, width, height);
    }

    /// <summary>Every piece as the round stands now.</summary>
    public void Show(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        _stamp++;
        for (var x = 0; x < round.Width; x++)
            for (var y = 0; y < round.Height; y++)
                if (round.PieceAt(x, y) is { } p) Put(p, p.X, p.Y, round);
        if (round.Active is { } active)
        {
            Put(active.Main, active.Main.X, active.Main.Y, round);
            Put(active.Secondary, active.Secondary.X, active.Secondary.Y, round);
        }
        if (round.Next is { } next)
        {
            var left = round.Width / 2 - 1;
            Put(next.Main, left, round.Height - 1 + NextRow, round, preview: true);
            Put(next.Secondary, left + 1, round.Height - 1 + NextRow, round, preview: true);
        }
        _gone.Clear();
        foreach (var (piece, stamp) in _stamps)
            if (stamp != _stamp) _gone.Add(piece);
        foreach (var piece in _gone)
        {
            _stamps.Remove(piece);
            if (_pieces.Remove(piece, out var view)) SceneObject.Destroy(view.GameObject);
        }
        ShowIncoming(round);
    }

    private void Put(RoundPiece piece, float x, float y, Round round, bool preview = false)
    {
        _stamps[piece] = _stamp;
        if (!_pieces.TryGetValue(piece, out var view))
        {
            var obj = new SceneObject(Engine, (piece.IsVirus ? "Virus" : "Half") + _seen++, Transform);
            view = obj.AddComponent<SpriteRenderer>();
            view.SortingOrder = BoardTemplates.PieceOrder;
            _pieces[piece] = view;
        }
        view.Transform.LocalPosition = new Vector3(x, y, 0);
        var mate = piece.Mate;
        var joined = !piece.IsVirus && !piece.Single && mate is not null && (mate.OnBoard || preview || IsActive(round, mate));
        var art = Engine.Resources;
        view.Sprite = piece.IsVirus ? art.Load(PieceArt.VirusPath(piece.Color))
            : joined ? art.Load(PieceArt.HalfPath(piece.Color))
            : art.Load(PieceArt.SinglePath(piece.Color));
        if (!joined || mate is null)
        {
            view.Transform.LocalRotationZ = 0;
            return;
        }
        // The half's round end away from its mate: the board's pill turns its halves the same way.
        var (mx, my) = preview ? (piece == round.Next?.Main ? (1, 0) : (-1, 0)) : (mate.X - piece.X, mate.Y - piece.Y);
        view.Transform.LocalRotationZ = (mx, my) switch
        {
            (1, 0) => 0f,
            (-1, 0) => 180f,
            (0, 1) => 90f,
            _ => 270f,
        };
    }

    private static bool IsActive(Round round, RoundPiece p) => round.Active is { } a && (a.Main == p || a.Secondary == p);

    private void ShowIncoming(Round round)
    {
        var waiting = round.Incoming;
        while (_incoming.Count < waiting.Count)
        {
            var obj = new SceneObject(Engine, "Incoming" + _incoming.Count, Transform);
            var r = obj.AddComponent<SpriteRenderer>();
            r.SortingOrder = BoardTemplates.PieceOrder;
            obj.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
            _incoming.Add(r);
        }
        for (var i = 0; i < _incoming.Count; i++)
        {
            var r = _incoming[i];
            var on = i < waiting.Count;
            r.GameObject.SetActive(on);
            if (!on) continue;
            r.Sprite = Engine.Resources.Load(PieceArt.SinglePath(waiting[i].Color));
            r.Color = new Color(255, 255, 255, 170);
            r.Transform.LocalPosition = new Vector3(waiting[i].Column, round.Height - 1 + IncomingRow, 0);
        }
        IncomingShown = waiting.Count;
    }
}
