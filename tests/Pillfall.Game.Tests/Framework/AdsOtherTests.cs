using System.Net;
using System.Net.Http.Headers;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Platform;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using Pillfall.Game.Tests.Online;
using Pillfall.RealtimeDb;
using Pillfall.RealtimeDb.Icons;
using TarvoGame;

namespace Pillfall.Game.Tests.Framework;

public sealed class AdsOtherTests : IDisposable
{
    private const string IconUrl = "http://apps.test/icons/lantern.png";
    private static readonly string[] Steps =
        [AdsOther.LoadFromCache, AdsOther.LoadedFromCache, AdsOther.NoConnection, AdsOther.Downloading, AdsOther.DownloadFailed, AdsOther.Downloaded];

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-icons-").FullName;
    private readonly Dictionary<string, Func<HttpResponseMessage>> _replies = new();
    private readonly FakeHttpHandler _http;
    private NetworkReachability _network = NetworkReachability.ReachableViaLocalAreaNetwork;

    public AdsOtherTests() => _http = new FakeHttpHandler((r, _) => Task.FromResult(
        _replies.TryGetValue(r.Url, out var reply) ? reply() : new HttpResponseMessage(HttpStatusCode.NotFound)));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private HeadlessHost Host(bool withDataFolder = true)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            Http = new HttpClient(_http),
            DataPath = withDataFolder ? _dir : null,
            Reachability = () => _network,
        }, e => e.Scenes.Register("Tiles", _ => { }));
        host.Load("Tiles");
        return host;
    }

    private static AdsOther Tile(string icon = IconUrl, string package = "com.tarvo.lanternlane")
    {
        var tile = AdsOtherTile.Build(new SceneObject("Tile"));
        tile.SetApp(new TarvoApp { appIcon = icon, appPackage = package, appName = "Lantern Lane" });
        return tile;
    }

    private static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (200, 60, 30, 255);
        return PngFile.Encode(w, h, rgba);
    }

    private void Answer(string url, HttpStatusCode status, byte[] body, string type = "image/png") => _replies[url] = () =>
        new HttpResponseMessage(status) { Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue(type) } } };

    private static List<string> StepsLogged(HeadlessHost host) => host.Engine.Log.Lines.Where(Steps.Contains).ToList();

    private static (int, int)? Shown(AdsOther tile) => tile.GetComponent<UiImage>()!.Sprite is { } s ? (s.Image.Width, s.Image.Height) : null;

    private static void Load(HeadlessHost host, AdsOther tile)
    {
        tile.LoadImageAds();
        host.Pump(() => tile.IsReady);
    }

    [Fact]
    public void A_download_is_shown_and_kept_and_the_next_load_reads_the_kept_file_even_offline()
    {
        Answer(IconUrl, HttpStatusCode.OK, Png(96, 64));
        using var host = Host();
        var tile = Tile();

        Load(host, tile);
        Assert.Equal([AdsOther.Downloading, AdsOther.Downloaded], StepsLogged(host));
        Assert.Equal((96, 64), Shown(tile));
        var kept = new IconCache(_dir).PathFor(IconUrl)!;
        Assert.True(File.Exists(kept));
        Assert.Equal(Path.Combine(_dir, "icons"), Path.GetDirectoryName(kept));
        Assert.EndsWith(".png", kept, StringComparison.Ordinal);

        _network = NetworkReachability.NotReachable;
        host.Engine.Log.Clear();
        var second = Tile();
        Load(host, second);

        Assert.Equal([AdsOther.LoadFromCache, AdsOther.LoadedFromCache], StepsLogged(host));
        Assert.Equal((96, 64), Shown(second));
        Assert.Single(_http.Requests);
    }

    [Fact]
    public void Offline_with_nothing_kept_the_tile_keeps_its_picture_and_the_load_ends_a_frame_later()
    {
        _network = NetworkReachability.NotReachable;
        using var host = Host();
        var tile = Tile();

        tile.LoadImageAds();
        Assert.False(tile.IsReady);
        host.Frame();
        host.Frame();

        Assert.True(tile.IsReady);
        Assert.Equal([AdsOther.NoConnection], StepsLogged(host));
        Assert.Null(Shown(tile));
        Assert.Empty(_http.Requests);
    }

    public static TheoryData<string, HttpStatusCode, int> Failures => new()
    {
        { "error page", HttpStatusCode.NotFound, 0 },
        { "server error with a picture", HttpStatusCode.InternalServerError, 1 },
        { "not a picture", HttpStatusCode.OK, 2 },
        { "empty", HttpStatusCode.OK, 3 },
        { "over 1 MiB", HttpStatusCode.OK, 4 },
        { "over 1024 pixels wide", HttpStatusCode.OK, 5 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_is_neither_kept_nor_shown(string what, HttpStatusCode status, int body)
    {
        byte[] bytes = body switch
        {
            0 => "<html>gone</html>"u8.ToArray(),
            1 => Png(8, 8),
            2 => "{\"error\":\"quota\"}"u8.ToArray(),
            3 => [],
            4 => [.. Png(8, 8), .. new byte[AdsOther.MaxIconBytes]],
            _ => Png(1025, 2),
        };
        Answer(IconUrl, status, bytes);
        using var host = Host();
        var tile = Tile();

        Load(host, tile);

        Assert.True(StepsLogged(host).SequenceEqual([AdsOther.Downloading, AdsOther.DownloadFailed]), what);
        Assert.Null(Shown(tile));
        Assert.False(Directory.Exists(Path.Combine(_dir, "icons")) && Directory.EnumerateFiles(Path.Combine(_dir, "icons")).Any());
    }

    [Fact]
    public void Two_icons_with_the_same_file_name_on_different_hosts_are_kept_apart()
    {
        const string other = "http://elsewhere.test/icons/lantern.png";
        Answer(IconUrl, HttpStatusCode.OK, Png(10, 10));
        Answer(other, HttpStatusCode.OK, Png(20, 20));
        using var host = Host();
        var first = Tile();
        var second = Tile(other);

        Load(host, first);
        Load(host, second);

        Assert.Equal(((10, 10), (20, 20)), (Shown(first)!.Value, Shown(second)!.Value));
        Assert.NotEqual(new IconCache(_dir).PathFor(IconUrl), new IconCache(_dir).PathFor(other));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_kept()
    {
        Answer(IconUrl, HttpStatusCode.OK, Png(4, 4));
        using var host = Host(withDataFolder: false);
        Load(host, Tile());
        Load(host, Tile());
        Assert.Equal(2, _http.Requests.Count);
        Assert.DoesNotContain(AdsOther.LoadFromCache, host.Engine.Log.Lines);
    }

    [Fact]
    public void An_empty_icon_address_starts_no_load()
    {
        using var host = Host();
        var tile = Tile(icon: "");
        tile.LoadImageAds();
        Assert.True(tile.IsReady);
        host.Frames(3);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void A_slow_icon_never_lands_on_a_tile_that_moved_on_to_another_app()
    {
        var gate = new TaskCompletionSource();
        var slow = new FakeHttpHandler(async (r, _) =>
        {
            await gate.Task;
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Png(30, 30)) };
        });
        using var host = new HeadlessHost(new EngineOptions { Http = new HttpClient(slow), DataPath = _dir }, e => e.Scenes.Register("Tiles", _ => { }));
        host.Load("Tiles");
        var tile = Tile();
        tile.LoadImageAds();
        host.Frames(2);

        tile.SetApp(new TarvoApp { appIcon = "", appPackage = "com.tarvo.other", appName = "Other" });
        gate.SetResult();
        host.Pump(() => tile.IsReady);

        Assert.Null(Shown(tile));
    }

    [Fact]
    public void Hiding_the_tile_mid_load_ends_the_load()
    {
        var never = new FakeHttpHandler((_, token) => Task.Delay(Timeout.Infinite, token).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
        using var host = new HeadlessHost(new EngineOptions { Http = new HttpClient(never), DataPath = _dir }, e => e.Scenes.Register("Tiles", _ => { }));
        host.Load("Tiles");
        var tile = Tile();
        tile.LoadImageAds();
        Assert.False(tile.IsReady);

        tile.GameObject.SetActive(false);

        Assert.True(tile.IsReady);
    }

    [Theory]
    [InlineData("com.tarvo.lanternlane", "market://details?id=com.tarvo.lanternlane")]
    [InlineData("org.example_2.app9", "market://details?id=org.example_2.app9")]
    [InlineData("", null)]
    [InlineData("lanternlane", null)]
    [InlineData("com..tarvo", null)]
    [InlineData("com.tarvo.x&referrer=evil", null)]
    [InlineData("com.tarvo/../../etc", null)]
    [InlineData("javascript:alert(1)", null)]
    public void A_click_opens_the_store_page_only_for_a_package_id(string package, string? opened)
    {
        using var host = Host();
        var tile = Tile(package: package);
        tile.OnClickAds();
        var urls = ((RecordingUrlOpener)host.Engine.UrlOpener).Opened;
        if (opened is null)
        {
            Assert.Empty(urls);
            Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("No store page to open", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal([opened], urls);
        }
    }

    [Fact]
    public void A_store_page_the_machine_cannot_open_says_so_in_the_window_and_the_tile_is_drawn_normal_again()
    {
        Answer(IconUrl, HttpStatusCode.OK, Png(96, 64));
        using var host = Host();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var place = new SceneObject("Tile", canvas.Transform);
        place.AddComponent<UiRect>().Size = new System.Numerics.Vector2(100, 100);
        var tile = AdsOtherTile.Build(place);
        tile.SetApp(new TarvoApp { appIcon = IconUrl, appPackage = "com.tarvo.lanternlane", appName = "Lantern Lane" });
        // A panel shows its tiles hidden first, then shown with their apps, before the icon arrives.
        place.SetActive(false);
        place.SetActive(true);
        Load(host, tile);
        var opener = (RecordingUrlOpener)host.Engine.UrlOpener;
        opener.FailWith = "no web browser";
        var at = place.GetComponent<UiRect>()!.ScreenRect.Center;

        host.Input.PointerMove(at.X, at.Y);
        host.Frame();
        host.Input.Click(at.X, at.Y);
        host.Frames(3);

        Assert.Equal(["market://details?id=com.tarvo.lanternlane"], opener.Opened);
        Assert.True(host.Engine.Dialog.IsOpen);
        Assert.Equal(StoreLink.CouldNotOpen, host.Engine.Scenes.Find("Message")!.GetComponent<Label>()!.Text);
        // Under the dialog the tile is neither hovered nor pressed: it shows its icon as before the click.
        Assert.Equal(Pillfall.Engine.Graphics.Color.White, place.GetComponent<UiImage>()!.Color);
        host.Input.PointerMove(5, 5);
        host.Frames(2);
        Assert.Equal(Pillfall.Engine.Graphics.Color.White, place.GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void A_tile_clicked_before_it_has_an_app_opens_nothing()
    {
        using var host = Host();
        AdsOtherTile.Build(new SceneObject("Tile")).OnClickAds();
        Assert.Empty(((RecordingUrlOpener)host.Engine.UrlOpener).Opened);
    }

    [Fact]
    public async Task The_shipped_icons_come_from_the_local_service_with_no_network_at_all()
    {
        await using var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Path.Combine(_dir, "db") });
        using var host = new HeadlessHost(new EngineOptions
        {
            Settings = new Settings([new("Database:Url", "embedded")]),
            DataPath = _dir,
            Reachability = () => NetworkReachability.NotReachable,
        }, e => e.Scenes.Register("Tiles", _ => { }));
        host.Load("Tiles");
        DatabaseEndpoint.For(host.Engine).Set(Task.FromResult(server.BaseUri.ToString().TrimEnd('/')));
        var tiles = SiblingIcons.Names.Select(n => Tile("icons/" + n + ".png")).ToList();

        foreach (var tile in tiles) tile.LoadImageAds();
        host.Pump(() => tiles.All(t => t.IsReady), 10_000);

        Assert.All(tiles, t => Assert.Equal((SiblingIcons.Size, SiblingIcons.Size), Shown(t)));
        Assert.Equal(4, tiles.Count);
    }
}
