using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;

namespace TarvoGame;

/// <summary>The framework's own log lines, silent unless switched on (nothing in the game switches it on).</summary>
public static class LogUtils
{
    private sealed class Switch
    {
        public bool Enabled;
    }

    public static bool ENABLE
    {
        get => EngineContext.Current.Local<Switch>().Enabled;
        set => EngineContext.Current.Local<Switch>().Enabled = value;
    }

    public static void d(string message)
    {
        if (ENABLE) Debug.Log(message);
    }

    public static void e(string message)
    {
        if (ENABLE) Debug.LogError(message);
    }
}
