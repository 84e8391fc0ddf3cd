using System.Net.Sockets;
using System.Text;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// HTTP/1.1 written by hand on a socket of its own, for what no client library sends: malformed chunks,
/// bodies that break off, bodies that trickle in.
/// </summary>
public sealed class RawHttp : IDisposable
{
    private readonly TcpClient _client = new();
    private NetworkStream _stream = null!;

    public static async Task<RawHttp> ConnectAsync(Uri baseUri)
    {
        var raw = new RawHttp();
        await raw._client.ConnectAsync(baseUri.Host, baseUri.Port);
        raw._stream = raw._client.GetStream();
        return raw;
    }

    /// <summary>Sends a request head (Host is added) and the first part of its body; the connection stays open.</summary>
    public async Task StartAsync(Uri baseUri, string method, string target, string headers, string body)
    {
        var head = $"{method} {target} HTTP/1.1\r\nHost: {baseUri.Authority}\r\n{headers}\r\n";
        await _stream.WriteAsync(Encoding.UTF8.GetBytes(head + body));
    }

    /// <summary>Sends more of a body already started.</summary>
    public async Task SendAsync(string more, CancellationToken cancellationToken = default) =>
        await _stream.WriteAsync(Encoding.UTF8.GetBytes(more), cancellationToken);

    /// <summary>Closes the sending side, as a client that has nothing more to send does.</summary>
    public void EndSending() => _client.Client.Shutdown(SocketShutdown.Send);

    /// <summary>Reads one answer: its status and body (by Content-Length, chunks, or up to the end).</summary>
    public async Task<Reply> ReadReplyAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var received = new List<byte>();
        var buffer = new byte[4096];
        int headEnd;
        while ((headEnd = IndexOf(received, "\r\n\r\n"u8.ToArray())) < 0)
        {
            var read = await _stream.ReadAsync(buffer, timeout.Token);
            if (read == 0)
            {
                throw new IOException("the connection closed before an answer");
            }
            received.AddRange(buffer.AsSpan(0, read));
        }
        var head = Encoding.ASCII.GetString(received.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var status = int.Parse(head[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        var headers = head.Skip(1).Select(h => h.Split(':', 2)).ToDictionary(h => h[0].Trim(), h => h[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var rest = received.Skip(headEnd + 4).ToList();
        async Task Need(int count)
        {
            while (rest.Count < count)
            {
                var read = await _stream.ReadAsync(buffer, timeout.Token);
                if (read == 0)
                {
                    throw new IOException("the connection closed inside an answer");
                }
                rest.AddRange(buffer.AsSpan(0, read));
            }
        }
        byte[] body;
        if (headers.TryGetValue("Content-Length", out var length))
        {
            var count = int.Parse(length, System.Globalization.CultureInfo.InvariantCulture);
            await Need(count);
            body = rest.Take(count).ToArray();
        }
        else
        {
            // Chunked: the whole answer is small, so read to the final chunk and decode.
            while (IndexOf(rest, "0\r\n\r\n"u8.ToArray()) < 0)
            {
                await Need(rest.Count + 1);
            }
            body = Unchunk(rest.ToArray());
        }
        headers.TryGetValue("Content-Type", out var type);
        return new Reply(status, Encoding.UTF8.GetString(body), type, headers);
    }

    public void Dispose() => _client.Dispose();

    private static byte[] Unchunk(byte[] data)
    {
        var body = new List<byte>();
        var at = 0;
        while (true)
        {
            var lineEnd = IndexOf(data.Skip(at).ToList(), "\r\n"u8.ToArray()) + at;
            var size = Convert.ToInt32(Encoding.ASCII.GetString(data, at, lineEnd - at), 16);
            if (size == 0)
            {
                return [.. body];
            }
            body.AddRange(data.AsSpan(lineEnd + 2, size));
            at = lineEnd + 2 + size + 2;
        }
    }

    private static int IndexOf(List<byte> data, byte[] what)
    {
        for (var i = 0; i + what.Length <= data.Count; i++)
        {
            if (data.Skip(i).Take(what.Length).SequenceEqual(what))
            {
                return i;
            }
        }
        return -1;
    }
}
