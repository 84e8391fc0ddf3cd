namespace Pillfall.Engine.Net;

/// <summary>
/// Reads a reply's body under a limit. The reply must have been asked for with
/// <see cref="HttpCompletionOption.ResponseHeadersRead"/>: otherwise the client reads the whole body into its
/// own buffer first, however long it is, and a limit applied after that protects nothing.
/// </summary>
public static class ReplyBody
{
    /// <summary>
    /// The body, or null when it is longer than <paramref name="limit"/> bytes. The announced length is trusted
    /// only to refuse early; no more than one byte past the limit is ever read, so an endless reply costs the
    /// limit and no more.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(HttpContent content, long limit, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        if (content.Headers.ContentLength > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var into = new MemoryStream((int)Math.Min(content.Headers.ContentLength ?? 0, Math.Min(limit, 1024 * 1024)));
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, limit + 1 - into.Length)), token).ConfigureAwait(false)) > 0)
        {
            if (into.Length + n > limit) return null;
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }
}
