using Pillfall.Engine.Hosting;
using Pillfall.Game.Art;
using Pillfall.Game.Scenes;
using Pillfall.Game.Sound;

namespace Pillfall.Game;

/// <summary>The game's composition: its clips, its art into the engine's resources, its scenes by name.</summary>
public static class PillfallGame
{
    /// <summary>The scene a fresh window opens.</summary>
    public const string FirstScene = HomeScene.Name;

    public static void Install(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        GameAudio.Install(engine);
        TitleArt.Register(engine.Resources);
        PieceArt.Register(engine.Resources);
        PipeArt.Register(engine.Resources);
        ControlArt.Register(engine.Resources);
        engine.Scenes.Register(TitleScene.Name, TitleScene.Build);
        engine.Scenes.Register(HomeScene.Name, HomeScene.Build);
        engine.Scenes.Register(GameScene.Name, GameScene.Build);
    }
}
