/*
 * Feeds hostile text into the log from two directions and checks that control characters come out
 * as visible \xNN escapes. A fake HTTP handler answers a leaderboard request with a prepared
 * reply, and the host is pumped until the callback fires, since the log line is complete only
 * then. A bad package id handed to the store link is checked the same way, with no reply involved.
 */
using System.Net;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Online;

/// <summary>What a server says reaches the log with its control bytes escaped, so it can neither forge a line nor drive the terminal.</summary>
public class ServerTextInLogTests
{
    public static TheoryData<string, Func<HttpResponseMessage>, string> Replies => new()
    {
        {
            "a status line",
            () => new HttpResponseMessage(HttpStatusCode.BadGateway) { ReasonPhrase = "Bad\u001b[2J\u001b[31m Gateway\u0007", Content = new StringContent("") },
            "HTTP/1.1 502 Bad\\x1B[2J\\x1B[31m Gateway\\x07"
        },
        {
            "a record's key in the reply",
            () => FakeHttpHandler.Reply(HttpStatusCode.OK, "{\"\\u001b]0;owned\\u0007\\r\\n[error] x\":7,\"b\":{\"FbId\":\"b\",\"Level_Easy\":1}}"),
            "leaderboard record \"\\x1B]0;owned\\x07\\x0D\\x0A[error] x\" skipped"
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Server_text_is_logged_escaped(string name, Func<HttpResponseMessage> reply, string logged)
    {
        using var host = OnlineHost.Create(new FakeHttpHandler((_, _) => Task.FromResult(reply())));
        (int, List<LeaderConfig>?)? answer = null;
        GameFirebaseConfig.Instance.GetHighRankAllEasy((r, l) => answer = (r, l));
        host.Pump(() => answer is not null);

        Assert.True(host.Engine.Log.Contains(logged), name + ": " + string.Join(" | ", host.Engine.Log.Lines));
        // Holds for the whole log, so a raw copy on some other line fails too.
        Assert.DoesNotContain(host.Engine.Log.Lines, line => line.Any(char.IsControl));
    }

    [Fact]
    public void A_promoted_app_with_a_bad_package_id_is_logged_escaped()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline());
        Assert.False(StoreLink.Open("org.x\u001b[8m\r\nhidden"));
        Assert.True(host.Engine.Log.Contains("No store page to open: 'org.x\\x1B[8m\\x0D\\x0Ahidden' is not a package id"));
    }
}
