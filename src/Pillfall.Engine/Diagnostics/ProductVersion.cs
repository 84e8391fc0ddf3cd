using System.Reflection;

namespace Pillfall.Engine.Diagnostics;

/// <summary>
/// The product's one version (Directory.Build.props), as every assembly of it is stamped: shown by --version, the
/// log's first line, the settings screen and the database tokens the service issues, and the version of the packages
/// made from it. A replay file, once the game writes them, should carry it too, so an old replay can be told apart.
/// </summary>
public static class ProductVersion
{
    public static string Text { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProductVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>What --version prints and the log starts with.</summary>
    public static string Line => "Pillfall " + Text;
}
