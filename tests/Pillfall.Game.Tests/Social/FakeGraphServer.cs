using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pillfall.Game.Tests.Social;

/// <summary>
/// A small Graph API on loopback: device login, "/me", pictures, invitable friends and app requests. It
/// accepts one access token, in the Authorization header only, and records every request it sees.
/// </summary>
public sealed class FakeGraphServer : IDisposable
{
    public const string Token = "EAAG-very-secret-token-9f8e7d";
    public const string UserId = "100200300";

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public FakeGraphServer()
    {
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<(string Method, string Url, string? Authorization, string Body)> Seen { get; } = new();

    /// <summary>Polls of the login status answered "pending" before the token is handed out.</summary>
    public int PendingPolls { get; set; }

    public byte[] Picture { get; set; } = [];

    /// <summary>The path whose reply never ends: spaces, chunk after chunk, until the client hangs up (or 64 MiB, for a client that never does).</summary>
    public const string EndlessPath = "/me/endless";

    public const long EndlessGivesUpAfter = 64L * 1024 * 1024;

    /// <summary>Done with true when the client hung up on the endless reply, with false when it read all of it.</summary>
    public Task<bool> EndlessEnded => _endless.Task;

    private readonly TaskCompletionSource<bool> _endless = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
        var body = reader.ReadToEnd();
        var auth = ctx.Request.Headers["Authorization"];
        var path = ctx.Request.Url!.AbsolutePath;
        Seen.Enqueue((ctx.Request.HttpMethod, ctx.Request.Url.PathAndQuery, auth, body));
        var authorised = auth == "Bearer " + Token;
        if (authorised && path == EndlessPath)
        {
            _endless.TrySetResult(WriteEndless(ctx.Response));
            return;
        }
        var (status, type, bytes) = (path, ctx.Request.HttpMethod) switch
        {
            ("/device/login", "POST") when body.Contains("access_token=app1%7Cclient1", StringComparison.Ordinal) =>
                Json(200, "{\"code\":\"DEV123\",\"user_code\":\"ABCD-EFGH\",\"verification_uri\":\"https://login.example/device\",\"expires_in\":60,\"interval\":1}"),
            ("/device/login_status", "POST") when PendingPolls-- > 0 => Json(400, "{\"error\":{\"code\":31,\"message\":\"pending\"}}"),
            ("/device/login_status", "POST") when body.Contains("code=DEV123", StringComparison.Ordinal) => Json(200, $"{{\"access_token\":\"{Token}\",\"expires_in\":5000}}"),
            ("/me", "GET") when authorised => Json(200, $"{{\"id\":\"{UserId}\",\"name\":\"Graph Player\"}}"),
            ("/me/invitable_friends", "GET") when authorised => Json(200, "{\"data\":[{\"id\":\"tok1\",\"name\":\"A\"},{\"id\":\"tok2\",\"name\":\"B\"}]}"),
            ("/me/apprequests", "POST") when authorised => Json(200, "{\"request\":\"42\",\"to\":[\"tok1\"]}"),
            (_, "GET") when authorised && path.EndsWith("/picture", StringComparison.Ordinal) => (200, "image/png", Picture),
            (_, _) when !authorised && path != "/device/login" && path != "/device/login_status" =>
                Json(401, $"{{\"error\":{{\"message\":\"Invalid OAuth access token {auth}\"}}}}"),
            _ => Json(404, "{\"error\":{\"message\":\"unknown\"}}"),
        };
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.OutputStream.Write(bytes);
        ctx.Response.Close();
    }

    private static bool WriteEndless(HttpListenerResponse response)
    {
        response.StatusCode = 200;
        response.ContentType = "application/json";
        response.SendChunked = true;
        var chunk = new byte[16 * 1024];
        Array.Fill(chunk, (byte)' ');
        try
        {
            for (long sent = 0; sent < EndlessGivesUpAfter; sent += chunk.Length) response.OutputStream.Write(chunk);
            response.Close();
            return false;
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            response.Abort();
            return true;
        }
    }

    private static (int, string, byte[]) Json(int status, string text) => (status, "application/json", Encoding.UTF8.GetBytes(text));

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
