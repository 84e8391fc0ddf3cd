namespace Pillfall.Game.Options;

/// <summary>
/// What a rebinding did: bound as asked, bound with the action that had the input given the old one instead
/// (<see cref="SwappedWith"/>), or refused with a message the player reads.
/// </summary>
public sealed record BindResult(bool Accepted, GameAction? SwappedWith, string Message)
{
    public static BindResult Bound(string message) => new(true, null, message);
    public static BindResult Swapped(GameAction other, string message) => new(true, other, message);
    public static BindResult Refused(string message) => new(false, null, message);
}
