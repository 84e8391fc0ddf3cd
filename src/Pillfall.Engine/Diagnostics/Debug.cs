using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Diagnostics;

/// <summary>The game's view of the current host's debug log.</summary>
public static class Debug
{
    public static void Log(string message) => EngineContext.Current.Log.Write(LogLevel.Info, message);
    public static void LogWarning(string message) => EngineContext.Current.Log.Write(LogLevel.Warning, message);
    public static void LogError(string message) => EngineContext.Current.Log.Write(LogLevel.Error, message);
}
