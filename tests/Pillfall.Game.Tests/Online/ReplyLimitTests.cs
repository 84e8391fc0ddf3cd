using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Tests.Config;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Online;

/// <summary>Every reply the game reads has a limit fit for it, and a reply past it is a failed reply.</summary>
public class ReplyLimitTests
{
    // Far past every limit, so a caller that reads on regardless shows it, yet a bounded test.
    private const long GiveUpAfter = 64L * 1024 * 1024;

    /// <summary>Starts the caller's request; the function it returns says whether the caller has its answer, and that it was a failure.</summary>
    public delegate Func<bool?> Caller(HeadlessHost host);

    public static TheoryData<string, Caller, long> Callers => new()
    {
        {
            "a ranking of 50",
            _ =>
            {
                (int Result, List<LeaderConfig>? List)? answer = null;
                GameFirebaseConfig.Instance.GetHighRankAllEasy((r, l) => answer = (r, l));
                return () => answer is null ? null : answer.Value is (0, null);
            },
            GameFirebaseConfig.RankingReplyBytes
        },
        {
            "the best player",
            _ =>
            {
                (int Result, LeaderConfig? Top)? answer = null;
                GameFirebaseConfig.Instance.GetRankTop((r, l) => answer = (r, l));
                return () => answer is null ? null : answer.Value is (0, null);
            },
            GameFirebaseConfig.RankingReplyBytes
        },
        {
            "the remote configuration",
            _ =>
            {
                (int Result, string Text)? answer = null;
                GameFirebaseConfig.Instance.GetConfigGame((r, t) => answer = (r, t));
                return () => answer is null ? null : answer.Value.Result == 0;
            },
            GameFirebaseConfig.ConfigReplyBytes
        },
        {
            "the country lookup",
            _ =>
            {
                var state = new SceneObject("run state").AddComponent<FakeRunState>();
                var routine = CountryLookup.GetCountryCode(state, state);
                return () => routine.IsRunning ? null : state.CountyCode is null;
            },
            CountryLookup.MaxReplyBytes
        },
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public void An_endless_reply_is_read_to_the_callers_limit_and_no_further_and_fails(string name, Caller caller, long limit)
    {
        var body = new EndlessStream(GiveUpAfter);
        var http = new FakeHttpHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body) }));
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { [CountryLookup.SettingKey] = "http://geo.test/" });

        var failed = caller(host);
        host.Pump(() => failed() is not null, timeoutMs: 60_000);

        Assert.True(failed() == true, name + ": the caller took the reply as an answer");
        Assert.Single(http.Requests);
        Assert.InRange(body.BytesRead, 0, limit + 1);
        Assert.True(host.Engine.Log.Contains($"Body exceeds {limit} bytes"), name + ": the log does not name the limit");
    }
}
