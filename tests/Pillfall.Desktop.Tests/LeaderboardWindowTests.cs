using System.Diagnostics;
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

    // Waits for a file the game's script writes, so the test acts at the moment the player would.
    private static void WaitFor(string path, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (game.HasExited) throw new InvalidOperationException($"the game ended before writing {Path.GetFileName(path)}");
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) throw new TimeoutException($"the game never wrote {Path.GetFileName(path)}");
            Thread.Sleep(50);
        }
        Thread.Sleep(150);
    }

    private void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {err}");
    }

    // Held for a tenth of a second, as a finger does (a press let go within one frame counts too, but this is how players click).
    private void Press(string down, string up, string what)
    {
        Xdo(down, what);
        Thread.Sleep(100);
        Xdo(up, what);
    }

    private static string N(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    private static List<DumpedScene.Item> RowTexts(DumpedScene scene, string part) =>
        scene.Items.Where(i => i.Name == part && i.Path.Contains("ParentLeader", StringComparison.Ordinal)).ToList();

    [Fact]
    public async Task Sign_in_by_typing_a_name_then_scroll_the_fifty_best_with_the_wheel_and_page_down()
    {
        var script = F("board.script");
        File.WriteAllText(script, """
            wait 90
            screenshot board.png
            dump board.json
            wait 150
            screenshot signin.png
            dump signin.json
            wait 240
            screenshot signed.png
            dump signed.json
            wait 180
            screenshot scrolled.png
            dump scrolled.json
            wait 2
            quit
            """);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopRun.GameDll, "--script", script, "--real-input", "--fixed-step", "--seed", "1", "--data-dir", F("data"),
                     "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
                     "--Game:FirstScene=LeaderboardScene", "--Database:Url=" + _server!.BaseUri.ToString().TrimEnd('/') })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XDG_RUNTIME_DIR"] = F("no-sound");
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            WaitFor(F("board.json"), game);
            var board = DumpedScene.Read(F("board.json"));
            var window = FindWindow(game.Id);

            // Logged out: the fifty best of sixty, the login button, no own row.
            Assert.Equal(Enumerable.Range(1, 50).Select(i => i.ToString(CultureInfo.InvariantCulture)), RowTexts(board, "TextPosition").Select(i => i.Text));
            Assert.Equal("Player 1", RowTexts(board, "TextName")[0].Text);
            Assert.Equal(("80", "Time: 30.00s"), (RowTexts(board, "TextLevel")[0].Text, RowTexts(board, "TextTime")[0].Text));
            Assert.True(board.Get("ButtonLogin").Active);
            Assert.False(board.Get("LeaderMe").Active);
            var login = board.Get("ButtonLogin").Center;
            Xdo("mousemove", "--window", window, N(login.X), N(login.Y));
            Press("mousedown", "mouseup", "1");

            WaitFor(F("signin.json"), game);
            var signIn = DumpedScene.Read(F("signin.json"));
            Assert.True(signIn.Get("SignInPanel").Active, "the sign-in panel did not open");
            Xdo("windowfocus", "--sync", window);
            Xdo("type", "--delay", "60", "Tess");
            Press("keydown", "keyup", "Return");

            WaitFor(F("signed.json"), game);
            var signed = DumpedScene.Read(F("signed.json"));
            Assert.DoesNotContain(signed.Items, i => i.Name == "SignInPanel");
            Assert.False(signed.Get("ButtonLogin").Active);
            Assert.True(signed.Get("LeaderMe").Active);
            var own = signed.Items.Where(i => i.Path.Contains("LeaderMe", StringComparison.Ordinal)).ToDictionary(i => i.Name, i => i.Text);
            // Level 0 is below every one of the fifty: the own row has no position.
            Assert.Equal(("", "Tess", "0"), (own["TextPosition"], own["TextName"], own["TextLevel"]));

            var list = signed.Get("List").Center;
            Xdo("mousemove", "--window", window, N(list.X), N(list.Y));
            for (var i = 0; i < 3; i++) Xdo("click", "5");
            Press("keydown", "keyup", "Next");

            WaitFor(F("scrolled.json"), game);
            var scrolled = DumpedScene.Read(F("scrolled.json"));
            var shown = RowTexts(scrolled, "TextPosition").Where(i => i.Active).Select(i => int.Parse(i.Text!, CultureInfo.InvariantCulture)).ToList();
            // Three wheel notches of one row each, then a page of nine rows: row 13 is at the top.
            Assert.Equal(13, shown.Min());
            Assert.InRange(shown.Max(), 21, 23);

            Assert.True(game.WaitForExit(60_000), "the game did not quit");
            var text = await output + await errors;
            Assert.True(game.ExitCode == 0, text);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var shot = Png.Read(F("board.png"));
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 400, "the board shows too few colours for flags and avatars");
        Assert.True(Png.Read(F("scrolled.png")).DistinctColours() > 400);
    }

    private string FindWindow(int pid)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        p.WaitForExit();
        return id ?? throw new InvalidOperationException("no window of the game found");
    }
}
