using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Xunit;

namespace Pillfall.Game.Tests.Online;

public class GameFirebaseConfigTests
{
    private const string EasyQuery = "/Leaderboard.json?orderBy=%22Level_Easy%22&limitToLast=50";

    private static List<LeaderConfig> FetchEasy(HeadlessHost host)
    {
        (int Result, List<LeaderConfig>? List)? answer = null;
        GameFirebaseConfig.Instance.GetHighRankAllEasy((r, l) => answer = (r, l));
        host.Pump(() => answer is not null);
        Assert.Equal(1, answer!.Value.Result);
        return answer.Value.List!;
    }

    public static TheoryData<string, string, string> Orders => new()
    {
        { "higher level first, equal levels by less time", LeaderboardFixture.Easy(("a", 5, 9f), ("b", 5, 3f), ("c", 7, 20f)), "c b a" },
        { "full ties keep the reply's order", LeaderboardFixture.Easy(("z", 5, 3f), ("a", 5, 3f), ("m", 5, 3f), ("top", 6, 99f)), "top z a m" },
        { "many full ties keep the reply's order", LeaderboardFixture.Ranking(40, i => i % 3), string.Join(' ', Enumerable.Range(0, 40).OrderByDescending(i => i % 3).Select(i => $"r{i}")) },
        { "absent records are dropped", LeaderboardFixture.Easy(("a", null, 0f), ("b", 1, 1f), ("c", null, 0f)), "b" },
        { "only absent records", LeaderboardFixture.Easy(("a", null, 0f)), "" },
        { "an object with no members", "{}", "" },
        { "fractional times", LeaderboardFixture.Easy(("slow", 2, 10.25f), ("fast", 2, 10.125f)), "fast slow" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_fresh_ranking_is_ordered_by_level_then_time_and_keeps_reply_order_on_ties(string name, string reply, string expected)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, reply);
        using var host = OnlineHost.Create(http);
        var list = FetchEasy(host);
        Assert.True(expected == string.Join(' ', list.Select(r => r.FbId)), name);
        Assert.Equal(EasyQuery, Assert.Single(http.Requests).PathAndQuery);
    }

    public static TheoryData<string, string, string> PartlyUnreadable => new()
    {
        { "a level written as a decimal", "{\"a\":{\"FbId\":\"a\",\"Level_Easy\":5.0},\"b\":{\"FbId\":\"b\",\"Level_Easy\":2}}", "b" },
        { "a level as text", "{\"a\":{\"FbId\":\"a\",\"Level_Easy\":3},\"b\":{\"Level_Easy\":\"many\"},\"c\":{\"FbId\":\"c\",\"Level_Easy\":4}}", "c a" },
        { "a record that is a number", "{\"a\":7,\"b\":{\"FbId\":\"b\",\"Level_Easy\":1}}", "b" },
    };

