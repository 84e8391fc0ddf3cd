namespace Pillfall.Game.Online;

/// <summary>The mode chosen on the home screen; goes with Difficulty LOW, MID, HI and the stored mode numbers 1, 2, 3.</summary>
public enum TYPE_MODE
{
    EASY = 0,
    HARD = 1,
    HARDEST = 2,
}
