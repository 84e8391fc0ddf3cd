using System.Security.Cryptography;

namespace Pillfall.RealtimeDb.Auth;

/// <summary>
/// The key the service signs its tokens with, in one file of its data folder that only the service's own
/// account may read or write. Made the first time a token is issued or checked; a file whose contents are not a key is replaced
/// (tokens signed with it stop working, and their holders ask for new ones). The key never reaches a log line.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "auth-signing-key";
    public const int Bytes = 32;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static byte[] LoadOrCreate(string directory, Action<string> log)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        if (File.Exists(path))
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, OwnerOnly);
                log($"{FileName} could be read by other accounts; it is now the service's own again.");
            }
            if (Read(path) is { } key)
            {
                return key;
            }
            log($"{FileName} does not hold a key; a new one replaces it, and earlier tokens no longer pass.");
        }
        var fresh = RandomNumberGenerator.GetBytes(Bytes);
        Write(path, fresh);
        return fresh;
    }

    private static byte[]? Read(string path)
    {
        try
        {
            var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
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
