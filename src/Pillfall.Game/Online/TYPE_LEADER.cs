namespace Pillfall.Game.Online;

/// <summary>Which list the leaderboard screen shows.</summary>
public enum TYPE_LEADER
{
    ALL = 0,
    LOCAL = 1,
}
