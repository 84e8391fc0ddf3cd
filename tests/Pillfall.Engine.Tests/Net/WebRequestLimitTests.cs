/*
 * Sends WebRequest against a raw local server to see that oversized replies are cut off and
 * hostile status lines come back escaped. RawHttpServer produces the reply, FetchOnce runs a
 * headless host's frames until the request is done, and CountingHandler tells how much of the body
 * was read. The endless body is checked from both ends: what the client took in, and whether the
 * server saw it hang up.
 */
using System.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Tests.Support;
using WebRequest = Pillfall.Engine.Net.WebRequest;

namespace Pillfall.Engine.Tests.Net;

/// <summary>Replies from a real socket on 127.0.0.1 that a well-behaved server would never send.</summary>
public class WebRequestLimitTests
{
    // Far past every limit under test, so a client that reads on regardless shows it, yet a bounded test.
    private const long GiveUpAfter = 64L * 1024 * 1024;

    /// <summary>
    /// A null cap keeps DefaultMaxBodyBytes. The request's timeout and the loop's limit are both 60
    /// seconds, so a slow machine has time to read up to the default cap.
    /// </summary>
    private static WebRequest FetchOnce(HeadlessHost host, string url, long? cap)
    {
        var request = WebRequest.Get(url);
        if (cap is { } c) request.MaxBodyBytes = c;
        request.Timeout = 60;
        request.Send();
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone, "no answer within 60 s");
        return request;
    }

    [Theory]
    [InlineData(64L * 1024)]
    [InlineData(1L)]
    [InlineData(null)]
    public async Task An_endless_chunked_body_fails_at_the_limit_having_read_no_more_than_it(long? cap)
    {
        using var server = RawHttpServer.Endless(GiveUpAfter);
        var counting = new CountingHandler();
        using var host = new HeadlessHost(new EngineOptions { Http = new HttpClient(counting) });

        var request = FetchOnce(host, server.Url + "/Leaderboard.json", cap);

        // Without a cap the expected message is built from the default, so the test follows when
        // that constant changes.
        var limit = cap ?? WebRequest.DefaultMaxBodyBytes;
        Assert.Equal((WebRequestResult.ConnectionError, $"Body exceeds {limit} bytes", 0, ""), (request.Result, request.Error, request.Bytes.Length, request.Text));
        // One byte beyond the limit may be read, since that byte is what shows the body is too
        // long: with a cap of 1, at most 2 bytes.
        Assert.InRange(counting.BodyBytesRead, 0, limit + 1);
        // The game let go of the connection instead of reading the rest of the reply.
        var hungUp = await Task.WhenAny(server.ClientHungUp, server.Finished).WaitAsync(TimeSpan.FromSeconds(60));
        // WhenAny returns the task that ended first, so comparing references tells a hang-up from
        // a server that got to send everything.
        Assert.True(hungUp == server.ClientHungUp, $"the server sent all {server.BodyBytesSent} bytes and was never hung up on");
    }

    [Fact]
    public void A_limit_is_a_positive_number_of_bytes()
    {
        var request = WebRequest.Get("http://db.test/x.json");
        Assert.Equal(WebRequest.DefaultMaxBodyBytes, request.MaxBodyBytes);
        // The setter itself throws, so a bad cap is caught before anything is sent.
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxBodyBytes = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxBodyBytes = -1);
    }

    /// <summary>
    /// The error is the whole status line, protocol version included, with control characters
    /// turned into \x escapes. The 404 row shows that an ordinary line is left as it was.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 502 Bad\u001b[2J\u001b[31m Gateway\u0007", "HTTP/1.1 502 Bad\\x1B[2J\\x1B[31m Gateway\\x07")]
    [InlineData("HTTP/1.1 503 Busy\u009b31m now", "HTTP/1.1 503 Busy\\x9B31m now")]
    [InlineData("HTTP/1.1 404 Not Found", "HTTP/1.1 404 Not Found")]
    public void A_status_line_with_control_bytes_comes_back_escaped(string statusLine, string error)
    {
        using var server = RawHttpServer.Answering(statusLine);
        // A real socket handler is used so that the status line passes through the platform's own
        // HTTP parser before WebRequest sees it.
        using var host = new HeadlessHost(new EngineOptions { Http = new HttpClient(new SocketsHttpHandler()) });

        var request = FetchOnce(host, server.Url + "/x.json", null);

        Assert.Equal((WebRequestResult.ProtocolError, error), (request.Result, request.Error));
    }
}
