using System.Globalization;
using Pillfall.Game.Data;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The leaderboard in the real window over a local database service holding sixty players: signing in by
/// typing a name and scrolling with the wheel and Page Down, through real X events (xdotool).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LeaderboardWindowTests(XvfbDisplay display) : IAsyncLifetime
{
    private const int Width = 540, Height = 960;
    private static readonly string[] Countries = ["SE", "JP", "BR", "DE", "KE", "CA", "IN", "FR", "NZ", "MX", "RS", "CW"];

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-board-window-").FullName;
    private RealtimeDbServer? _server;

    public async Task InitializeAsync()
    {
        _server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Path.Combine(_dir, "db"), IssueLocalTokens = true });
        for (var i = 0; i < 60; i++)
        {
            var id = (4_000_000 + i * 7919).ToString(CultureInfo.InvariantCulture);
            await BoardRecords.Write(_server, new LeaderConfig { FbId = id, UserName = "Player " + (i + 1), CountryCode = Countries[i % Countries.Length], Level_Easy = 80 - i, Time_Easy = 30 + i * 1.25f });
        }
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private string F(string name) => Path.Combine(_dir, name);

    private static List<DumpedScene.Item> RowTexts(DumpedScene scene, string part) =>
        scene.Items.Where(i => i.Name == part && i.Path.Contains("ParentLeader", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Sign_in_by_typing_a_name_then_scroll_the_fifty_best_with_the_wheel_and_page_down()
    {
        // Each press is held for a tenth of a second, as a finger holds it, counted in frames by the script.
        using var game = GameWindow.Start(display, _dir, new GameOptions
        {
            Script = $"""
                wait 90
                screenshot board.png
                dump board.json
                {GameWindow.Handshake("pressed", 6)}wait-for clicked
                wait 90
                screenshot signin.png
                dump signin.json
                {GameWindow.Handshake("entered", 6)}wait-for typed
                wait 240
                screenshot signed.png
                dump signed.json
                {GameWindow.Handshake("paged", 6)}wait-for scrolled
                wait 180
                screenshot scrolled.png
                dump scrolled.json
                wait 2
                quit
                """,
            Width = Width,
            Height = Height,
            Audio = null,
            Args = ["--Game:FirstScene=LeaderboardScene", "--Database:Url=" + _server!.BaseUri.ToString().TrimEnd('/')],
        });
        game.WaitFor("board.json");
        var board = game.Dump("board.json");

        // Logged out: the fifty best of sixty, the login button, no own row.
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i.ToString(CultureInfo.InvariantCulture)), RowTexts(board, "TextPosition").Select(i => i.Text));
        Assert.Equal("Player 1", RowTexts(board, "TextName")[0].Text);
        Assert.Equal(("80", "Time: 30.00s"), (RowTexts(board, "TextLevel")[0].Text, RowTexts(board, "TextTime")[0].Text));
        Assert.True(board.Get("ButtonLogin").Active);
        Assert.False(board.Get("LeaderMe").Active);
        game.MoveTo(board.Get("ButtonLogin"));
        game.Hold(game.MouseDown, game.MouseUp, "pressed");
        game.Signal("clicked");

        game.WaitFor("signin.json");
        var signIn = game.Dump("signin.json");
        Assert.True(signIn.Get("SignInPanel").Active, "the sign-in panel did not open");
        game.Focus();
        game.Type("Tess", 60);
        game.Hold(() => game.KeyDown("Return"), () => game.KeyUp("Return"), "entered");
        game.Signal("typed");

        game.WaitFor("signed.json");
        var signed = game.Dump("signed.json");
        Assert.DoesNotContain(signed.Items, i => i.Name == "SignInPanel");
        Assert.False(signed.Get("ButtonLogin").Active);
        Assert.True(signed.Get("LeaderMe").Active);
        var own = signed.Items.Where(i => i.Path.Contains("LeaderMe", StringComparison.Ordinal)).ToDictionary(i => i.Name, i => i.Text);
        // Level 0 is below every one of the fifty: the own row has no position.
        Assert.Equal(("", "Tess", "0"), (own["TextPosition"], own["TextName"], own["TextLevel"]));

        game.MoveTo(signed.Get("List"));
        game.Wheel(down: true, notches: 3);
        game.Hold(() => game.KeyDown("Next"), () => game.KeyUp("Next"), "paged");
        game.Signal("scrolled");

        game.WaitFor("scrolled.json");
        var scrolled = game.Dump("scrolled.json");
        var shown = RowTexts(scrolled, "TextPosition").Where(i => i.Active).Select(i => int.Parse(i.Text!, CultureInfo.InvariantCulture)).ToList();
        // Three wheel notches of one row each, then a page of nine rows: row 13 is at the top.
        Assert.Equal(13, shown.Min());
        Assert.InRange(shown.Max(), 21, 23);
        game.WaitForExit();

        var shot = Png.Read(F("board.png"));
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 400, "the board shows too few colours for flags and avatars");
        Assert.True(Png.Read(F("scrolled.png")).DistinctColours() > 400);
    }
}
