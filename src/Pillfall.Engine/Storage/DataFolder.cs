using Pillfall.Engine.Diagnostics;

namespace Pillfall.Engine.Storage;

/// <summary>
/// The game's persistent folder: the user's local application data + "/Pillfall" unless a folder is given.
/// One that cannot be made or written falls back to a folder under the system's temporary path.
/// </summary>
public static class DataFolder
{
    public const string PreferencesFile = "preferences.json";

    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pillfall");

    public static string Resolve(string? requested, DebugLog? log)
    {
        var wanted = string.IsNullOrWhiteSpace(requested) ? DefaultPath : Path.GetFullPath(requested);
        if (TryUse(wanted, out var why)) return wanted;
        var fallback = Path.Combine(Path.GetTempPath(), "Pillfall-" + Environment.UserName);
        log?.Write(LogLevel.Warning, $"Data folder {wanted} cannot be used ({why}); using {fallback} instead");
        if (!TryUse(fallback, out var why2))
            log?.Write(LogLevel.Error, $"Fallback data folder {fallback} cannot be used either ({why2}); progress will not be kept");
        return fallback;
    }

    private static bool TryUse(string dir, out string why)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            why = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = ex.Message;
            return false;
        }
    }
}
