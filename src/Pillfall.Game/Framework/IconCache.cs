using System.Security.Cryptography;
using System.Text;
using Pillfall.Engine.Diagnostics;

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

    public byte[]? Read(string url)
    {
        if (PathFor(url) is not { } path || !File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot read the cached icon {path}: {ex.Message}");
            return null;
        }
    }

    public bool Contains(string url) => PathFor(url) is { } path && File.Exists(path);

    public void Write(string url, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (PathFor(url) is not { } path) return;
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(_folder!);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot keep the icon in {path}: {ex.Message}");
            try { File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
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
