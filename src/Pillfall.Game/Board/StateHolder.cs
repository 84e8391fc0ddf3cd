using Pillfall.Engine.Hosting;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// What the menus leave for the game scene: a level chosen on the level-settings screen (−1 for none)
/// and the chosen speed. Kept per running host so that side-by-side test hosts never share it.
/// </summary>
public static class StateHolder
{
    private sealed class Values
    {
        public int VirusLevel = -1;
        public Difficulty Difficulty = Difficulty.NONE;
    }

    public static int virusLevel
    {
        get => EngineContext.Current.Local<Values>().VirusLevel;
        set => EngineContext.Current.Local<Values>().VirusLevel = value;
    }

    public static Difficulty difficulty
    {
        get => EngineContext.Current.Local<Values>().Difficulty;
        set => EngineContext.Current.Local<Values>().Difficulty = value;
    }
}
