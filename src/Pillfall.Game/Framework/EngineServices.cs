using Pillfall.Engine.Hosting;

namespace TarvoGame;

/// <summary>How a component (or anything handed an engine) reaches the game's services: <c>Engine.Game()</c>.</summary>
public static class EngineServices
{
    public static GameServices Game(this EngineContext engine) => GameServices.For(engine);
}
