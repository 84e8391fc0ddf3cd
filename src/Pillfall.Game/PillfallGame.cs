using Pillfall.Engine.Hosting;
using Pillfall.Game.Art;
using Pillfall.Game.Scenes;
using Pillfall.Game.Sound;

namespace Pillfall.Game;

/// <summary>Puts the game into a host: its art into the resources and its scenes into the scene list.</summary>
public static class PillfallGame
{
    public static string FirstScene => TitleScene.Name;

    /// <param name="heavyWorkAfter">Work that need not be ready for the first frame (making the sound clips) waits for this.</param>
    public static void Install(EngineContext engine, Task? heavyWorkAfter = null)
    {
        engine.MakeCurrent();
        GameAudio.Install(engine, heavyWorkAfter);
        TitleArt.Register(engine.Resources);
        engine.Scenes.Register(TitleScene.Name, TitleScene.Build);
    }
}
