using System.Globalization;
using System.Text;
using Pillfall.Engine.Storage;

namespace Pillfall.Engine.Diagnostics;

/// <summary>
/// This run's log, as a file a player can send: logs/ in the data folder holds the last <see cref="KeptRuns"/> runs
/// (the oldest deleted when a run starts), each at most <see cref="MaxBytes"/> bytes, after which one last line says
/// the log was cut. Each run gets a file of a new name made exclusively with owner-only rights, so a link or anything
/// else planted in the folder is never written through; a folder that is a link is not used at all.
/// </summary>
public sealed class RunLogFile : IDisposable
{
    public const string FolderName = "logs";
    public const int KeptRuns = 5;
    public const long MaxBytes = 5 * 1024 * 1024;
    public const string CutLine = "[warn] The log was cut here: it reached its 5 MB limit, and the rest of this run was not written";

    private const string Prefix = "pillfall-";
    private const string Extension = ".log";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _gate = new();
    private readonly long _cap;
    private FileStream? _stream;
    private long _written;

    private RunLogFile(string path, FileStream stream, long cap)
    {
        Path = path;
        _stream = stream;
        _cap = cap;
    }

    public string Path { get; }

    /// <summary>False once the cap was reached (or the file failed): nothing more is written.</summary>
    public bool Open
    {
        get { lock (_gate) return _stream is not null; }
    }

    /// <summary>
    /// Starts this run's file in <paramref name="dataPath"/>/logs, deleting the oldest runs' files so that at most
    /// <see cref="KeptRuns"/> are there with this one. Null, with the reason, when the folder or the file cannot be made.
    /// </summary>
    public static RunLogFile? Start(string dataPath, DateTime utcNow, out string? why, long cap = MaxBytes)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        var folder = System.IO.Path.Combine(dataPath, FolderName);
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget is not null)
            {
                why = $"{folder} is a link, which the game does not follow";
                return null;
            }
            if (!info.Exists)
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            DeleteOldest(folder, KeptRuns - 1);
            var stamp = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = System.IO.Path.Combine(folder, $"{Prefix}{stamp}-{Environment.ProcessId}{Extension}");
            // CreateNew is O_CREAT|O_EXCL: it never opens what stands at the name, a link included.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var stream = new FileStream(path, options);
            why = null;
            return new RunLogFile(path, stream, cap);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return null;
        }
    }

    /// <summary>The runs' files in the folder, oldest first (their names start with the time they started).</summary>
    public static IReadOnlyList<string> Runs(string dataPath)
    {
        var folder = System.IO.Path.Combine(dataPath, FolderName);
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal).ToArray();
    }

    private static void DeleteOldest(string folder, int keep)
    {
        var runs = Directory.GetFiles(folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal).ToArray();
        for (var i = 0; i < runs.Length - keep; i++)
        {
            // A folder at such a name is left alone; a link is removed as itself, never what it points to.
            if (Directory.Exists(runs[i]) && new DirectoryInfo(runs[i]).LinkTarget is null) continue;
            File.Delete(runs[i]);
        }
    }

    /// <summary>Appends one line; past the cap only the line saying so is written, once, and the file is closed.</summary>
    public void WriteLine(string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        lock (_gate)
        {
            if (_stream is null) return;
            try
            {
                var cut = Utf8.GetByteCount(CutLine + "\n");
                if (_written + bytes.Length > _cap - cut)
                {
                    _stream.Write(Utf8.GetBytes(CutLine + "\n"));
                    Close();
                    return;
                }
                _stream.Write(bytes);
                _written += bytes.Length;
            }
            catch (IOException)
            {
                // A full disk ends the file, never the game.
                Close();
            }
        }
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }
}
