using System.Net;
using System.Text;
using Pillfall.Engine.Input;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Screens;
using Pillfall.Game.Tests.Online;
using Pillfall.RealtimeDb;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class BestPlayerTests
{
    // A whole record, as the database's rules want it: the given mode's level, the others at 0.
    private static string Record(string id, string name, string mode, int level, string country = "FI")
    {
        int L(string m) => m == mode ? level : 0;
        return $"{{\"CountryCode\":\"{country}\",\"FbId\":\"{id}\",\"UserName\":\"{name}\",\"Level_Easy\":{L("Easy")},\"Time_Easy\":12.5," +
               $"\"Level_Hard\":{L("Hard")},\"Time_Hard\":12.5,\"Level_Hardest\":{L("Hardest")},\"Time_Hardest\":12.5}}";
    }

    private static PanelMode Panel(MenuHost m) => m.FindAny("ModePanel")!.GetComponent<PanelMode>()!;

    [Fact]
    public void A_reply_for_a_mode_the_panel_has_left_is_dropped_not_shown_or_kept_as_the_new_modes()
    {
        var easyReply = new TaskCompletionSource<HttpResponseMessage>();
        var http = new FakeHttpHandler((r, _) =>
            r.PathAndQuery.Contains("Level_Easy", StringComparison.Ordinal) ? easyReply.Task
            : r.PathAndQuery.Contains("Level_Hard", StringComparison.Ordinal)
                ? Task.FromResult(FakeHttpHandler.Reply(HttpStatusCode.OK, $"{{\"b\":{Record("b", "Bob", "Hard", 9)}}}"))
                : Task.FromResult(FakeHttpHandler.Reply(HttpStatusCode.NotFound, "null")));
        using var m = MenuHost.Start(http: new HttpClient(http), settings: new Dictionary<string, string?> { ["Database:Url"] = OnlineHost.DatabaseUrl }).Settle();

        m.Tap(Key.D1);
        m.Host.Seconds(0.6f);
        m.Tap(Key.Escape);
        m.Tap(Key.D2);
        m.Host.Seconds(0.6f);
        m.Host.Pump(() => Panel(m).ShownTop is not null);
        Assert.Equal("Bob", Panel(m).ShownTop!.UserName);

        easyReply.SetResult(FakeHttpHandler.Reply(HttpStatusCode.OK, $"{{\"a\":{Record("a", "Ann", "Easy", 30)}}}"));
        m.Host.Pump(() => m.Engine.Log.Contains("[PanelMode] dropped the best player of EASY"));

        Assert.Equal("Bob", Panel(m).ShownTop!.UserName);
        Assert.Equal("Bob", m.Text("TextName"));
        // What is kept as HARD's ranking is HARD's own; asking again needs no request.
        var requests = http.Requests.Count;
        List<LeaderConfig>? hard = null;
        GameFirebaseConfig.Instance.GetHighRankAllHard((_, list) => hard = list);
        Assert.Equal("Bob", hard![0].UserName);
        Assert.Equal(requests, http.Requests.Count);
    }

    [Fact]
    public async Task The_panel_asks_the_local_leaderboard_for_the_modes_best_player_and_hands_it_with_its_country_to_the_tiles()
    {
        var dir = Directory.CreateTempSubdirectory("pillfall-best-").FullName;
        await using var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = dir });
        var baseUrl = server.BaseUri.ToString().TrimEnd('/');
        using (var client = new HttpClient())
        {
            foreach (var (id, body) in new[] { ("p1", Record("p1", "Mira", "Hard", 12, "SE")), ("p2", Record("p2", "Otto", "Hard", 4)), ("p3", Record("p3", "Eve", "Easy", 40)) })
            {
                // Each record is written by its owner, as the shipped rules ask.
                using var request = new HttpRequestMessage(HttpMethod.Put, $"{baseUrl}/Leaderboard/{id}.json") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.IssueToken(id));
                var put = await client.SendAsync(request);
                Assert.True(put.IsSuccessStatusCode, await put.Content.ReadAsStringAsync());
            }
        }
        try
        {
            using var m = MenuHost.Start(settings: new Dictionary<string, string?> { ["Database:Url"] = baseUrl }).Settle();
            m.Tap(Key.D2);
            // The panel shows it is loading once it has grown in, until the real service answers (however quickly).
            m.Host.Pump(() => Panel(m).isLoading);
            m.Host.Pump(() => !Panel(m).isLoading);

            Assert.Equal("Mira", Panel(m).ShownTop!.UserName);
            Assert.Equal("Mira", m.Text("TextName"));
            var flag = m.Find("CountryTop").GetComponent<CountryItem>()!.imageCountry!;
            Assert.Same(m.Engine.Resources.Load("Flags/SE"), flag.Sprite);

            m.Tap(Key.Escape);
            Assert.Null(Panel(m).ShownTop);
            Assert.Equal("Unknown", m.FindAny("TextName")!.GetComponent<Pillfall.Engine.UI.Label>()!.Text);
            Assert.Same(m.Engine.Resources.Load(CountryItem.UnknownFlag), flag.Sprite);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_failed_query_leaves_the_tiles_as_they_were()
    {
        using var m = MenuHost.Start(http: new HttpClient(FakeHttpHandler.Offline()),
            settings: new Dictionary<string, string?> { ["Database:Url"] = OnlineHost.DatabaseUrl }).Settle();

        m.Tap(Key.D3);
        m.Host.Seconds(0.6f);
        m.Host.Pump(() => !Panel(m).isLoading);

        Assert.Null(Panel(m).ShownTop);
        Assert.Equal("Unknown", m.Text("TextName"));
    }
}
