/*
 * Checks text fitting and fresh leaderboard data by running the game and the test in lockstep.
 * Before each test a new database service is started in a temporary folder and given three
 * records, and the game is pointed at its address. The game's script dumps its scene, then stops
 * at a named wait until the test has read the dump, sent its key or click and given the matching
 * signal. Script and test therefore have to name the same steps in the same order. Assertions read
 * the dumped text and boxes, while screenshots are only kept for viewing.
 */
using System.Globalization;
using Pillfall.Game.Data;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// Names and numbers too long for their boxes in the real window, over a local database service: the best
/// player's tile of the mode panel, the leaderboard's rows and the own row, each name cut with "…" (each number drawn whole, smaller) inside its
/// box; and records other players write while the game runs, shown when the panel and the board open again.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LongNameWindowTests(XvfbDisplay display) : IAsyncLifetime
{
    // 39 characters, and a time no row has room for.
    private const string LongName = "Maximiliana Featherstonehaugh-Wolfenden";
    /// <summary>
    /// As a float this holds 1234567.875, so expected texts are formatted from the constant and not
    /// typed out by hand.
    /// </summary>
    private const float HugeTime = 1234567.89f;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-long-names-").FullName;
    /// <summary>
    /// Null until InitializeAsync has run. xUnit awaits that before the test body, which is what
    /// the null-forgiving uses below rely on.
    /// </summary>
    private RealtimeDbServer? _server;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so every run starts from
    /// exactly these three records and none sees another's writes.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Path.Combine(_dir, "db"), IssueLocalTokens = true });
        // The highest level puts the long name first, so it is both the panel's best player and
        // the board's top row. The other two have short names and lower levels.
        await Write(new LeaderConfig { FbId = "5000001", UserName = LongName, CountryCode = "CD", Level_Easy = 99, Time_Easy = HugeTime });
        await Write(new LeaderConfig { FbId = "5000002", UserName = "Ann", CountryCode = "SE", Level_Easy = 12, Time_Easy = 40.5f });
        await Write(new LeaderConfig { FbId = "5000003", UserName = "Bo", CountryCode = "JP", Level_Easy = 8, Time_Easy = 20.25f });
    }

    /// <summary>
    /// The service goes first because its data lies inside the folder that is deleted next. The
    /// null check covers a start that failed.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private Task Write(LeaderConfig record) => BoardRecords.Write(_server!, record);

    /// <summary>
    /// Both tests begin on the home screen, since the mode panel is opened from there. The size is
    /// passed on because the fit checks compare boxes with the window's width.
    /// </summary>
    private GameWindow Game(string script, int width, int height) =>
        GameWindow.Start(display, _dir, script, "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
            "--Game:FirstScene=HomeScene", "--Database:Url=" + _server!.BaseUri.ToString().TrimEnd('/'));

    private DumpedScene Dump(string name) => DumpedScene.Read(Path.Combine(_dir, name));

    // PILLFALL_SHOTS names a folder that keeps the pictures for a look by eye.
    private void Keep(string shot, string prefix)
    {
        var folder = Environment.GetEnvironmentVariable("PILLFALL_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(_dir, shot), Path.Combine(folder, prefix + shot), overwrite: true);
    }

    // Held for a tenth of a second as a finger holds it, counted in frames by the script's handshake of that name.
    private static void ClickAt(GameWindow game, DumpedScene.Item item, string handshake)
    {
        game.MoveTo(item);
        // The handshake name must be the one the script has reached, since it is the script that
        // counts the frames between button down and button up.
        game.Hold(game.MouseDown, game.MouseUp, handshake);
    }

    /// <summary>
    /// Names such as TextName occur in several places, so the parent picks the right one. The
    /// slashes make it match a whole path segment, and Single fails the test when no active item,
    /// or more than one, is found.
    /// </summary>
    private static DumpedScene.Item Under(DumpedScene s, string parent, string name) =>
        s.Items.Single(i => i.Name == name && i.Active && i.Path.Contains("/" + parent + "/", StringComparison.Ordinal));

    /// <summary>
    /// Compares left and right edges only, with half a pixel of slack for rounding.
    /// </summary>
    private static bool Inside(DumpedScene.Item inner, DumpedScene.Item outer) =>
        inner.Left >= outer.Left - 0.5f && inner.Right <= outer.Right + 0.5f;

    // The drawn text within its own box (left-aligned ones start at its left edge; the others are centred).
    private static void AssertFits(DumpedScene.Item label, DumpedScene.Item around, int windowWidth)
    {
        // Three nested checks: the text in its box, the box in the surrounding item, and that item
        // in the window. Text could fit its own box and still be off screen if the later two were
        // dropped.
        Assert.True(label.TextWidth <= label.Rect!.Value.W + 0.5f, $"{label.Path} \"{label.Shown}\" is {label.TextWidth} px wide in a box of {label.Rect.Value.W}");
        Assert.True(Inside(label, around), $"{label.Path}'s box reaches out of {around.Name}");
        Assert.True(around.Left >= 0 && around.Right <= windowWidth, $"{around.Path} reaches out of the window");
    }

    // A number is never cut: it draws whole, smaller where its box is narrow.
    private static void AssertWhole(DumpedScene.Item label, string full) => Assert.Equal((full, full), (label.Text, label.Shown));

    private static void AssertCut(DumpedScene.Item label, string full)
    {
        // The label keeps the full name as its text, and only what is drawn is shortened.
        Assert.Equal(full, label.Text);
        Assert.EndsWith("…", label.Shown, StringComparison.Ordinal);
        // Without its last character, the ellipsis, the drawn text must be the start of the full
        // name: "Maximil…" passes because "Maximil" begins it.
        Assert.StartsWith(label.Shown![..^1], full, StringComparison.Ordinal);
    }

    /// <summary>
    /// One tall and one wide window, as the boxes' widths may differ between the two.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_39_character_name_and_a_huge_time_end_in_an_ellipsis_inside_their_boxes_on_the_panel_the_rows_and_the_own_row(int width, int height)
    {
        using var game = Game($"""
            wait 60
            dump home.json
            wait-for mode
            wait 120
            dump panel.json
            screenshot panel.png
            {GameWindow.Handshake("press1", 6)}wait-for ranks
            wait 120
            dump board.json
            screenshot board.png
            {GameWindow.Handshake("press2", 6)}wait-for signin
            wait 60
            dump signin.json
            wait-for signed
            wait 150
            dump signed.json
            screenshot signed.png
            quit
            """, width, height);
        // The invariant culture gives commas between thousands and a point before two decimals,
        // whatever the machine's locale.
        var time = string.Format(CultureInfo.InvariantCulture, "Time: {0:n2}s", HugeTime);
        var shots = $"long-{width}x{height}-";

        game.WaitFor("home.json");
        game.Key("1");
        game.Signal("mode");
        // The script writes the dump before the screenshot, so once the picture exists panel.json
        // can be read too.
        game.WaitFor("panel.png");
        var panel = Dump("panel.json");
        var tile = panel.Get("PlayerTop");
        AssertCut(Under(panel, "PlayerTop", "TextName"), LongName);
        AssertFits(Under(panel, "PlayerTop", "TextName"), tile, width);
        AssertWhole(Under(panel, "PlayerTop", "TextRank"), "Level: 99 " + time);
        AssertFits(Under(panel, "PlayerTop", "TextRank"), tile, width);
        AssertFits(Under(panel, "CountryTop", "TextCountry"), panel.Get("CountryTop"), width);
        Assert.True(Inside(tile, panel.Get("BgModePanel")), "the best player's tile reaches out of the panel");
        Keep("panel.png", shots);

        ClickAt(game, panel.Get("ButtonHighScore"), "press1");
        game.Signal("ranks");
        game.WaitFor("board.png");
        var board = Dump("board.json");
        var rows = board.Items.Where(i => i.Name == "LeaderRow" && i.Active).ToList();
        // One row for each seeded record. The own row is named LeaderMe and is not counted here.
        Assert.Equal(3, rows.Count);
        // Every row has the same path: the first row's parts are the ones within its box.
        var first = rows[0];
        // Picks the part whose centre lies between the first row's top and bottom, as the path
        // alone would match all three rows.
        DumpedScene.Item Part(string name) => board.Items.Single(i => i.Name == name && i.Path.StartsWith(first.Path + "/", StringComparison.Ordinal)
            && i.Center.Y > first.Top && i.Center.Y < first.Bottom);
        AssertCut(Part("TextName"), LongName);
        AssertWhole(Part("TextTime"), time);
        var back = Part("Back");
        foreach (var column in new[] { "TextPosition", "TextName", "TextLevel", "TextTime" }) AssertFits(Part(column), back, width);
        // Each column's right edge may touch the next one's left edge but not pass it.
        Assert.True(Part("TextName").Right <= Part("TextLevel").Left && Part("TextLevel").Right <= Part("TextTime").Left, "the row's columns overlap");
        Keep("board.png", shots);

        // Signed in under the same long name, the own row cuts it too.
        ClickAt(game, board.Get("ButtonLogin"), "press2");
        game.Signal("signin");
        game.WaitFor("signin.json");
        // Checked before typing, so a missed click fails here and not later as a missing own row.
        Assert.True(Dump("signin.json").Get("SignInPanel").Active, "the sign-in panel did not open");
        game.Focus();
        game.Type(LongName);
        game.Key("Return");
        game.Signal("signed");
        game.WaitFor("signed.png");
        var signed = Dump("signed.json");
        var own = Under(signed, "LeaderMe", "TextName");
        AssertCut(own, LongName);
        AssertFits(own, Under(signed, "LeaderMe", "Back"), width);
        Keep("signed.png", shots);
        game.WaitForExit();
    }

    [Fact]
    public async Task Records_written_by_other_players_during_the_run_show_when_the_panel_and_the_leaderboard_open_again()
    {
        // The panel and the board shrink away in a third and two thirds of a second after Escape.
        using var game = Game($"""
            wait 60
            dump home.json
            wait-for mode1
            wait 120
            dump panel1.json
            {GameWindow.Handshake("closed1", 18)}wait-for mode2
            wait 120
            dump panel2.json
            screenshot panel2.png
            {GameWindow.Handshake("press1", 6)}wait-for ranks1
            wait 120
            dump board1.json
            {GameWindow.Handshake("closed2", 36)}{GameWindow.Handshake("press2", 6)}wait-for ranks2
            wait 120
            dump board2.json
            screenshot board2.png
            quit
            """, 540, 960);
        // Only active names under ParentLeader count, which leaves out the panel's tile and the
        // own row. They come in the scene's order, which the assertions take as the ranking.
        static List<string?> Names(DumpedScene s) =>
            s.Items.Where(i => i.Name == "TextName" && i.Active && i.Path.Contains("ParentLeader", StringComparison.Ordinal)).Select(i => i.Text).ToList();

        game.WaitFor("home.json");
        game.Key("1");
        game.Signal("mode1");
        game.WaitFor("panel1.json");
        Assert.Equal(LongName, Under(Dump("panel1.json"), "PlayerTop", "TextName").Text);

        // Written while the panel is open and showing the old best player. Level 120 beats 99, so
        // Zed must take the tile at the next opening.
        await Write(new LeaderConfig { FbId = "5000004", UserName = "Zed", CountryCode = "KE", Level_Easy = 120, Time_Easy = 33.5f });
        // The step lets the script count out the closing before 1 is pressed again, so the key
        // meets the home screen and not a panel still shrinking.
        game.Step("closed1", () => game.Key("Escape"));
        game.Key("1");
        game.Signal("mode2");
        game.WaitFor("panel2.png");
        var panel = Dump("panel2.json");
        // The country tile must follow the new best player as well: KE is shown as Kenya.
        Assert.Equal(("Zed", "Level: 120 Time: 33.50s", "Kenya"),
            (Under(panel, "PlayerTop", "TextName").Text, Under(panel, "PlayerTop", "TextRank").Text, Under(panel, "CountryTop", "TextCountry").Text));
        Keep("panel2.png", "again-");

        ClickAt(game, panel.Get("ButtonHighScore"), "press1");
        game.Signal("ranks1");
        game.WaitFor("board1.json");
        // Highest level first: 120, 99, 12, 8.
        Assert.Equal(["Zed", LongName, "Ann", "Bo"], Names(Dump("board1.json")));

        await Write(new LeaderConfig { FbId = "5000005", UserName = "Yul", CountryCode = "NZ", Level_Easy = 130, Time_Easy = 50f });
        game.Step("closed2", () => game.Key("Escape"));
        // Escape closed only the board, so the panel is still there beneath it and the button's
        // place from the earlier dump still holds.
        ClickAt(game, panel.Get("ButtonHighScore"), "press2");
        game.Signal("ranks2");
        game.WaitFor("board2.png");
        // Level 130 puts Yul above Zed, and the other four keep their order.
        Assert.Equal(["Yul", "Zed", LongName, "Ann", "Bo"], Names(Dump("board2.json")));
        Keep("board2.png", "again-");
        game.WaitForExit();
    }
}
