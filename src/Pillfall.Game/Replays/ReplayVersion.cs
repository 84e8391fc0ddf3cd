using System.Reflection;

namespace Pillfall.Game.Replays;

/// <summary>The game's version as its assembly states it, written into every replay.</summary>
public static class ReplayVersion
{
    public static string Current { get; } =
        typeof(ReplayVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayVersion).Assembly.GetName().Version?.ToString() ?? "unknown";
}