    [Theory]
    [MemberData(nameof(PartlyUnreadable))]
    public void A_record_that_cannot_be_read_is_skipped_and_logged_and_the_rest_are_ranked(string name, string reply, string expected)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, reply));
        var list = FetchEasy(host);
        (int, LeaderConfig?)? top = null;
        GameFirebaseConfig.Instance.GetRankTop((r, l) => top = (r, l));
        host.Pump(() => top is not null);

        Assert.True(expected == string.Join(' ', list.Select(r => r.FbId)), name);
        Assert.Equal((1, expected.Split(' ')[0]), (top!.Value.Item1, top.Value.Item2?.FbId));
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.StartsWith("leaderboard record ", StringComparison.Ordinal) && e.Message.Contains("skipped", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, "null")]
    [InlineData(HttpStatusCode.OK, "")]
    [InlineData(HttpStatusCode.OK, "not json")]
    [InlineData(HttpStatusCode.OK, "[{\"FbId\":\"a\"}]")]
    [InlineData(HttpStatusCode.OK, "{\"a\":5}")]
    [InlineData(HttpStatusCode.OK, "{\"a\":{\"Level_Easy\":\"many\"}}")]
    [InlineData(HttpStatusCode.OK, "{\"error\":\"Permission denied\"}")]
    [InlineData(HttpStatusCode.Unauthorized, "{\"error\":\"Permission denied\"}")]
    public void Replies_that_are_not_records_fail_both_queries(HttpStatusCode status, string reply)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(status, reply));
        (int, LeaderConfig?)? top = null;
        (int, List<LeaderConfig>?)? list = null;
        GameFirebaseConfig.Instance.GetRankTop((r, l) => top = (r, l));
        GameFirebaseConfig.Instance.GetHighRankAllHard((r, l) => list = (r, l));
        host.Pump(() => top is not null && list is not null);

        Assert.Equal((0, (LeaderConfig?)null), top);
        Assert.Equal((0, (List<LeaderConfig>?)null), list);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"a\":null}")]
    public void The_top_player_of_an_empty_board_is_none(string reply)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, reply));
        (int, LeaderConfig?)? top = null;
        GameFirebaseConfig.Instance.GetRankTop((r, l) => top = (r, l));
        host.Pump(() => top is not null);
        Assert.Equal((0, (LeaderConfig?)null), top);
    }

    [Theory]
    [InlineData(TYPE_MODE.EASY, "Level_Easy")]
    [InlineData(TYPE_MODE.HARD, "Level_Hard")]
    [InlineData(TYPE_MODE.HARDEST, "Level_Hardest")]
    public void The_top_player_query_orders_by_the_chosen_mode_in_the_configured_table(TYPE_MODE mode, string key)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{\"p\":{\"FbId\":\"p\",\"Level_Hardest\":3}}");
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { [GameFirebaseConfig.TableSetting] = "Scores" });
        GameFirebaseConfig.TypeMode = mode;
        (int, LeaderConfig?)? top = null;
        GameFirebaseConfig.Instance.GetRankTop((r, l) => top = (r, l));
        host.Pump(() => top is not null);

        Assert.Equal(1, top!.Value.Item1);
        Assert.Equal("p", top.Value.Item2!.FbId);
        Assert.Equal($"/Scores.json?orderBy=%22{key}%22&limitToLast=50", Assert.Single(http.Requests).PathAndQuery);
    }

    [Fact]
    public void A_mode_changed_while_the_top_query_is_out_gets_the_answer()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reply = "{\"a\":{\"FbId\":\"a\",\"Level_Easy\":9,\"Level_Hard\":1},\"b\":{\"FbId\":\"b\",\"Level_Easy\":1,\"Level_Hard\":5}}";
        var http = new FakeHttpHandler(async (_, _) =>
        {
            await release.Task;
            return FakeHttpHandler.Reply(HttpStatusCode.OK, reply);
        });
        using var host = OnlineHost.Create(http);
        (int, LeaderConfig?)? top = null;
        GameFirebaseConfig.Instance.GetRankTop((r, l) => top = (r, l));
        host.Pump(() => http.Requests.Count == 1);
        GameFirebaseConfig.TypeMode = TYPE_MODE.HARD;
        release.SetResult();
        host.Pump(() => top is not null);

        Assert.Equal(EasyQuery, http.Requests[0].PathAndQuery);
        Assert.Equal("b", top!.Value.Item2!.FbId);

        (int, List<LeaderConfig>?)? hard = null;
        GameFirebaseConfig.Instance.GetHighRankAllHard((r, l) => hard = (r, l));
        Assert.Equal(new[] { "b", "a" }, hard!.Value.Item2!.Select(r => r.FbId));
        Assert.Single(http.Requests); // the hard list was cached by that answer

        (int, List<LeaderConfig>?)? easy = null;
        GameFirebaseConfig.Instance.GetHighRankAllEasy((r, l) => easy = (r, l));
        host.Pump(() => easy is not null);
        Assert.Equal(2, http.Requests.Count); // the easy list never was
    }

    [Fact]
    public void A_cached_list_is_answered_without_a_query_and_is_replaced_by_the_next_top_answer()
    {
        var replies = new Queue<string>([LeaderboardFixture.Easy(("a", 3, 1f)), LeaderboardFixture.Easy(("b", 8, 1f), ("c", 2, 1f))]);
        var http = new FakeHttpHandler((_, _) => Task.FromResult(FakeHttpHandler.Reply(HttpStatusCode.OK, replies.Dequeue())));
        using var host = OnlineHost.Create(http);

        var first = FetchEasy(host);
        var again = FetchEasy(host);
        Assert.Same(first, again);
        Assert.Single(http.Requests);

        (int, LeaderConfig?)? top = null;
        GameFirebaseConfig.Instance.GetRankTop((r, l) => top = (r, l));
        host.Pump(() => top is not null);
        Assert.Equal(new[] { "b", "c" }, FetchEasy(host).Select(r => r.FbId));
        Assert.Equal(2, http.Requests.Count);
    }

    [Theory]
    [InlineData("me", 7, 99f, "me:7:99 x:6:10")]   // a higher level is taken with its own time: one result
    [InlineData("me", 5, 20f, "x:6:10 me:5:20")]   // same level in less time: the time is taken
    [InlineData("me", 5, 80f, "x:6:10 me:5:50")]   // same level, slower: unchanged
    [InlineData("me", 3, 1f, "x:6:10 me:5:50")]    // a lower level: unchanged
    [InlineData("new", 6, 5f, "new:6:5 x:6:10 me:5:50")] // not listed: added and ranked
    [InlineData("ME", 1, 1f, "x:6:10 me:5:50 ME:1:1")]  // ids compare case-sensitively
    public void A_cached_list_is_refreshed_with_the_own_record(string ownId, int ownLevel, float ownTime, string expected)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, LeaderboardFixture.Easy(("me", 5, 50f), ("x", 6, 10f)));
        using var host = OnlineHost.Create(http);
        FetchEasy(host);
        DataManager.SetMeLeader(new LeaderConfig { FbId = ownId, Level_Easy = ownLevel, Time_Easy = ownTime });

        var refreshed = FetchEasy(host);
        Assert.Equal(expected, string.Join(' ', refreshed.Select(r => $"{r.FbId}:{r.Level_Easy}:{r.Time_Easy}")));
        Assert.Equal(refreshed, FetchEasy(host)); // a second refresh finds the own record and changes nothing
        Assert.Single(http.Requests);
    }

    [Fact]
    public void Without_an_own_record_the_cached_list_comes_back_unchanged()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, LeaderboardFixture.Easy(("a", 1, 1f)));
        using var host = OnlineHost.Create(http);
        var first = FetchEasy(host);
        Assert.Same(first, FetchEasy(host));
        Assert.Single(http.Requests);
    }

    [Theory]
    [InlineData(1, "r0", null)]      // the own record ranks last and is itself cut (null: the own record went)
    [InlineData(500, "me", "r49")]   // the own record tops the list and the last one goes
    [InlineData(75, "r0", "r49")]    // in the middle
    [InlineData(51, "r0", null)]     // level with the last one, and listed after it
    public void A_full_list_gaining_the_own_record_drops_its_last(int ownLevel, string expectedFirst, string? expectedGone)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, LeaderboardFixture.Ranking(50, i => 100 - i)));
        Assert.Equal(50, FetchEasy(host).Count);
        DataManager.SetMeLeader(new LeaderConfig { FbId = "me", Level_Easy = ownLevel, Time_Easy = 1 });

        var refreshed = FetchEasy(host);
        Assert.Equal(GameFirebaseConfig.NUMBER_PLAY, refreshed.Count);
        Assert.Equal(expectedFirst, refreshed[0].FbId);
        Assert.Equal(expectedGone is not null, refreshed.Any(r => r.FbId == "me"));
        if (expectedGone is not null) Assert.DoesNotContain(refreshed, r => r.FbId == expectedGone);
    }

    [Theory]
    [InlineData("stored-id", true)]
    [InlineData("", false)]
    public void SendScore_keeps_the_record_and_uploads_it_only_with_a_stored_id(string storedId, bool uploaded)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        if (storedId.Length > 0) DataManager.SetFbId(storedId);
        GameFirebaseConfig.TypeMode = TYPE_MODE.HARD;
        var leader = new LeaderConfig { FbId = "fb-other", UserName = "Ann", CountryCode = "VN", Level_Easy = 4, Time_Easy = 40, Level_Hard = 7, Time_Hard = 70.5f, Level_Hardest = 1, Time_Hardest = 9 };

        GameFirebaseConfig.Instance.SendScore(leader);
        if (uploaded) host.Pump(() => host.Engine.Log.Contains("Upload complete!"));
        else host.Settle();

        Assert.Equal(leader, DataManager.GetMeLeader());
        if (!uploaded)
        {
            Assert.Empty(http.Requests);
            return;
        }
        var put = Assert.Single(http.Requests);
        Assert.Equal("PUT", put.Method);
        Assert.Equal("/Leaderboard/stored-id.json", put.PathAndQuery);
        Assert.Equal(leader.ToJson(), put.Body); // all three modes as the own record holds them
    }

    [Theory]
    [InlineData(6, 99f, true)]
    [InlineData(5, 20f, true)]
    [InlineData(5, 30f, false)]
    [InlineData(5, 40f, false)]
    [InlineData(4, 1f, false)]
    public void SendScore_against_a_best_record_sends_only_a_better_result(int level, float time, bool sent)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        DataManager.SetFbId("p1");
        var best = new LeaderConfig { FbId = "p1", Level_Easy = 5, Time_Easy = 30, Level_Hard = 2 };
        host.Engine.Prefs.SetString(DataManager.BEST_LEADER, best.ToJson());
        var leader = new LeaderConfig { FbId = "p1", Level_Easy = level, Time_Easy = time };

        GameFirebaseConfig.Instance.SendScore(leader);
        if (sent) host.Pump(() => host.Engine.Log.Contains("Upload complete!"));
        else host.Settle();

        if (!sent)
        {
            Assert.Empty(http.Requests);
            Assert.Null(DataManager.GetMeLeader());
            return;
        }
        Assert.Equal(leader.ToJson(), Assert.Single(http.Requests).Body);
        var kept = DataManager.GetMeLeader()!;
        Assert.Equal((level, time, 2), (kept.Level_Easy, kept.Time_Easy, kept.Level_Hard));
    }

    [Fact]
    public void SaveScore_without_a_stored_id_neither_writes_nor_calls_back()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        var called = false;
        GameFirebaseConfig.Instance.SaveScore(new LeaderConfig { FbId = "p1" }, _ => called = true);
        host.Settle();
        Assert.False(called);
        Assert.Empty(http.Requests);
    }
}
