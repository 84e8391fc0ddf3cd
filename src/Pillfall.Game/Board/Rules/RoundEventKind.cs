using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>What a <see cref="Round"/> step did, in the order it did it.</summary>
public enum RoundEventKind
{
    /// <summary>A virus went onto the board during set-up (<see cref="RoundEvent.Piece"/>).</summary>
    VirusPlaced,
    /// <summary>The next pill was made for the preview box (<see cref="RoundEvent.Piece"/> main, <see cref="RoundEvent.Other"/> secondary).</summary>
    NextPillMade,
    /// <summary>Set-up is over; play starts after <see cref="Round.StartDelay"/>.</summary>
    SetupDone,
    /// <summary>Play started: ticks and the clock run.</summary>
    Started,
    /// <summary>The preview pill came in at the spawn cells; it is under control unless <see cref="Lost"/> follows.</summary>
    PillEntered,
    /// <summary>The active pill moved by (<see cref="RoundEvent.X"/>, <see cref="RoundEvent.Y"/>).</summary>
    Moved,
    /// <summary>A turn was asked for; <see cref="RoundEvent.Done"/> is false when every try was blocked.</summary>
    Turned,
    /// <summary>The active pill stopped; its halves are in the grid (or dropped, see <see cref="HalfDropped"/>).</summary>
    Settled,
    /// <summary>A settling half had no cell to go to (over the top, or over a taken cell) and went.</summary>
    HalfDropped,
    /// <summary>A half lost its other half and is single now.</summary>
    Singled,
    /// <summary>Loose halves fell one row (<see cref="RoundEvent.Pieces"/>, their new cells already set).</summary>
    Fell,
    /// <summary>A clearing: <see cref="RoundEvent.Pieces"/> still on the board, its points and chain step; the score already counts them.</summary>
    Burst,
    /// <summary>One piece of the clearing went; <see cref="RoundEvent.VirusesLeft"/> after it.</summary>
    Cleared,
    /// <summary>The play clock moved on 0.1 s.</summary>
    Clock,
    /// <summary>The last virus went.</summary>
    Won,
    /// <summary>A new pill could not enter.</summary>
    Lost,
}
