/*
 * Checks that database requests are held until the service's address is known, then sent or
 * failed. The tests replace the network with FakeHttpHandler and control the address through
 * DatabaseEndpoint.Set, giving it a task they complete, fail or leave open. Two tests call
 * WhenAddressKnown directly; the theories make a get, a put and an unanswered send through
 * FirebaseManager. Host frames must be run for a waiting routine to move on, so each test pumps or
 * steps the host before it asserts.
 */
using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Timing;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Online;

/// <summary>
/// The one wait for the database's address that every request to its service goes through: the REST client's
/// GET, PUT and unanswered PUT (tested here through the scene's REST client), the write-token ask, the country
/// lookup and the icon addresses on the service.
/// </summary>
public sealed class AddressWaitTests
{
    /// <summary>
    /// Only a label to recognise in the recorded URLs; the fake handler answers, so nothing has to
    /// listen there.
    /// </summary>
    private const string Later = "http://127.0.0.1:40000";

    /// <summary>
    /// With the setting "embedded" the address stays open until a test hands the endpoint a task,
    /// unlike the default host, whose address is known from the start.
    /// </summary>
    private static HeadlessHost EmbeddedHost(FakeHttpHandler http) =>
        OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = "embedded" });

    /// <summary>
    /// An iterator's body runs only when it is stepped, so an entry in the list proves that the
    /// routine was run and not merely created. It ends without yielding a wait and so adds no frame
    /// of its own.
    /// </summary>
    private static IEnumerator<Wait> Noted(List<string> sent, string baseUrl)
    {
        sent.Add(baseUrl);
        yield break;
    }

    [Fact]
    public void With_the_address_known_the_wait_costs_no_frame()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, "{}"));
        var database = host.Engine.Game().Database;
        var frames = new List<long>();
        var sent = new List<string>();
        IEnumerator<Wait> Probe()
        {
            // The frame number is noted on both sides of the wait inside one routine; equal
            // numbers mean it resumed in the frame in which it began to wait.
            frames.Add(host.Engine.Clock.FrameCount);
            yield return Wait.For(database.WhenAddressKnown(url => Noted(sent, url), _ => sent.Add("none")));
            frames.Add(host.Engine.Clock.FrameCount);
        }
        database.Start(Probe());

        // More frames than needed, so a wait that cost a frame would show as two unequal numbers
        // and not as a missing second one.
        host.Frames(3);

        Assert.Equal([OnlineHost.DatabaseUrl], sent);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
    }

    [Fact]
    public void An_address_that_is_never_settled_keeps_the_request_waiting_with_no_time_out_of_its_own()
    {
        using var host = EmbeddedHost(FakeHttpHandler.Always(HttpStatusCode.OK, "{}"));
        // Nobody holds on to this source, so its task can never complete.
        DatabaseEndpoint.For(host.Engine).Set(new TaskCompletionSource<string>().Task);
        var heard = new List<string>();
        var wait = host.Engine.Game().Database.Start(host.Engine.Game().Database.WhenAddressKnown(url => Noted(heard, url), why => heard.Add("none: " + why)));

        host.Frames(600);

        // After 600 frames the routine must still be running, with neither the address branch nor
        // the failure branch having been called.
        Assert.True(wait.IsRunning);
        Assert.Empty(heard);
    }

    public static TheoryData<string> Kinds => new() { "get", "put", "send" };

    // Each kind of request, made through the scene's REST client as the game makes it; what it reports back.
    private static Func<string?> Request(string kind)
    {
        // The returned function reads this variable at the time of the call: null until a callback
        // has run, then for example "1 {}" for a get or "1" for a put. A send has no callback, so
        // its answer stays null.
        string? answer = null;
        switch (kind)
        {
            case "get":
                FirebaseManager.Instance.GetAllData("Config").StartBuild((r, t) => answer = $"{r} {t}");
                break;
            case "put":
                FirebaseManager.Instance.SaveData(new LeaderConfig { FbId = "p1" }, "Leaderboard", "p1", r => answer = $"{r}");
                break;
            default:
                FirebaseManager.Instance.SendData(new LeaderConfig { FbId = "p1" }, "Leaderboard", "p1");
                break;
        }
        return () => answer;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_request_made_before_the_address_is_known_is_sent_once_when_it_is(string kind)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = EmbeddedHost(http);
        // With this option SetResult and SetException do not run the waiting continuations inline
        // on the test's own thread.
        var started = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        DatabaseEndpoint.For(host.Engine).Set(started.Task);
        var answer = Request(kind);

        host.Frames(30);
        Assert.Empty(http.Requests);
        Assert.Null(answer());

        started.SetResult(Later + "/");
        // A get or put is finished when its callback has answered; for a send the recorded request
        // is the only sign there is.
        host.Pump(() => http.Requests.Count > 0 && (kind == "send" || answer() is not null));
        // Leaves time for a second request to turn up before Single counts them.
        host.Settle(50);

        var request = Assert.Single(http.Requests);
        Assert.StartsWith(Later + "/", request.Url);
        Assert.Equal(kind == "get" ? "GET" : "PUT", request.Method);
        if (kind != "send") Assert.StartsWith("1", answer());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_request_whose_address_never_comes_fails_with_the_reason_and_sends_nothing(string kind)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = EmbeddedHost(http);
        var started = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        DatabaseEndpoint.For(host.Engine).Set(started.Task);
        var answer = Request(kind);
        host.Frames(10);

        started.SetException(new IOException("port taken"));
        // The last part is the message of the exception set above; the rest is the endpoint's own
        // wording.
        const string why = "the database service did not start: port taken";
        // A send gives no sign to wait for, so it gets a settling time before the absence of a
        // request and a log line is checked.
        if (kind == "send") host.Settle(50);
        else host.Pump(() => answer() is not null);

        Assert.Empty(http.Requests);
        switch (kind)
        {
            case "get":
                // A get hands the reason to its caller as text, while a put reports only 0 and
                // leaves the reason to the log.
                Assert.Equal("0 " + why, answer());
                Assert.True(host.Engine.Log.Contains(why));
                break;
            case "put":
                Assert.Equal("0", answer());
                Assert.True(host.Engine.Log.Contains(why));
                break;
            default:
                // A write sent without waiting for its answer reports nothing at all.
                Assert.False(host.Engine.Log.Contains(why));
                break;
        }
    }
}
