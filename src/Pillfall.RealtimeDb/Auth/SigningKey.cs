using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Pillfall.RealtimeDb.Auth;

/// <summary>
/// The key the service signs its tokens with, in one file of its data folder that only the service's own
/// account may read or write. Made the first time a token is issued or checked; a file whose contents are not a key is replaced
/// (tokens signed with it stop working, and their holders ask for new ones). A key file found at start has its rights
/// narrowed then, and one that is a link stops the service: its target could be any file the account owns. The key
/// never reaches a log line.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "auth-signing-key";
    public const int Bytes = 32;

    /// <summary>More than any key file this service writes; a longer file is not read through, only replaced.</summary>
    private const int LongestFile = 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// At start, before any request: a key file already there is narrowed to the owner, and a link there is refused.
    /// The key itself is not read: that waits for the first token, as does making one.
    /// </summary>
    public static void CheckAtStart(string directory, Action<string> log)
    {
        using var file = OpenOwn(Path.Combine(directory, FileName));
        if (file is not null)
        {
            Narrow(file, log);
        }
    }

    public static byte[] LoadOrCreate(string directory, Action<string> log)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        using (var file = OpenOwn(path))
        {
            if (file is not null)
            {
                Narrow(file, log);
                if (Read(file) is { } key)
                {
                    return key;
                }
                log($"{FileName} does not hold a key; a new one replaces it, and earlier tokens no longer pass.");
            }
        }
        var fresh = RandomNumberGenerator.GetBytes(Bytes);
        Write(path, fresh);
        return fresh;
    }

    /// <summary>
    /// The key file, opened to read; null when there is none. A link is refused, dangling or not. It is looked at again
    /// once open, so one put in the file's place meanwhile is caught before anything is changed through the handle.
    /// </summary>
    private static SafeFileHandle? OpenOwn(string path)
    {
        RefuseLink(path);
        SafeFileHandle file;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        try
        {
            RefuseLink(path);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        return file;
    }

    private static void RefuseLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            throw new IOException($"The signing key {path} is a link, which the service does not follow: the key must be a file of its own. "
                + "Put the key file itself there, or remove the link and a new key is made (earlier tokens then no longer pass).");
        }
    }

    /// <summary>Through the open handle, so the rights changed are the file's that was checked, never a link's target.</summary>
    private static void Narrow(SafeFileHandle file, Action<string> log)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(file, OwnerOnly);
            log($"{FileName} could be read by other accounts; it is now the service's own again.");
        }
    }

    private static byte[]? Read(SafeFileHandle file)
    {
        var buffer = new byte[LongestFile + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = RandomAccess.Read(file, buffer.AsSpan(length), length)) > 0)
        {
            length += read;
        }
        if (length > LongestFile)
        {
            return null;
        }
        try
        {
            var key = Convert.FromBase64String(Encoding.ASCII.GetString(buffer, 0, length).Trim());
            return key.Length >= Bytes ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Written to a new owner-only file, then renamed over the old one, so no moment shows a wider file.</summary>
    private static void Write(string path, byte[] key)
    {
        var temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(Convert.ToBase64String(key));
        }
        File.Move(temp, path, overwrite: true);
    }
}
