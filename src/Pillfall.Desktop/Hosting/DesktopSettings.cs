using Microsoft.Extensions.Configuration;
using Pillfall.Engine.Hosting;

namespace Pillfall.Desktop.Hosting;

/// <summary>Settings from appsettings.json beside the executable, PILLFALL_ environment variables, then the command line.</summary>
public static class DesktopSettings
{
    public const string EnvironmentPrefix = "PILLFALL_";

    public static Settings Load(IEnumerable<string> settingArgs, string? baseDirectory = null)
    {
        var config = new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(settingArgs.ToArray())
            .Build();
        return new Settings(config.AsEnumerable());
    }
}
