using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.Timing;
using WebRequest = Pillfall.Engine.Net.WebRequest;

namespace Pillfall.Engine.Tests.Net;

public class WebRequestTests
{
    private static HeadlessHost HostWith(HttpMessageHandler handler) => new(new EngineOptions { Http = new HttpClient(handler) });

    /// <summary>Frames until the request is done, giving the background reply real time to arrive.</summary>
    private static void FramesUntilDone(HeadlessHost host, WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Frame();
            if (!request.IsDone) Thread.Sleep(1);
        }
        Assert.True(request.IsDone, "no answer within 10 s");
    }

    [Fact]
    public void The_answer_becomes_visible_only_at_a_frame_boundary()
    {
        var handler = ScriptedHandler.Answering(HttpStatusCode.OK, "pong", open: false);
        using var host = HostWith(handler);
        var request = WebRequest.Get("http://db.test/ping").Send();
        host.Frames(3);
        Assert.False(request.IsDone);

        handler.Open();
        SpinWait.SpinUntil(() => host.Engine.MainThread.Pending > 0, TimeSpan.FromSeconds(10));
        Assert.Equal(1, host.Engine.MainThread.Pending);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);

        host.Frame();

        Assert.True(request.IsDone);
        Assert.Equal((WebRequestResult.Success, 200, "pong", (string?)null), (request.Result, request.ResponseCode, request.Text, request.Error));
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, WebRequestResult.Success, null)]
    [InlineData(HttpStatusCode.NoContent, WebRequestResult.Success, null)]
    [InlineData(HttpStatusCode.NotFound, WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(HttpStatusCode.Unauthorized, WebRequestResult.ProtocolError, "HTTP/1.1 401 Unauthorized")]
    [InlineData(HttpStatusCode.InternalServerError, WebRequestResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    public void A_reply_reports_its_code_and_kind(HttpStatusCode code, WebRequestResult result, string? error)
    {
        using var host = HostWith(ScriptedHandler.Answering(code, "body"));
        var request = WebRequest.Get("http://db.test/x.json").Send();

        FramesUntilDone(host, request);

        Assert.Equal((result, (int)code, error), (request.Result, request.ResponseCode, request.Error));
    }

    [Fact]
    public void A_failed_connection_reports_a_connection_error()
    {
        using var host = HostWith(new ScriptedHandler(_ => throw new HttpRequestException("Connection refused")));
        var request = WebRequest.Get("http://db.test/x.json").Send();

        FramesUntilDone(host, request);

        Assert.Equal((WebRequestResult.ConnectionError, 0, "Connection refused"), (request.Result, request.ResponseCode, request.Error));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://files.test/a")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void Anything_but_an_http_address_fails_as_a_connection_error_without_a_request(string url)
    {
        var handler = ScriptedHandler.Answering(HttpStatusCode.OK, "should not be asked");
        using var host = HostWith(handler);
        var request = WebRequest.Get(url).Send();
        Assert.False(request.IsDone);

        host.Frame();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(handler.Seen);
    }

    [Fact]
    public void A_request_that_outlives_its_timeout_fails_as_a_connection_error()
    {
        using var host = HostWith(ScriptedHandler.Answering(HttpStatusCode.OK, "late", open: false));
        var request = WebRequest.Get("http://db.test/slow");
        request.Timeout = 0.05f;
        request.Send();

        FramesUntilDone(host, request);

        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (request.Result, request.Error));
    }

    [Fact]
    public void A_put_sends_its_body_and_content_type()
    {
        var handler = ScriptedHandler.Answering(HttpStatusCode.OK, "{}");
        using var host = HostWith(handler);
        var request = WebRequest.Put("http://db.test/users/1.json", "{\"Level_Easy\":3}").Send();

        FramesUntilDone(host, request);

        Assert.Equal([("PUT", "http://db.test/users/1.json", "{\"Level_Easy\":3}", "application/json")], handler.Seen);
    }

    [Fact]
    public void A_routine_waiting_for_a_request_resumes_in_the_frame_its_answer_arrives()
    {
        var handler = ScriptedHandler.Answering(HttpStatusCode.OK, "pong", open: false);
        using var host = HostWith(handler);
        var probe = new SceneObject("asker").AddComponent<Probe>();
        var request = WebRequest.Get("http://db.test/ping");
        long answeredFrame = -1, resumedFrame = -1;
        var resumedWith = "";
        IEnumerator<Wait> Ask()
        {
            request.Send();
            yield return Wait.For(request);
            resumedFrame = host.Engine.Clock.FrameCount;
            resumedWith = request.Text;
        }
        probe.StartRoutine(Ask());
        host.Frames(5);
        Assert.Equal(-1, resumedFrame);

        handler.Open();
        var clock = Stopwatch.StartNew();
        while (resumedFrame < 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Frame();
            if (request.IsDone && answeredFrame < 0) answeredFrame = host.Engine.Clock.FrameCount;
            Thread.Sleep(1);
        }

        Assert.Equal("pong", resumedWith);
        Assert.Equal(answeredFrame, resumedFrame);
    }

    [Fact]
    public async Task A_loopback_server_answers_through_the_default_client_and_a_closed_port_is_a_connection_error()
    {
        var port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var serve = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            var bytes = "hello from loopback"u8.ToArray();
            ctx.Response.StatusCode = 200;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
        using var host = new HeadlessHost();

        var ok = WebRequest.Get($"http://127.0.0.1:{port}/hello").Send();
        var refused = WebRequest.Get($"http://127.0.0.1:{FreePort()}/nobody").Send();
        FramesUntilDone(host, ok);
        FramesUntilDone(host, refused);
        await serve.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal((WebRequestResult.Success, "hello from loopback"), (ok.Result, ok.Text));
        Assert.Equal(WebRequestResult.ConnectionError, refused.Result);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
