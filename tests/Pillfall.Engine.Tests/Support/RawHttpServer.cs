using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pillfall.Engine.Tests.Support;

/// <summary>
/// An HTTP server on 127.0.0.1 that writes its replies byte for byte, so a test can send what a well-behaved
/// server would not: a status line with control bytes, a chunked body that never ends. It serves one
/// connection after another until disposed.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Stream, Task> _reply;
    private readonly Task _serving;

    public RawHttpServer(Func<Stream, Task> reply)
    {
        _reply = reply;
        _listener.Start();
        _serving = Task.Run(ServeAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>Body bytes written by <see cref="Endless"/> replies so far.</summary>
    public long BodyBytesSent => Interlocked.Read(ref _sent);

    /// <summary>Done once a client closed the connection while an endless reply was still being written.</summary>
    public Task ClientHungUp => _hungUp.Task;

    /// <summary>Done once an endless reply was written to its end: its client read on regardless.</summary>
    public Task Finished => _finished.Task;

    private long _sent;
    private readonly TaskCompletionSource _hungUp = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A reply of headers alone, as given (status line included), then an empty body.</summary>
    public static RawHttpServer Answering(string statusLine) => new(async s =>
    {
        var head = Encoding.Latin1.GetBytes(statusLine + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(head);
    });

    /// <summary>
    /// A 200 reply with a chunked body of spaces that goes on until the client hangs up, or, so a client that
    /// keeps reading cannot keep the test going for ever, until <paramref name="giveUpAfter"/> bytes.
    /// </summary>
    public static RawHttpServer Endless(long giveUpAfter)
    {
        RawHttpServer? server = null;
        server = new RawHttpServer(async s =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"));
            var chunk = new byte[16 * 1024];
            Array.Fill(chunk, (byte)' ');
            var head = Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n");
            var tail = Encoding.ASCII.GetBytes("\r\n");
            try
            {
                while (server!.BodyBytesSent < giveUpAfter)
                {
                    await s.WriteAsync(head);
                    await s.WriteAsync(chunk);
                    await s.WriteAsync(tail);
                    Interlocked.Add(ref server._sent, chunk.Length);
                }
                await s.WriteAsync(Encoding.ASCII.GetBytes("0\r\n\r\n"));
                server._finished.TrySetResult();
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
            {
                server!._hungUp.TrySetResult();
            }
        });
        return server;
    }

    private async Task ServeAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    await ReadRequestHeadAsync(stream);
                    await _reply(stream);
                }
            });
        }
    }

    // The request itself does not matter; its head is read so the client sees the reply as an answer to it.
    private static async Task ReadRequestHeadAsync(Stream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            seen.Add(one[0]);
            var n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n') return;
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }
}
