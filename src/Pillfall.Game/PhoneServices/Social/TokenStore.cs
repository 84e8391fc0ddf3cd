using System.Text;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Storage;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>
/// The player's database token, kept in one file of the data folder that only the player's own account
/// may read or write (created so, never widened later). Its contents never reach a log line: failures
/// name the file, not what is in it. Without a data folder nothing is kept.
/// </summary>
public sealed class TokenStore
{
    public const string FileName = "database-token";

    /// <summary>A token is a few hundred characters; a file this large is not one we wrote.</summary>
    public const long MaxBytes = 64 * 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string? _path;

    public TokenStore(string? dataPath) => _path = dataPath is null ? null : Path.Combine(dataPath, FileName);

    /// <summary>The stored token, or null when there is none or it cannot be read (then it is kept aside).</summary>
    public string? Load()
    {
        if (_path is null) return null;
        if (SafeFile.TryReadText(_path, MaxBytes, out var text, out var unread))
        {
            var token = text.Trim();
            return token.Length == 0 ? null : token;
        }
        if (unread is null) return null;
        Debug.LogWarning($"{FileName} cannot be read ({unread}); {SafeFile.SetAsideSaying(_path, ".unreadable")}");
        return null;
    }

    /// <summary>Replaces the stored token: written to a new owner-only file, then renamed over the old one.</summary>
    public bool Save(string token)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(token);
        if (_path is null) return false;
        try
        {
            SafeFile.WriteAtomic(_path, Encoding.UTF8.GetBytes(token), OwnerOnly);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} cannot be written ({ex.GetType().Name})");
            return false;
        }
    }

    public void Clear()
    {
        if (_path is null) return;
        try
        {
            File.Delete(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} cannot be removed ({ex.GetType().Name})");
        }
    }
}
