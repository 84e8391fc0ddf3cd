using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Pillfall.Engine.Storage;

/// <summary>
/// How the game writes and reads its own files in the data folder, so that what else stands at a name cannot
/// steer it. A write goes to a new file of a random name made exclusively (which never follows a link), synced,
/// then renamed over the real name, so a crash leaves the old or the new contents and a link planted at some
/// temporary name is never written through. A read opens only a regular file that is not a link, never waits
/// for a pipe, and takes at most a given number of bytes; anything else is reported for the caller to set aside.
/// </summary>
public static class SafeFile
{
    private const int Chunk = 64 * 1024;
    private const string LinkRefused = "it is a link, which the game does not follow";

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> atomically; a new file gets
    /// <paramref name="createMode"/> as its rights from the start (on systems with such rights). Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, UnixFileMode? createMode = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = $"{full}.tmp-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))}";
        // CreateNew is O_CREAT|O_EXCL: it fails on any name that exists, a link included, rather than follow it.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (createMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Reads the whole file when it is a regular file (not a link) of at most <paramref name="cap"/> bytes. False
    /// with a null <paramref name="reason"/> when nothing is there; false with the reason when something is there
    /// that was not read (a link, a pipe, a device, too large, no rights), which the caller should set aside.
    /// </summary>
    public static bool TryReadCapped(string path, long cap, out byte[] bytes, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(cap);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(cap, Array.MaxLength);
        bytes = [];
        try
        {
            using var fs = Open(path, out reason);
            if (fs is null) return false;
            reason = Read(fs, cap, out bytes);
            return reason is null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// <see cref="TryReadCapped"/> as text, read as <see cref="File.ReadAllText(string)"/> would: UTF-8 unless a
    /// byte-order mark says otherwise, the mark itself left out.
    /// </summary>
    public static bool TryReadText(string path, long cap, out string text, out string? reason)
    {
        text = "";
        if (!TryReadCapped(path, cap, out var bytes, out reason)) return false;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    /// <summary>
    /// Renames whatever stands at <paramref name="path"/> (a link itself, not what it points to) to the path plus
    /// <paramref name="suffix"/>, replacing an older one there. False with the error when it cannot.
    /// </summary>
    public static bool SetAside(string path, string suffix, out string aside, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        aside = path + suffix;
        try
        {
            // A folder at the name would stop every write too; File.Move moves only files (and links).
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary><see cref="SetAside"/>, saying for a log line where the file went ("kept as …") or why it stayed.</summary>
    public static string SetAsideSaying(string path, string suffix) =>
        SetAside(path, suffix, out var aside, out var error) ? $"kept as {aside}" : $"could not be moved aside ({error})";

    /// <summary>A suffix that names when the file was set aside, so one kept earlier is never replaced.</summary>
    public static string StampedSuffix(DateTime utcNow) =>
        ".unreadable-" + utcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);

    private static FileStream? Open(string path, out string? reason)
    {
        reason = null;
        var handle = NativeFile.OpenForReading(path, out var errno, out var error);
        if (handle is not null)
        {
            try
            {
                return new FileStream(handle, FileAccess.Read, bufferSize: 0);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        if (errno == NativeFile.NotFound) return null;
        if (errno == NativeFile.LinkRefused)
        {
            reason = LinkRefused;
            return null;
        }
        if (errno != 0)
        {
            reason = error;
            return null;
        }
        // No such open here (Windows has no pipes or devices in a folder): look before opening instead.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            reason = LinkRefused;
            return null;
        }
        if (!info.Exists) return null;
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
    }

    private static string? Read(FileStream fs, long cap, out byte[] bytes)
    {
        bytes = [];
        long length;
        if (NativeFile.TryStat(fs.SafeFileHandle, out var st))
        {
            if (!st.IsRegular) return $"it is {st.Kind}, not a regular file";
            length = st.Size > long.MaxValue ? long.MaxValue : (long)st.Size;
        }
        else
        {
            if (!fs.CanSeek) return "it is not a regular file";
            length = fs.Length;
        }
        if (length > cap) return $"{length} bytes, more than the {cap} it may hold; not read";

        // At most one byte past the cap, so a file that grows while it is read cannot make us hold more.
        using var kept = new MemoryStream((int)Math.Min(length + 1, cap + 1));
        var buffer = new byte[(int)Math.Min(Chunk, cap + 1)];
        while (kept.Length <= cap)
        {
            var n = fs.Read(buffer, 0, (int)Math.Min(buffer.Length, cap + 1 - kept.Length));
            if (n == 0) break;
            kept.Write(buffer, 0, n);
        }
        if (kept.Length > cap) return $"it grew past the {cap} bytes it may hold while it was read; not read";
        bytes = kept.ToArray();
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the write's own error is the one to report.
        }
    }
}
