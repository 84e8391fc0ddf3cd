using Pillfall.Engine.Diagnostics;

namespace Pillfall.Engine.Storage;

/// <summary>
/// The game's persistent folder: the user's local application data + "/Pillfall" unless a folder is given.
/// One that cannot be made or written falls back to a folder under the system's temporary path.
/// </summary>
public static class DataFolder
{
    public const string PreferencesFile = "preferences.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode GroupOrOther =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pillfall");

    /// <summary>
    /// The folder to use. The fallback is "Pillfall-" + user under <paramref name="tempRoot"/> (the system's
    /// temporary path unless given). Every local user can make folders there, so it is used only when it is
    /// private: made by us with owner-only rights, or found owned by us with no rights for anyone else and not
    /// a link. Otherwise a new uniquely named private folder serves for this run, with a warning.
    /// </summary>
    /// <summary>The folder asked for, as a full path: the default one when none is.</summary>
    public static string Wanted(string? requested) => string.IsNullOrWhiteSpace(requested) ? DefaultPath : Path.GetFullPath(requested);

    public static string Resolve(string? requested, DebugLog? log, string? tempRoot = null)
    {
        var wanted = Wanted(requested);
        if (TryUse(wanted, out var why)) return wanted;
        var root = tempRoot ?? Path.GetTempPath();
        var fallback = Path.Combine(root, "Pillfall-" + Environment.UserName);
        if (TryUsePrivate(fallback, out var why2))
        {
            log?.Write(LogLevel.Warning, $"Data folder {wanted} cannot be used ({why}); using {fallback} instead");
            return fallback;
        }
        string unique;
        try
        {
            unique = MakeUniquePrivate(root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A name nobody can have guessed, so nobody can have made it first; the store makes it when it flushes.
            unique = Path.Combine(root, $"Pillfall-{Environment.UserName}-{Guid.NewGuid():N}");
            log?.Write(LogLevel.Error, $"Data folder {wanted} cannot be used ({why}), nor {fallback} ({why2}), nor a new folder under {root} ({ex.Message}); progress will not be kept");
            return unique;
        }
        log?.Write(LogLevel.Warning, $"Data folder {wanted} cannot be used ({why}), nor {fallback} ({why2}); using {unique} for this run, so progress will not be found next time");
        return unique;
    }

    private static string MakeUniquePrivate(string root)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(root, $"Pillfall-{Environment.UserName}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            return dir;
        }
        // Made with a fresh random name and owner-only rights in one step, as mkdtemp does.
        for (var attempt = 0; ; attempt++)
        {
            var dir = Path.Combine(root, $"Pillfall-{Environment.UserName}-{Guid.NewGuid():N}");
            if (Directory.Exists(dir) && attempt < 4) continue;
            Directory.CreateDirectory(dir, OwnerOnly);
            if (PrivacyProblem(dir) is { } problem) throw new IOException(problem);
            return dir;
        }
    }

    private static bool TryUsePrivate(string dir, out string why)
    {
        // The temporary folder of Windows is the user's own already.
        if (OperatingSystem.IsWindows()) return TryUse(dir, out why);
        try
        {
            Directory.CreateDirectory(dir, OwnerOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            why = ex.Message;
            return false;
        }
        if (PrivacyProblem(dir) is { } problem)
        {
            why = problem;
            return false;
        }
        return TryUse(dir, out why);
    }

    /// <summary>Why a folder is not ours alone, or null when it is.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string? PrivacyProblem(string dir)
    {
        try
        {
            var info = new DirectoryInfo(dir);
            if (info.LinkTarget is not null) return "it is a link";
            if (!info.Exists) return "it is not a folder";
            var owner = UnixOwner.Of(dir);
            var me = UnixOwner.Effective();
            if (owner is { } uid && me is { } euid && uid != euid) return $"it belongs to another user (uid {uid})";
            if (owner is null && !UnixOwner.CanChangeMode(dir)) return "it belongs to another user";
            var mode = File.GetUnixFileMode(dir);
            if ((mode & GroupOrOther) != 0) return $"others have rights on it ({Convert.ToString((int)mode, 8)})";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    private static bool TryUse(string dir, out string why)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // A new file of a name nobody can foresee, so a link planted in the folder is never written through.
            var probe = Path.Combine(dir, $".write-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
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
