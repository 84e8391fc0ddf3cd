/*
 * Carries each kind of round event in one flat value whose unused fields keep their defaults;
 * pieces are held by reference, so a late reader sees their current cell and state, not those at
 * the event.
 */
using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>One thing a <see cref="Round"/> did; which fields mean something depends on <see cref="Kind"/>.</summary>
public readonly record struct RoundEvent(
    RoundEventKind Kind,
    RoundPiece? Piece = null,
    RoundPiece? Other = null,
    IReadOnlyList<RoundPiece>? Pieces = null,
    int X = 0,
    int Y = 0,
    int Points = 0,
    int Chain = 0,
    int VirusesLeft = 0,
    bool Done = true)
{
    /// <summary>
    /// Kinds without their own arm print the name and the main piece's id, if any: a pill entering
    /// with halves 7 and 8 gives "PillEntered 7", and Other is left out.
    /// </summary>
    public override string ToString() => Kind switch
    {
        RoundEventKind.Burst => $"Burst chain {Chain} points {Points} pieces {Pieces?.Count ?? 0}",
        RoundEventKind.Cleared => $"Cleared {Piece?.Id} left {VirusesLeft}",
        RoundEventKind.Moved => $"Moved {X},{Y}",
        RoundEventKind.Turned => $"Turned {Done}",
        _ => Kind + (Piece is null ? "" : " " + Piece.Id),
    };
}
