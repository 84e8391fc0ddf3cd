using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Art;
using Pillfall.Game.Overlays;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game;

/// <summary>The game's composition: its services, its clips, its art into the engine's resources, its scenes by name.</summary>
public static class PillfallGame
{
    /// <summary>The scene a fresh window opens.</summary>
    public const string FirstScene = SplashScene.Name;

    public static void Install(EngineContext engine) => Install(engine, null);

    /// <param name="heavyWorkAfter">Work that need not be ready for the first frame (making the sound clips) waits for this.</param>
    public static void Install(EngineContext engine, Task? heavyWorkAfter)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        // The host's services, made before any scene asks for one; components reach them as Engine.Game().
        GameServices.For(engine);
        GameAudio.Install(engine, heavyWorkAfter);
        RegisterArt(engine.Resources);
        OverlayKeys.Install(engine);
        // Each builder is handed its scene and the engine it builds in.
        engine.Scenes.Register(SplashScene.Name, scene => SplashScene.Build(scene, engine));
        engine.Scenes.Register(HomeScene.Name, scene => HomeScene.Build(scene, engine));
        engine.Scenes.Register(LevelScene.Name, scene => LevelScene.Build(scene, engine));
        engine.Scenes.Register(LevelSettingsScene.Name, scene => LevelSettingsScene.Build(scene, engine));
        engine.Scenes.Register(GameScene.Name, scene => GameScene.Build(scene, engine));
        engine.Scenes.Register(LeaderboardScene.Name, scene => LeaderboardScene.Build(scene, engine));
        engine.Scenes.Register(VersusSetupScene.Name, scene => VersusSetupScene.Build(scene, engine));
        engine.Scenes.Register(VersusScene.Name, scene => VersusScene.Build(scene, engine));
        engine.Scenes.Register(ReplaysScene.Name, scene => ReplaysScene.Build(scene, engine));
    }

    // Painting the art is most of start-up's work, and its parts need nothing of each other: each is painted on a
    // thread of its own into a set of its own, and the sets join the engine's in this order, as if painted in turn.
    private static void RegisterArt(ImageResources resources)
    {
        Action<ImageResources>[] parts =
        [
            TitleArt.Register, PieceArt.Register, PipeArt.Register, ControlArt.Register,
            FlagArt.Register, AvatarArt.Register, MenuArt.Register, FeedbackArt.Register,
        ];
        var painted = new ImageResources[parts.Length];
        Parallel.For(0, parts.Length, i =>
        {
            var part = new ImageResources();
            parts[i](part);
            painted[i] = part;
        });
        foreach (var part in painted) resources.RegisterAll(part);
    }
}
