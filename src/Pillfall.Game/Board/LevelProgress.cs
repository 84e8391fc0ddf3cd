using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Board;

/// <summary>
/// The highest open level of a mode. One rule, <see cref="AfterWin"/>, decides it; the stored value of the
/// mode and the run state's <c>LevelUnLock</c> each follow it, at the moments the round reaches them.
/// </summary>
public static class LevelProgress
{
    /// <summary>Winning a level opens the next one when that is higher than what is open; nothing ever closes.</summary>
    public static int AfterWin(int unlocked, int wonLevel) => wonLevel + 1 > unlocked ? wonLevel + 1 : unlocked;

    /// <summary>The mode's stored value follows the rule at the win; it is written only when it changes.</summary>
    public static void StoreWin(int wonLevel, int hard)
    {
        var stored = DataManager.GetLevelUnlock(hard);
        var next = AfterWin(stored, wonLevel);
        if (next != stored) DataManager.SetLevelUnlock(next, hard);
    }

    /// <summary>The run state follows the same rule when the player moves on, and plays the next level.</summary>
    public static void AdvanceRun(TarvoExecute run, int wonLevel)
    {
        ArgumentNullException.ThrowIfNull(run);
        run.LevelUnLock = AfterWin(run.LevelUnLock, wonLevel);
        run.Level = wonLevel + 1;
    }
}
