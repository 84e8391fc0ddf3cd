/*
 * Checks the REST client: how a chain of calls becomes a request path, and how gets, saves and
 * sends are sent, answered, refused or timed out. A test makes a host with a FakeHttpHandler,
 * builds a query or a write on FirebaseManager.Instance, runs frames until the callback has set a
 * local variable, and compares that answer with the recorded requests and the log. Callbacks
 * receive 1 for success and 0 for failure, with a text for gets. The later tests cover an address
 * that arrives late or not at all, and queries built side by side.
 */
using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using Xunit;

namespace Pillfall.Game.Tests.Online;

/// <summary>
/// The tests that use FirebaseManager.Instance create their host first; keep that order, since the
/// instance belongs to the running scene.
/// </summary>
public class FirebaseManagerTests
{
    /// <summary>
    /// Name, chain and expected path. The chains are functions, so they run only inside the test,
    /// once a host exists. As an example, OrderBy("Level_Easy") is put in quotes and escaped to
    /// %22Level_Easy%22, while the number in EqualTo(5) stays bare.
    /// </summary>
    public static TheoryData<string, Func<FirebaseManager, FirebaseQuery>, string> Chains => new()
    {
        { "ranking query", f => f.GetAllData("Leaderboard").OrderBy("Level_Easy").LimitToLast(50), "/Leaderboard.json?orderBy=%22Level_Easy%22&limitToLast=50" },
        { "one record", f => f.GetDataById("Leaderboard", "p1"), "/Leaderboard/p1.json" },
        { "number equality has no quotes", f => f.GetAllData("T").OrderBy("Level_Hard").EqualTo(5), "/T.json?orderBy=%22Level_Hard%22&equalTo=5" },
        { "text equality is quoted", f => f.GetAllData("T").OrderBy("UserName").EqualTo("5"), "/T.json?orderBy=%22UserName%22&equalTo=%225%22" },
        { "first filter after a table with '?' still opens the query", f => f.GetAllData("a?b").LimitToFirst(3), "/a%3Fb.json?limitToFirst=3" },
        { "an id with '?' and '&' stays in its segment", f => f.GetDataById("T", "x?y&z").LimitToLast(1), "/T/x%3Fy%26z.json?limitToLast=1" },
        { "blanks inside a key are kept", f => f.GetDataById("T", " p 1 "), "/T/%20p%201%20.json" },
        { "non-ASCII id", f => f.GetDataById("T", "Zoë"), "/T/Zo%C3%AB.json" },
        { "an element cannot add a parameter", f => f.GetAllData("T").OrderBy("a\"&auth=x"), "/T.json?orderBy=%22a%5C%22%26auth%3Dx%22" },
        { "special order keys", f => f.GetAllData("T").OrderBy("$key").LimitToFirst(2), "/T.json?orderBy=%22%24key%22&limitToFirst=2" },
        { "a new chain replaces the old one", f => f.GetAllData("A").LimitToLast(1).GetAllData("B"), "/B.json" },
        { "a good table after a refused one", f => f.GetAllData("a.b").GetAllData("C"), "/C.json" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Builder_encodes_every_piece_and_opens_the_query_once(string name, Func<FirebaseManager, FirebaseQuery> chain, string expected)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, "null"));
        var built = chain(FirebaseManager.Instance);
        // Asserted before the path, so a chain that is refused by mistake fails under its own
        // name.
        Assert.True(built.RefusedBecause is null, name);
        Assert.Equal(expected, built.RequestPath);
    }

    [Fact]
    public void Get_sends_the_built_url_below_the_trimmed_base_and_hands_over_the_body()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{\"a\":1}");
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = "  http://db.test/root/  " });
        (int Result, string Text)? answer = null;
        var fm = FirebaseManager.Instance;
        var query = fm.GetAllData("Leaderboard").OrderBy("Level_Easy").LimitToLast(50);
        // Build only makes the routine and StartRoutine runs it; StartBuild, used in other tests,
        // does both.
        fm.StartRoutine(query.Build((r, t) => answer = (r, t)));
        host.Pump(() => answer is not null);

        Assert.Equal((1, "{\"a\":1}"), answer);
        var request = Assert.Single(http.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("http://db.test/root/Leaderboard.json?orderBy=%22Level_Easy%22&limitToLast=50", request.Url);
        Assert.True(host.Engine.Log.Contains("GetCompleat complete!"));
    }

    /// <summary>
    /// A body of "null" or an empty one with status 200 counts as success and is passed on
    /// unchanged. On an error status the caller gets the status line and not the body, so "oops"
    /// never reaches it.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "null", 1, "null")]
    [InlineData(HttpStatusCode.OK, "", 1, "")]
    [InlineData(HttpStatusCode.Unauthorized, "{\"error\":\"Permission denied\"}", 0, "HTTP/1.1 401 Unauthorized")]
    [InlineData(HttpStatusCode.InternalServerError, "oops", 0, "HTTP/1.1 500 Internal Server Error")]
    public void Get_reports_success_with_the_body_and_errors_with_their_description(HttpStatusCode status, string body, int result, string text)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(status, body));
        (int, string)? answer = null;
        FirebaseManager.Instance.GetAllData("Config").StartBuild((r, t) => answer = (r, t));
        host.Pump(() => answer is not null);

        Assert.Equal((result, text), answer);
        // Failures must also be in the log, with the same text.
        if (result == 0) Assert.True(host.Engine.Log.Contains(text));
    }

    [Fact]
    public void Get_reports_a_network_failure()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline());
        (int, string)? answer = null;
        FirebaseManager.Instance.GetAllData("Config").StartBuild((r, t) => answer = (r, t));
        host.Pump(() => answer is not null);

        Assert.Equal(0, answer!.Value.Item1);
        // The exception's message has to be somewhere in the text; the exact wording around it is
        // left open.
        Assert.Contains("No route to host", answer.Value.Item2);
    }

    [Fact]
    public void A_request_gives_up_after_the_configured_time_out()
    {
        // The reply waits on the request's cancellation token alone, so only the client giving up
        // can end it, and the line after the delay is not reached.
        var http = new FakeHttpHandler(async (_, ct) =>
        {
            await Task.Delay(Timeout.Infinite, ct);
            return FakeHttpHandler.Reply(HttpStatusCode.OK, "late");
        });
        // 0.2 seconds is far below both the 3000 ms pump limit and the ten-second fallback, so the
        // test passes only if the setting is really applied.
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { [FirebaseManager.TimeoutSetting] = "0.2" });
        (int, string)? answer = null;
        FirebaseManager.Instance.GetAllData("Config").StartBuild((r, t) => answer = (r, t));
        host.Pump(() => answer is not null, timeoutMs: 3000);

        Assert.Equal((0, "Request timeout"), answer);
    }

    /// <summary>
    /// Empty text, the characters . $ # [ ] and /, and control characters are refused outright.
    /// Characters such as ? and &amp; are allowed in a key and get escaped, as the chains above
    /// show.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a.b")]
    [InlineData("a$b")]
    [InlineData("a#b")]
    [InlineData("a[b")]
    [InlineData("a]b")]
    [InlineData("a/b")]
    [InlineData("../x")]
    [InlineData("a\nb")]
    [InlineData("a\u0000b")]
    [InlineData("a\u007fb")]
    public void Keys_the_database_cannot_hold_are_refused_without_a_request(string key)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        var fm = FirebaseManager.Instance;
        // Each callback adds a label to its answer, so one list shows which of the calls replied.
        var answers = new List<string>();

        fm.GetAllData(key).OrderBy("Level_Easy").StartBuild((r, t) => answers.Add($"table {r} {t}"));
        fm.GetDataById("Leaderboard", key).StartBuild((r, t) => answers.Add($"id {r} {t}"));
        fm.SaveData(new LeaderConfig(), "Leaderboard", key, r => answers.Add($"save-id {r}"));
        fm.SaveData(new LeaderConfig(), key, "p1", r => answers.Add($"save-table {r}"));
        // SendData has no callback, so five calls give four answers. Its refusal can be seen only
        // in the log and in the absence of a request.
        fm.SendData(new LeaderConfig(), "Leaderboard", key);
        host.Pump(() => answers.Count == 4);
        host.Settle();

        Assert.Empty(http.Requests);
        // Sorted first, because the order in which the callbacks run is not what is tested. Gets
        // carry the reason in their text; saves report only 0.
        Assert.Collection(answers.Order(),
            a => Assert.Equal("id 0 request refused: " + DatabaseKey.Problem(key), a),
            a => Assert.Equal("save-id 0", a),
            a => Assert.Equal("save-table 0", a),
            a => Assert.Equal("table 0 request refused: " + DatabaseKey.Problem(key), a));
        Assert.True(host.Engine.Log.Contains("write refused: " + DatabaseKey.Problem(key)));
    }

    /// <summary>
    /// The limit counts UTF-8 bytes and not characters, so the second assertion repeats the check
    /// with a two-byte letter.
    /// </summary>
    [Theory]
    [InlineData(768, true)]
    [InlineData(769, false)]
    public void Keys_are_limited_to_768_bytes(int length, bool accepted)
    {
        Assert.Equal(accepted, DatabaseKey.Problem(new string('k', length)) is null);
        // For 768 this makes 384 letters, or 768 bytes, just within the limit; for 769 it makes
        // 385 letters, or 770 bytes, just over it.
        Assert.Equal(accepted, DatabaseKey.Problem(new string('é', (length + 1) / 2)) is null); // two bytes each
    }

    [Fact]
    public void A_chain_that_never_chose_a_node_is_refused()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, "{}"));
        // The chain starts with a filter, so no table or record was ever named.
        var fm = FirebaseManager.Instance.OrderBy("Level_Easy");
        Assert.NotNull(fm.RefusedBecause);
        // A refused query has an empty path and not null, so reading it does no harm.
        Assert.Equal("", fm.RequestPath);
    }

    [Fact]
    public void Save_puts_the_record_as_compact_json_at_table_and_id()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        var record = new LeaderConfig { FbId = "p1", UserName = "Ann", CountryCode = "VN", Level_Easy = 3, Time_Easy = 12.5f };
        int? answer = null;
        // The key "p 1" differs on purpose from the record's FbId "p1": the URL must follow the
        // key argument, with its blank escaped as %20.
        FirebaseManager.Instance.SaveData(record, "Leaderboard", "p 1", r => answer = r);
        host.Pump(() => answer is not null);

        Assert.Equal(1, answer);
        var request = Assert.Single(http.Requests);
        Assert.Equal("PUT", request.Method);
        Assert.Equal("http://db.test/Leaderboard/p%201.json", request.Url);
        // The body is exactly what ToJson gives, with no wrapper around it.
        Assert.Equal(record.ToJson(), request.Body);
        Assert.True(host.Engine.Log.Contains("Upload complete!"));
    }

    [Theory]
    [InlineData(HttpStatusCode.Unauthorized)]
    [InlineData(HttpStatusCode.BadRequest)]
    public void A_refused_write_reports_failure(HttpStatusCode status)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(status, "{\"error\":\"Permission denied\"}"));
        int? answer = null;
        FirebaseManager.Instance.SaveData(new LeaderConfig(), "Leaderboard", "p1", r => answer = r);
        host.Pump(() => answer is not null);

        Assert.Equal(0, answer);
        // The completion line is written for a stored record only; a refused one must not leave it
        // in the log.
        Assert.False(host.Engine.Log.Contains("Upload complete!"));
    }

    [Fact]
    public void A_null_record_is_never_written_because_it_would_delete_the_node()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "null");
        using var host = OnlineHost.Create(http);
        int? answer = null;
        // In this database a PUT of null removes the node, so the client has to answer 0 before
        // anything is sent.
        FirebaseManager.Instance.SaveData<LeaderConfig?>(null, "Leaderboard", "p1", r => answer = r);
        host.Pump(() => answer is not null);

        Assert.Equal(0, answer);
        Assert.Empty(http.Requests);
    }

    [Fact]
    public void SendData_puts_without_waiting_or_calling_back()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        FirebaseManager.Instance.SendData(new LeaderConfig { FbId = "p1" }, "Leaderboard", "p1");
        // No callback exists to wait for, so the recorded request is the signal.
        host.Pump(() => http.Requests.Count == 1);
        // Gives the reply time to come back, so the missing completion line means that it is not
        // reported, not that it is still on its way.
        host.Settle(50);

        Assert.Equal("PUT", http.Requests[0].Method);
        Assert.False(host.Engine.Log.Contains("Upload complete!"));
    }

    [Fact]
    public void Requests_wait_for_an_endpoint_that_arrives_later_without_holding_up_frames()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = "embedded" });
        // Keeps the client's continuation off the call to SetResult below, so the request goes on
        // as it would when a service starts on its own.
        var started = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        DatabaseEndpoint.For(host.Engine).Set(started.Task);
        (int, string)? answer = null;
        FirebaseManager.Instance.GetAllData("Config").StartBuild((r, t) => answer = (r, t));

        var before = host.Engine.Clock.FrameCount;
        host.Frames(30);
        // Exactly 30 frames have passed, so the pending address did not stall the loop, and the
        // request was neither sent nor failed meanwhile.
        Assert.Equal(before + 30, host.Engine.Clock.FrameCount);
        Assert.Empty(http.Requests);
        Assert.Null(answer);

        // The address ends in a slash, and the expected URL still has a single one before
        // Config.json.
        started.SetResult("http://127.0.0.1:40000/");
        host.Pump(() => answer is not null);
        Assert.Equal((1, "{}"), answer);
        Assert.Equal("http://127.0.0.1:40000/Config.json", Assert.Single(http.Requests).Url);
    }

    [Fact]
    public void An_endpoint_made_on_first_need_starts_with_the_first_request_and_only_once()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = "embedded" });
        // Counts runs of the start function, which must be put off until a request needs the
        // address and must then be shared.
        var starts = 0;
        DatabaseEndpoint.For(host.Engine).SetOnFirstNeed(() =>
        {
            starts++;
            return Task.FromResult("http://127.0.0.1:40000");
        });
        // Idle frames alone must not start the service.
        host.Frames(30);
        Assert.Equal(0, starts);

        var answers = 0;
        FirebaseManager.Instance.GetAllData("Config").StartBuild((_, _) => answers++);
        // Made before any frame is pumped after the first, so both requests need the address at
        // about the same time; the second must not start the service again.
        FirebaseManager.Instance.GetAllData("Leaderboard").StartBuild((_, _) => answers++);
        host.Pump(() => answers == 2);

        Assert.Equal(1, starts);
        Assert.Equal(2, http.Requests.Count);
        Assert.All(http.Requests, r => Assert.StartsWith("http://127.0.0.1:40000/", r.Url));
    }

    /// <summary>
    /// Setting, start failure and the beginning of the reason. The cases are: embedded with no
    /// address set, a scheme that is not HTTP, an address with a query, a start that failed, and
    /// switched off. " OFF " shows that blanks and case are ignored.
    /// </summary>
    [Theory]
    [InlineData("embedded", null, "the embedded database service is not running")]
    [InlineData("ftp://db.test", null, "Database:Url is not a database address")]
    [InlineData("http://db.test/?auth=secret-token", null, "Database:Url is not a database address")]
    [InlineData("embedded", "boom", "the database service did not start: boom")]
    [InlineData("off", null, "Database:Url is off")]
    [InlineData(" OFF ", null, "Database:Url is off")]
    public void Without_a_usable_endpoint_requests_fail_and_say_why(string setting, string? startFailure, string why)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = setting });
        // Without a start failure the endpoint is left as the setting made it.
        if (startFailure is not null) DatabaseEndpoint.For(host.Engine).Set(Task.FromException<string>(new IOException(startFailure)));
        (int, string)? answer = null;
        FirebaseManager.Instance.GetAllData("Config").StartBuild((r, t) => answer = (r, t));
        host.Pump(() => answer is not null);

        Assert.Equal(0, answer!.Value.Item1);
        Assert.StartsWith(why, answer.Value.Item2);
        Assert.Empty(http.Requests);
        // One case carries a secret in its address; the reason may name the setting but must not
        // repeat its value in the log.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void The_time_out_setting_falls_back_to_ten_seconds_when_unusable()
    {
        // A negative time cannot be used as a limit, so -3 gives 10 and not an immediate time out.
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, "{}"), new Dictionary<string, string?> { [FirebaseManager.TimeoutSetting] = "-3" });
        Assert.Equal(10f, FirebaseManager.Instance.RequestTimeoutSeconds);
    }

    [Fact]
    public void Two_queries_built_at_the_same_time_keep_their_own_filters()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        var fm = FirebaseManager.Instance;
        var answers = 0;

        // Two screens interleave their chains, and one keeps a query to send later.
        var easy = fm.GetAllData("Leaderboard");
        // Starts while the easy query is still without filters, and is ordered before that one is
        // continued below.
        var hard = fm.GetAllData("Leaderboard").OrderBy("Level_Hard");
        var easyTop = easy.OrderBy("Level_Easy").LimitToLast(50);
        var hardTop = hard.LimitToLast(3);
        var record = fm.GetDataById("Leaderboard", "p1");
        // Adds the result and not 1, so the sum reaches 3 only when all three requests succeed; a
        // failure adds 0 and the pump never sees its condition met.
        hardTop.StartBuild((r, _) => answers += r);
        // Built and never started, between two starts: it must neither send anything nor disturb
        // the queries already held.
        fm.GetAllData("Config").OrderBy("$key");
        easyTop.StartBuild((r, _) => answers += r);
        record.StartBuild((r, _) => answers += r);
        host.Pump(() => answers == 3);

        // Extending a query leaves the one it came from as it was, so easy still has no filter and
        // hard has no limit.
        Assert.Equal("/Leaderboard.json", easy.RequestPath);
        Assert.Equal("/Leaderboard.json?orderBy=%22Level_Hard%22", hard.RequestPath);
        // Sorted by character code to be free of the sending order: "." comes before "/", which
        // puts the single record last, and Level_Easy comes before Level_Hard.
        Assert.Equal(
            [
                "http://db.test/Leaderboard.json?orderBy=%22Level_Easy%22&limitToLast=50",
                "http://db.test/Leaderboard.json?orderBy=%22Level_Hard%22&limitToLast=3",
                "http://db.test/Leaderboard/p1.json",
            ],
            http.Requests.Select(r => r.Url).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_query_is_a_value_equal_to_another_that_asks_for_the_same()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, "{}"));
        var fm = FirebaseManager.Instance;

        // Two separate chains with the same steps; they must compare by content and not by
        // reference.
        var a = fm.GetAllData("T").OrderBy("Level_Easy");
        var b = fm.GetAllData("T").OrderBy("Level_Easy");

        Assert.Equal(a, b);
        // LimitToFirst returns another value and leaves a alone, which is why a still has the same
        // path as b on the next line.
        Assert.NotEqual(a, a.LimitToFirst(1));
        Assert.Equal(a.RequestPath, b.RequestPath);
    }
}
