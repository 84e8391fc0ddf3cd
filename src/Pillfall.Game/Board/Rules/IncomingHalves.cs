namespace Pillfall.Game.Board.Rules;

/// <summary>Lone halves another bottle sent, waiting for this bottle's next settle, in the order they were sent.</summary>
public sealed class IncomingHalves
{
    private readonly List<IncomingHalf> _waiting = new();

    public IReadOnlyList<IncomingHalf> Waiting => _waiting;

    public void Queue(IncomingHalf half) => _waiting.Add(half);

    // Each goes into its column's top cell and falls from there as any loose half does; one whose cell is taken
    // (also by a half sent with it) is lost, so sent pieces never overlap what is there.
    internal void DropInto(Round round)
    {
        var top = round.Height - 1;
        foreach (var (color, column) in _waiting)
        {
            var half = round.NewPiece(color, false, column, top);
            half.Single = true;
            if (round.PieceAt(column, top) is null)
            {
                round.Cells[column, top] = half;
                round.Emit(new RoundEvent(RoundEventKind.IncomingLanded, half, X: column));
            }
            else
            {
                half.OnBoard = false;
                round.Emit(new RoundEvent(RoundEventKind.IncomingLost, half, X: column));
            }
        }
        _waiting.Clear();
    }
}
