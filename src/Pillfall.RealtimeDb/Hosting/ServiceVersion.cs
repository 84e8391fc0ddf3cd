using System.Reflection;

namespace Pillfall.RealtimeDb.Hosting;

/// <summary>The product's version (one for the game and this service), as the assembly is stamped with it.</summary>
public static class ServiceVersion
{
    public static string Text { get; } =
        typeof(ServiceVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ServiceVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>What --version prints and the service's log starts with.</summary>
    public static string Line => "Pillfall.RealtimeDb " + Text;
}
