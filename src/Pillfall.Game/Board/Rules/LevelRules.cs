using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>
/// What a level number decides: how many viruses, how many rows at the top stay free of them, how tall the
/// board must be; and the tick period of each speed. Plain arithmetic, the same for every board.
/// </summary>
public static class LevelRules
{
    public const double TICK_RATE_MILLIS_LOW = 625.0;
    public const double TICK_RATE_MILLIS_MID = 500.0;
    public const double TICK_RATE_MILLIS_HI = 250.0;
    public const double TICK_RATE_PILLS_FALLING_MILLIS = 100.0;

    /// <summary>Rows at the top that never receive a virus: 5 up to level 9, then 4, 3, and 2 from level 20.</summary>
    public static int FreeRowsAtTop(int level)
    {
        var a = Math.Min(20, level);
        if (a < 10) return 5;
        if (a < 15) return 4;
        if (a < 20) return 3;
        return 2;
    }

    /// <summary>The fewest rows a board needs for the level: its free rows and one row of viruses.</summary>
    public static int MinBoardHeight(int level) => FreeRowsAtTop(level) + 1;

    /// <summary>The cells viruses may take: every column, up to the free rows.</summary>
    public static int VirusArea(int level, int width, int height) => width * (height - FreeRowsAtTop(level));

    /// <summary>Two per level up to 20, then one more per level, 60 from level 40 on; never more than the area holds.</summary>
    public static int VirusCount(int level, int width, int height)
    {
        var a = Math.Min(40, level);
        var n = level <= 20 ? 2 * a : a + 20;
        return Math.Min(n, VirusArea(level, width, height));
    }

    /// <summary>Milliseconds between ticks while a pill falls under control.</summary>
    public static float TickRateMillis(Difficulty difficulty) => difficulty switch
    {
        Difficulty.HI => (float)TICK_RATE_MILLIS_HI,
        Difficulty.MID => (float)TICK_RATE_MILLIS_MID,
        _ => (float)TICK_RATE_MILLIS_LOW,
    };
}
