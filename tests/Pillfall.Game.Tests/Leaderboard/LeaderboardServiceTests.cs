using System.Net;
using System.Net.Http.Json;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using Pillfall.Game.Tests.Online;
using Pillfall.RealtimeDb;
using Xunit;

namespace Pillfall.Game.Tests.Leaderboard;

/// <summary>
/// Signing in with a local profile and sending a result, against the local database service over real
/// HTTP; then the same player on a second machine.
/// </summary>
public sealed class LeaderboardServiceTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-board-service-").FullName;
    private RealtimeDbServer? _server;
    private string _base = "";

    public async Task InitializeAsync()
    {
        // As the game embeds it: local profiles get their write tokens from it.
        _server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Path.Combine(_dir, "db"), IssueLocalTokens = true, RequireLoopbackHost = true });
        _base = _server.BaseUri.ToString().TrimEnd('/');
        using var http = new HttpClient();
        foreach (var (id, name, level) in new[] { ("501", "Ona", 12), ("502", "Ray", 8), ("503", "Sil", 3) })
        {
            var record = new LeaderConfig { FbId = id, UserName = name, CountryCode = "SE", Level_Easy = level, Time_Easy = 50, Level_Hard = 1 };
            using var put = new HttpRequestMessage(HttpMethod.Put, $"{_base}/Leaderboard/{id}.json") { Content = new StringContent(record.ToJson()) };
            put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _server.IssueToken(id));
            (await http.SendAsync(put)).EnsureSuccessStatusCode();
        }
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private HeadlessHost Machine(string name)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            DataPath = Path.Combine(_dir, name),
            Settings = new Settings([new("Database:Url", _base)]),
        }, PillfallGame.Install);
        host.Engine.Scenes.Register("Test", _ => { });
        host.Load("Test");
        return host;
    }

    private static void Click(HeadlessHost host, string name)
    {
        var at = host.Engine.Scenes.Find(name)!.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Input.Click(at.X, at.Y);
        host.Frames(2);
    }

    private static LeaderManager SignIn(HeadlessHost host, string typed)
    {
        var board = LeaderManager.Show();
        host.Pump(() => board.window!.LocalScale == System.Numerics.Vector3.One && !board.panelLoading!.ActiveSelf, 15_000);
        Click(host, "ButtonLogin");
        host.Input.Type(typed);
        host.Frame();
        host.Input.Tap(Key.Enter);
        host.Pump(() => board.leaderMe!.GameObject.ActiveSelf && !board.panelLoading!.ActiveSelf, 15_000);
        host.Settle(200);
        return board;
    }

    private static List<(string Position, string Name)> Listed(LeaderManager board) =>
        board.parentLeader!.Transform.Children.Where(t => t.GameObject.Exists)
            .Select(t => t.GameObject.GetComponent<LeaderItem>()!).Select(r => (r.textPosition!.Text, r.textName!.Text)).ToList();

    [Fact]
    public void A_signed_in_player_s_result_is_uploaded_ranked_and_kept_when_signing_in_on_another_machine()
    {
        string id;
        using (var first = Machine("first"))
        {
            var board = SignIn(first, "Tess");
            id = DataManager.GetFbId();
            Assert.Equal(id, ((DesktopSocialClient)SocialClient.Current).CurrentAccessToken!.UserId);
            // The fresh record joins the cached list at the bottom, and the own row says where.
            Assert.Equal([("1", "Ona"), ("2", "Ray"), ("3", "Sil"), ("4", "Tess")], Listed(board));
            Assert.Equal("4", board.leaderMe!.textPosition!.Text);

            // What the game screen does after a won level of EASY in 42.5 seconds.
            var own = DataManager.GetMeLeader()!;
            own.SetValue(TYPE_MODE.EASY, 9, 42.5f);
            GameFirebaseConfig.Instance.SendScore(own);
            first.Pump(() => Fetch(id) is { Level_Easy: 9 }, 15_000);
        }
        var stored = Fetch(id);
        Assert.Equal(("Tess", 9, 42.5f), (stored!.UserName, stored.Level_Easy, stored.Time_Easy));

        // The same profile on a machine that has never stored the player's record.
        using var second = Machine("second");
        Directory.CreateDirectory(Path.Combine(_dir, "second"));
        File.Copy(Path.Combine(_dir, "first", LocalProfiles()), Path.Combine(_dir, "second", LocalProfiles()));
        var again = SignIn(second, "Tess");

        Assert.Equal([("1", "Ona"), ("2", "Tess"), ("3", "Ray"), ("4", "Sil")], Listed(again));
        Assert.Equal("2", again.leaderMe!.textPosition!.Text);
        Assert.Equal((9, 42.5f), (DataManager.GetMeLeader()!.Level_Easy, DataManager.GetMeLeader()!.Time_Easy));
    }

    [Fact]
    public void A_win_is_uploaded_with_the_player_s_own_token_and_another_profile_s_token_cannot_overwrite_it()
    {
        string id, token;
        using (var first = Machine("tess"))
        {
            SignIn(first, "Tess");
            id = DataManager.GetFbId();
            token = new TokenStore(Path.Combine(_dir, "tess")).Load()!;
            Assert.NotNull(token);

            var own = DataManager.GetMeLeader()!;
            own.SetValue(TYPE_MODE.EASY, 20, 61.5f);
            GameFirebaseConfig.Instance.SendScore(own);
            first.Pump(() => Fetch(id) is { Level_Easy: 20 }, 15_000);
            Assert.DoesNotContain(first.Engine.Log.Lines, l => l.Contains(token, StringComparison.Ordinal));
        }
        Assert.Equal(id, RankedEasy()[0]);
        var stored = Fetch(id)!.ToJson();

        using var second = Machine("mallory");
        SignIn(second, "Mallory");
        var mallory = new TokenStore(Path.Combine(_dir, "mallory")).Load()!;
        var forged = LeaderConfigModes.Create(id, "Mallory", "SE");
        forged.Level_Easy = 999;
        // Through the game: it asks no token for a player who is not the one signed in.
        int? saved = null;
        FirebaseManager.Instance.SaveData(forged, GameFirebaseConfig.DefaultTable, id, r => saved = r);
        second.Pump(() => saved is not null, 15_000);
        // By hand, with the second profile's own valid token.
        using var http = new HttpClient();
        using var put = new HttpRequestMessage(HttpMethod.Put, $"{_base}/Leaderboard/{id}.json") { Content = new StringContent(forged.ToJson()) };
        put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", mallory);
        using var reply = http.Send(put);

        Assert.Equal(0, saved);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Equal(stored, Fetch(id)!.ToJson());
        Assert.NotEqual(token, mallory);
        Assert.DoesNotContain(second.Engine.Log.Lines, l => l.Contains(mallory, StringComparison.Ordinal) || l.Contains(token, StringComparison.Ordinal));
    }

    private List<string> RankedEasy()
    {
        using var http = new HttpClient();
        var text = http.GetStringAsync($"{_base}/Leaderboard.json?orderBy=%22Level_Easy%22&limitToLast=50").GetAwaiter().GetResult();
        return System.Text.Json.JsonDocument.Parse(text).RootElement.EnumerateObject()
            .OrderByDescending(p => p.Value.GetProperty("Level_Easy").GetInt32()).Select(p => p.Name).ToList();
    }

    private LeaderConfig? Fetch(string id)
    {
        using var http = new HttpClient();
        return http.GetFromJsonAsync<LeaderConfig>($"{_base}/Leaderboard/{id}.json", TarvoGame.JsonUtils.Options).GetAwaiter().GetResult();
    }

    private static string LocalProfiles() => Pillfall.Game.PhoneServices.Social.LocalProfiles.FileName;
}
