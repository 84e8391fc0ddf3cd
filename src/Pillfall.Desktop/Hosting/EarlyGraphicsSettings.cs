using System.Collections;
using System.Runtime.InteropServices;
using Pillfall.Engine.Hosting;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// The graphics settings the window needs as it opens, before the rest of the settings are read beside it. Reading
/// every source costs some 16 ms, so they are read only when one of them names the Graphics section at all (the
/// command line, a PILLFALL_ variable or appsettings.json); otherwise the defaults hold.
/// </summary>
public static partial class EarlyGraphicsSettings
{
    private const string Section = "Graphics";
    private const string MesaThreadsVariable = "LP_NUM_THREADS";

    public static GraphicsSettings Read(IReadOnlyList<string> settingArgs, string? baseDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(settingArgs);
        return Named(settingArgs, baseDirectory ?? AppContext.BaseDirectory)
            ? DesktopSettings.Load(settingArgs, baseDirectory).Section<GraphicsSettings>()
            : GraphicsSettings.Defaults;
    }

    private static bool Named(IReadOnlyList<string> settingArgs, string baseDirectory)
    {
        if (settingArgs.Any(a => a.Contains(Section, StringComparison.OrdinalIgnoreCase))) return true;
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && k.StartsWith(DesktopSettings.EnvironmentPrefix + Section, StringComparison.OrdinalIgnoreCase)) return true;
        var json = Path.Combine(baseDirectory, "appsettings.json");
        try
        {
            return File.Exists(json) && File.ReadAllText(json).Contains(Section, StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Tells Mesa's CPU rasteriser how many threads to draw with, unless the player's environment already says
    /// (then theirs stands) or the setting leaves it to Mesa. Before GL starts: Mesa reads it as the window opens.
    /// The process's own environment is set, as the runtime's copy of it is not what native code reads.
    /// </summary>
    /// <returns>The value set, or null when nothing was.</returns>
    public static string? ApplyMesaThreads(GraphicsSettings graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        if (graphics.MesaThreads < 0 || OperatingSystem.IsWindows()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(MesaThreadsVariable))) return null;
        var value = graphics.MesaThreads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (SetEnv(MesaThreadsVariable, value, 1) != 0) return null;
        Environment.SetEnvironmentVariable(MesaThreadsVariable, value);
        return value;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
