using System.Security.Cryptography;
using System.Text;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Storage;

namespace TarvoGame;

/// <summary>
/// Downloaded icons in their own subfolder of the data folder, one file per icon URL, named from a hash of
/// the whole URL so two apps never share a file by accident. Written atomically: a crash leaves the old
/// file or none, never half a picture. Without a data folder nothing is kept.
/// </summary>
public sealed class IconCache
{
    public const string Folder = "icons";

    private readonly string? _folder;

    public IconCache(string? dataPath) => _folder = dataPath is null ? null : Path.Combine(dataPath, Folder);

    /// <summary>The file for the URL, or null when there is no data folder.</summary>
    public string? PathFor(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_folder is null) return null;
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));
        return Path.Combine(_folder, hash + Extension(url));
    }

    /// <summary>The kept picture, or null; what stands there and is not a picture file of ours is kept aside.</summary>
    public byte[]? Read(string url)
    {
        if (PathFor(url) is not { } path) return null;
        if (SafeFile.TryReadCapped(path, AdsOther.MaxIconBytes, out var bytes, out var unread)) return bytes;
        if (unread is null) return null;
        Debug.LogWarning($"Cannot read the cached icon {path} ({unread}); {SafeFile.SetAsideSaying(path, ".unreadable")}");
        return null;
    }

    public bool Contains(string url) => PathFor(url) is { } path && File.Exists(path);

    public void Write(string url, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (PathFor(url) is not { } path) return;
        try
        {
            SafeFile.WriteAtomic(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot keep the icon in {path}: {ex.Message}");
        }
    }

    public void Remove(string url)
    {
        if (PathFor(url) is not { } path) return;
        try { File.Delete(path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // Only the two picture kinds the icons come as; anything else (query strings included) gets no extension.
    private static string Extension(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url.Split('?', '#')[0];
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        return ext is ".png" or ".jpg" ? ext : "";
    }
}
