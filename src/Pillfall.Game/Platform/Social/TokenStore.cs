using Pillfall.Engine.Diagnostics;

namespace Pillfall.Game.Platform.Social;

/// <summary>
/// The player's database token, kept in one file of the data folder that only the player's own account
/// may read or write (created so, never widened later). Its contents never reach a log line: failures
/// name the file, not what is in it. Without a data folder nothing is kept.
/// </summary>
public sealed class TokenStore
{
    public const string FileName = "database-token";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string? _path;

    public TokenStore(string? dataPath) => _path = dataPath is null ? null : Path.Combine(dataPath, FileName);

    /// <summary>The stored token, or null when there is none or it cannot be read.</summary>
    public string? Load()
    {
        if (_path is null || !File.Exists(_path)) return null;
        try
        {
            var token = File.ReadAllText(_path).Trim();
            return token.Length == 0 ? null : token;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{FileName} cannot be read ({ex.GetType().Name})");
            return null;
        }
    }

    /// <summary>Replaces the stored token: written to a new owner-only file, then renamed over the old one.</summary>
    public bool Save(string token)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(token);
        if (_path is null) return false;
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(token);
            File.Move(temp, _path, overwrite: true);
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
