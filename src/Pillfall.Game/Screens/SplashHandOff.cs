using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Screens;

/// <summary>The splash's word to the screen after it, so that screen opens from the splash's picture once.</summary>
public static class SplashHandOff
{
    private sealed class Flag
    {
        public bool Pending;
    }

    public static void Give(EngineContext engine) => engine.Local<Flag>().Pending = true;

    /// <summary>True once after the splash handed over.</summary>
    public static bool Take(EngineContext engine)
    {
        var flag = engine.Local<Flag>();
        var was = flag.Pending;
        flag.Pending = false;
        return was;
    }
}
