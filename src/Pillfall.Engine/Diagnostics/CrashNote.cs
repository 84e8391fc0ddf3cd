using System.Text;
using Pillfall.Engine.Storage;

namespace Pillfall.Engine.Diagnostics;

/// <summary>
/// What a run that ended on an unexpected error leaves for the next one: the log says what happened, and a note
/// beside it (logs/last-crash) names that log, so the next start can tell the player where it is.
/// </summary>
public static class CrashNote
{
    public const string FileName = "last-crash";
    public const string Title = "Pillfall stopped";
    private const long MaxNoteBytes = 4096;

    public static string NotePath(string dataPath) => Path.Combine(dataPath, RunLogFile.FolderName, FileName);

    /// <summary>The message the next start shows for the log at <paramref name="logPath"/>.</summary>
    public static string Message(string logPath) =>
        "The last run stopped on an error.\nIts log says what happened:\n" + string.Join('\n', Wrapped(logPath ?? "", LineLength));

    // The dialog does not wrap its text, and a narrow window shows about this many characters of a line.
    private const int LineLength = 36;

    /// <summary>A path in lines of at most <paramref name="length"/> characters, broken after a '/' or '-' where it can be.</summary>
    public static IEnumerable<string> Wrapped(string path, int length)
    {
        ArgumentNullException.ThrowIfNull(path);
        var rest = path;
        while (rest.Length > length)
        {
            var cut = rest.AsSpan(0, length).LastIndexOfAny('/', '-') + 1;
            if (cut <= 0) cut = length;
            yield return rest[..cut];
            rest = rest[cut..];
        }
        if (rest.Length > 0) yield return rest;
    }

    /// <summary>Says in the log what went wrong and leaves the note; never throws (it runs while the game is going down).</summary>
    public static void Record(DebugLog log, string dataPath, Exception error)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(error);
        log.Write(LogLevel.Error, "The game stopped on an unexpected error: " + error);
        if (log.File is not { } file) return;
        try
        {
            SafeFile.WriteAtomic(NotePath(dataPath), Encoding.UTF8.GetBytes(file.Path), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, "The note for the next start could not be written: " + ex.Message);
        }
    }

    /// <summary>The log a run before this one ended in, when one did; the note is removed so it is told once.</summary>
    public static string? TakeLast(string dataPath, DebugLog? log)
    {
        var path = NotePath(dataPath);
        if (!SafeFile.TryReadText(path, MaxNoteBytes, out var text, out var reason))
        {
            if (reason is not null) log?.Write(LogLevel.Warning, $"The note of the last run's end was not read ({reason}); {SafeFile.SetAsideSaying(path, SafeFile.StampedSuffix(DateTime.UtcNow))}");
            return null;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Write(LogLevel.Warning, "The note of the last run's end could not be removed: " + ex.Message);
        }
        var logPath = text.Trim();
        return logPath.Length == 0 || logPath.Any(char.IsControl) ? null : logPath;
    }
}
