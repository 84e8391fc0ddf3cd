using Pillfall.Engine.Hosting;
using Pillfall.Game.Art;
using Pillfall.Game.Scenes;

namespace Pillfall.Game;

/// <summary>Puts the game into a host: its art into the resources and its scenes into the scene list.</summary>
public static class PillfallGame
{
    public static string FirstScene => TitleScene.Name;

    public static void Install(EngineContext engine)
    {
        engine.MakeCurrent();
        TitleArt.Register(engine.Resources);
        engine.Scenes.Register(TitleScene.Name, TitleScene.Build);
    }
}
