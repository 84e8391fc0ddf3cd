using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Art;
using Pillfall.Game.Replays;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Scenes;

/// <summary>The replays screen, reached from home: the kept rounds to watch or export (<see cref="ReplaysScreen"/>).</summary>
public static class ReplaysScene
{
    public const string Name = "ReplaysScene";

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = MenuArt.Night;
        GameAudio.AddManager(engine);
        new SceneObject("ReplaysScreen").AddComponent<ReplaysScreen>();
    }
}
