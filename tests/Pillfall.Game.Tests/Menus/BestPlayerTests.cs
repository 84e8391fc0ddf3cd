using System.Net;
using System.Text;
using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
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

    // Each record is written by its owner, as the shipped rules ask: here, another player's game.
    private static async Task Write(Uri server, RealtimeDbServer db, string id, string body)
    {
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Put, $"{server.ToString().TrimEnd('/')}/Leaderboard/{id}.json") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", db.IssueToken(id));
        var put = await client.SendAsync(request);
        Assert.True(put.IsSuccessStatusCode, await put.Content.ReadAsStringAsync());
    }

    private static List<string> ListedNames(PanelMode panel) =>
        panel.leaderPanel!.GetComponent<LeaderManager>()!.parentLeader!.Transform.Children
            .Where(t => t.GameObject.Exists).Select(t => t.GameObject.GetComponent<LeaderItem>()!.textName!.Text).ToList();

    [Fact]
    public async Task A_record_another_player_writes_during_the_run_shows_when_the_panel_and_the_leaderboard_open_again()
    {
        var dir = Directory.CreateTempSubdirectory("pillfall-best-again-").FullName;
        await using var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = dir });
        await Write(server.BaseUri, server, "p1", Record("p1", "Mira", "Hard", 12, "SE"));
        try
        {
            using var m = MenuHost.Start(settings: new Dictionary<string, string?> { ["Database:Url"] = server.BaseUri.ToString().TrimEnd('/') }).Settle();
            m.Tap(Key.D2);
            m.Host.Pump(() => Panel(m).ShownTop is not null);
            Assert.Equal(("Mira", "Level: 12 Time: 12.50s", "Sweden"), (m.Text("TextName"), m.Text("TextRank"), m.Text("TextCountry")));

            await Write(server.BaseUri, server, "p2", Record("p2", "Zed", "Hard", 30, "JP"));
            m.Tap(Key.Escape);
            m.Tap(Key.D2);
            m.Host.Pump(() => Panel(m).ShownTop?.UserName == "Zed");
            Assert.Equal(("Zed", "Level: 30 Time: 12.50s", "Japan"), (m.Text("TextName"), m.Text("TextRank"), m.Text("TextCountry")));

            Panel(m).HighScoreClick();
            m.Host.Pump(() => ListedNames(Panel(m)).Count == 2);
            Assert.Equal(["Zed", "Mira"], ListedNames(Panel(m)));

            await Write(server.BaseUri, server, "p3", Record("p3", "Yul", "Hard", 40, "KE"));
            m.Tap(Key.Escape);
            m.Host.Seconds(0.4f);
            Panel(m).HighScoreClick();
            m.Host.Pump(() => ListedNames(Panel(m)).Count == 3);
            Assert.Equal(["Yul", "Zed", "Mira"], ListedNames(Panel(m)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_best_player_tiles_look_the_same_on_every_open_over_a_window_nothing_shows_through()
    {
        using var m = MenuHost.Start(http: new HttpClient(FakeHttpHandler.Offline()),
            settings: new Dictionary<string, string?> { ["Database:Url"] = OnlineHost.DatabaseUrl }).Settle();
        var blank = m.Engine.Resources.Load(CountryItem.UnknownFlag);

        for (var open = 0; open < 2; open++)
        {
            m.Tap(Key.D1);
            m.Host.Seconds(0.6f);
            m.Host.Pump(() => !Panel(m).isLoading);
            var player = m.Find("PlayerTop").GetComponent<PlayerItem>()!;
            var country = m.Find("CountryTop").GetComponent<CountryItem>()!;
            Assert.Equal(("Unknown", "", "Unknown"), (player.textName!.Text, player.textRank!.Text, country.textCountry!.Text));
            Assert.Same(blank, player.imageProfile!.Sprite);
            Assert.Same(blank, country.imageCountry!.Sprite);
            Assert.Equal(255, m.Find("BgModePanel").GetComponent<Pillfall.Engine.UI.UiImage>()!.Color.A);
            m.Tap(Key.Escape);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_long_name_of_the_best_player_is_cut_and_a_huge_time_drawn_whole_inside_the_tile(int width, int height)
    {
        const string name = "Maximiliana Featherstonehaugh-Wolfenden";
        var record = Record("p1", name, "Easy", 99, "CD").Replace("\"Time_Easy\":12.5", "\"Time_Easy\":1234567.89", StringComparison.Ordinal);
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, $"{{\"p1\":{record}}}");
        using var m = MenuHost.Start(width: width, height: height, http: new HttpClient(http), settings: new Dictionary<string, string?> { ["Database:Url"] = OnlineHost.DatabaseUrl }).Settle();
        m.Engine.Renderer = new DrawRecorder();

        m.Tap(Key.D1);
        m.Host.Pump(() => Panel(m).ShownTop is not null);
        m.Host.Seconds(0.6f);

        var window = m.Find("BgModePanel").GetComponent<UiRect>()!.ScreenRect;
        foreach (var (tile, text, full) in new[] { ("PlayerTop", "TextName", name), ("PlayerTop", "TextRank", "Level: 99 Time: 1,234,567.88s"), ("CountryTop", "TextCountry", "Congo, The Democratic Republic of the") })
        {
            var label = m.Get<Pillfall.Engine.UI.Label>(text);
            Assert.Equal(full, label.Text);
            // Names are cut with "…"; the level and time are numbers, drawn whole and smaller.
            if (text == "TextRank") Assert.Equal(full, label.ShownText);
            else Assert.EndsWith("…", label.ShownText, StringComparison.Ordinal);
            var box = label.GetComponent<UiRect>()!.ScreenRect;
            var around = m.Find(tile).GetComponent<UiRect>()!.ScreenRect;
            Assert.True(label.ShownWidth <= box.Width + 0.01f, $"{text} is wider than its box");
            Assert.True(box.X >= around.X && box.X + box.Width <= around.X + around.Width, $"{text}'s box reaches out of {tile}");
            Assert.True(around.X >= window.X && around.X + around.Width <= window.X + window.Width, $"{tile} reaches out of the panel");
        }
    }
}
