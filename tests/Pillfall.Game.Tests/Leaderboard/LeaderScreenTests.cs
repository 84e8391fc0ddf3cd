using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices.Social;
using Xunit;

namespace Pillfall.Game.Tests.Leaderboard;

public sealed class LeaderScreenTests : IDisposable
{
    private readonly LeaderboardHost _lb = new();

    public void Dispose() => _lb.Dispose();

    private static List<LeaderConfig> Players(int count, string country = "SE") =>
        Enumerable.Range(0, count).Select(i => LeaderboardHost.Record((1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "P" + i, 100 - i, 10 + i * 0.5f, country)).ToList();

    private static List<LeaderItem> Rows(LeaderManager board) =>
        board.parentLeader!.Transform.Children.Where(t => t.GameObject.Exists).Select(t => t.GameObject.GetComponent<LeaderItem>()!).ToList();

    private static (string, string, string, string) Texts(LeaderItem row) =>
        (row.textPosition!.Text, row.textName!.Text, row.textLevel!.Text, row.textTime!.Text);

    [Fact]
    public void Without_a_stored_id_the_login_button_shows_the_own_row_hides_and_the_ranking_is_listed()
    {
        _lb.Ranking = LeaderboardHost.RankingOf([LeaderboardHost.Record("11", "Ann", 1234, 75.5f), LeaderboardHost.Record("22", "Bo", 3, 4f)]);

        var board = _lb.Open();

        Assert.True(board.buttonLogin!.ActiveSelf);
        Assert.False(board.leaderMe!.GameObject.ActiveSelf);
        Assert.False(board.panelLoading!.ActiveSelf);
        Assert.Equal([("1", "Ann", "1,234", "Time: 75.50s"), ("2", "Bo", "3", "Time: 4.00s")], Rows(board).Select(Texts));
        Assert.Equal("Flags/SE", Rows(board)[0].imageCountry!.Sprite!.Name);
        Assert.Single(_lb.RankingRequests);
    }

    [Fact]
    public void The_hard_mode_shows_its_own_levels_and_fifty_players_get_fifty_rows()
    {
        _lb.Ranking = LeaderboardHost.RankingOf(Players(50));

        var board = _lb.Open(TYPE_MODE.HARD);

        var rows = Rows(board);
        Assert.Equal(50, rows.Count);
        Assert.Equal(("1", "P0", "200", "Time: 20.00s"), Texts(rows[0]));
        Assert.Equal(("50", "P49", "102", "Time: 69.00s"), Texts(rows[49]));
        Assert.Equal("HARD", board.textTitle!.Text);
    }

    [Fact]
    public void A_stored_record_fills_the_own_row_with_its_real_place_in_the_list()
    {
        var players = Players(10);
        DataManager.SetFbId("1003");
        DataManager.SetMeLeader(players[3]);
        _lb.Ranking = LeaderboardHost.RankingOf(players);

        var board = _lb.Open();

        Assert.False(board.buttonLogin!.ActiveSelf);
        Assert.True(board.leaderMe!.GameObject.ActiveSelf);
        Assert.Equal(("4", "P3", "97", "Time: 11.50s"), Texts(board.leaderMe));
    }

    [Fact]
    public void An_own_record_outside_the_fetched_top_shows_no_position()
    {
        DataManager.SetFbId("999");
        DataManager.SetMeLeader(LeaderboardHost.Record("999", "Me", 1, 500));
        _lb.Ranking = LeaderboardHost.RankingOf(Players(50));
        GameFirebaseConfig.Instance.GetHighRankAllEasy(null);
        _lb.Settle();

        // The cached top 50 is refreshed with the own record, which then falls off its end.
        var board = _lb.Open();

        Assert.Equal(50, Rows(board).Count);
        Assert.DoesNotContain(Rows(board), r => r.FbId == "999");
        Assert.Equal(("", "Me", "1", "Time: 500.00s"), Texts(board.leaderMe!));
    }

    [Fact]
    public void A_stored_id_without_a_record_asks_for_the_name_first_then_keeps_the_online_record_and_lists()
    {
        DataManager.SetFbId("1234567890");
        _lb.Social.IsLoggedIn = true;
        _lb.Social.Graph = _ => null;
        var online = LeaderboardHost.Record("1234567890", "Old name", 7, 30);
        online.Level_Hardest = 4;
        _lb.Records["1234567890"] = online.ToJson();
        _lb.Ranking = LeaderboardHost.RankingOf([online]);

        var board = _lb.Open();
        Assert.True(board.panelLoading!.ActiveSelf);
        Assert.Empty(_lb.RankingRequests);
        Assert.Equal(["api /me?fields=name"], _lb.Social.Calls);

        _lb.Social.WithName("New\nname");
        _lb.Social.ReleaseHeld();
        _lb.Settle();

        var own = DataManager.GetMeLeader()!;
        Assert.Equal(("1234567890", "Newname", 7, 4), (own.FbId, own.UserName, own.Level_Easy, own.Level_Hardest));
        Assert.Equal(("1", "Newname", "7", "Time: 30.00s"), Texts(board.leaderMe!));
        Assert.False(board.panelLoading.ActiveSelf);
        Assert.Single(_lb.RankingRequests);
        Assert.Single(Rows(board));
    }

    [Fact]
    public void Logging_in_stores_the_id_makes_a_fresh_record_and_requests_the_ranking()
    {
        _lb.Social.WithName("Cleo");
        var board = _lb.Open();
        var before = _lb.RankingRequests.Count();

        board.LoginFacebookClick();
        board.LoginFacebookClick();
        _lb.Settle();

        Assert.Equal([["public_profile"]], _lb.Social.Permissions);
        Assert.Equal("1234567890", DataManager.GetFbId());
        var own = DataManager.GetMeLeader()!;
        Assert.Equal(("1234567890", "Cleo", 0, 0, 0), (own.FbId, own.UserName, own.Level_Easy, own.Level_Hard, own.Level_Hardest));
        Assert.False(board.buttonLogin!.ActiveSelf);
        Assert.True(board.leaderMe!.GameObject.ActiveSelf);
        Assert.False(board.panelLoading!.ActiveSelf);
        Assert.Equal(before + 1, _lb.RankingRequests.Count());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    public void A_cancelled_or_failed_login_hides_the_loading_panel_and_keeps_the_login_button(bool? outcome)
    {
        _lb.Social.LoginSucceeds = outcome;
        var board = _lb.Open();

        board.LoginFacebookClick();
        _lb.Settle();

        Assert.False(board.panelLoading!.ActiveSelf);
        Assert.True(board.buttonLogin!.ActiveSelf);
        Assert.Equal("", DataManager.GetFbId());
    }

    [Fact]
    public void A_failed_name_reply_shows_the_login_button_again_and_keeps_the_stored_id()
    {
        _lb.Social.Graph = _ => SocialResult.Failed("expired");
        DataManager.SetFbId("555");

        var board = _lb.Open();

        Assert.True(board.buttonLogin!.ActiveSelf);
        Assert.False(board.panelLoading!.ActiveSelf);
        Assert.Equal("555", DataManager.GetFbId());
        Assert.Null(DataManager.GetMeLeader());
    }

    [Fact]
    public void When_the_online_record_cannot_be_read_the_sign_in_stops_before_making_a_fresh_record()
    {
        _lb.Social.WithName("Dana");
        _lb.RecordReadsFail = true;
        var board = _lb.Open();

        board.LoginFacebookClick();
        _lb.Settle();

        Assert.Null(DataManager.GetMeLeader());
        Assert.True(board.buttonLogin!.ActiveSelf);
        Assert.False(board.panelLoading!.ActiveSelf);

        _lb.RecordReadsFail = false;
        board.LoginFacebookClick();
        _lb.Settle();
        Assert.Equal("Dana", DataManager.GetMeLeader()!.UserName);
    }

    [Fact]
    public void A_failed_ranking_empties_the_list_and_hides_the_loading_panel()
    {
        _lb.Ranking = LeaderboardHost.RankingOf(Players(3));
        var board = _lb.Open();
        Assert.Equal(3, Rows(board).Count);

        board.ProcessData(0, null);
        _lb.Host.Frame();

        Assert.Empty(Rows(board));
        Assert.False(board.panelLoading!.ActiveSelf);
    }

    [Fact]
    public void The_local_tab_lists_the_players_of_the_own_country_from_the_same_ranking()
    {
        var players = Players(6);
        players[1].CountryCode = players[4].CountryCode = "FI";
        DataManager.SetFbId(players[4].FbId);
        DataManager.SetMeLeader(players[4]);
        _lb.Ranking = LeaderboardHost.RankingOf(players);
        var board = _lb.Open();

        board.OnButtonLocal();
        _lb.Settle();

        Assert.Equal([("1", "P1"), ("2", "P4")], Rows(board).Select(r => (r.textPosition!.Text, r.textName!.Text)));
        Assert.Equal("2", board.leaderMe!.textPosition!.Text);
        Assert.True(board.markLocal!.ActiveSelf);
        Assert.False(board.markAll!.ActiveSelf);

        board.OnButtonAll();
        _lb.Settle();
        Assert.Equal(6, Rows(board).Count);
    }

    [Fact]
    public void Names_from_the_network_lose_control_characters_and_line_breaks_and_are_cut_to_the_record_limit()
    {
        var long_ = new string('x', 100);
        _lb.Ranking = LeaderboardHost.RankingOf([LeaderboardHost.Record("1", "Ev\u0000il\r\nname\u2028", 5, 1), LeaderboardHost.Record("2", long_, 4, 1)]);

        var board = _lb.Open();

        Assert.Equal(["Evilname", new string('x', PlayerName.MaxLength)], Rows(board).Select(r => r.textName!.Text));
    }

    [Fact]
    public void Pictures_are_asked_only_for_well_formed_ids_and_once_per_run()
    {
        _lb.Ranking = LeaderboardHost.RankingOf([
            LeaderboardHost.Record("12345", "Good", 5, 1),
            LeaderboardHost.Record("../../me/friends", "Path", 4, 1),
            LeaderboardHost.Record("1?x=1", "Query", 3, 1),
            LeaderboardHost.Record(new string('1', 33), "Long", 2, 1),
        ]);
        var board = _lb.Open();
        board.OnButtonAll();
        _lb.Settle();
        board.OnButtonAll();
        _lb.Settle();

        Assert.Equal(["api /12345/picture?type=square&height=128&width=128"], _lb.Social.Calls);
        var rows = Rows(board);
        Assert.Equal("Picture/12345", rows[0].profile_pic!.Sprite!.Name);
        Assert.All(rows.Skip(1), r => Assert.Equal(Pillfall.Game.Art.AvatarArt.Default, r.profile_pic!.Sprite!.Name));
    }

    [Fact]
    public void The_loading_panel_never_covers_the_close_button_or_the_tabs()
    {
        _lb.Ranking = LeaderboardHost.RankingOf(Players(3));
        var board = _lb.Open();
        board.panelLoading!.SetActive(true);

        foreach (var name in new[] { "ButtonClose", "ButtonAll", "ButtonLocal" })
        {
            var button = _lb.Host.Engine.Scenes.Find(name)!;
            var at = button.GetComponent<UiRect>()!.ScreenRect.Center;
            Assert.Same(button, _lb.Host.Engine.Ui.HitTest(at));
        }
        var close = _lb.Host.Engine.Scenes.Find("ButtonClose")!.GetComponent<UiRect>()!.ScreenRect.Center;
        _lb.Host.Input.Click(close.X, close.Y);
        _lb.Host.Frames(2);
        Assert.False(board.IsOpen);
    }

    [Fact]
    public void The_panel_grows_in_over_a_quarter_second_then_fills_and_shrinks_away_when_closed()
    {
        var board = LeaderManager.Show();
        var closed = 0;
        board.Closed += () => closed++;
        _lb.Host.Frame();
        Assert.InRange(board.window!.LocalScale.X, 0.5f, 0.9f);
        Assert.Empty(_lb.RankingRequests);

        _lb.Host.Seconds(0.3f);
        _lb.Settle();
        Assert.Equal(Vector3.One, board.window.LocalScale);
        Assert.Single(_lb.RankingRequests);

        board.CloseLeaderBoard();
        _lb.Host.Seconds(0.1f);
        Assert.True(board.GameObject.ActiveSelf);
        _lb.Host.Seconds(0.2f);
        Assert.False(board.GameObject.ActiveSelf);
        Assert.Equal(1, closed);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), board.window.LocalScale);

        Assert.Same(board, LeaderManager.Show());
    }

    [Fact]
    public void The_list_scrolls_with_keys_wheel_and_drag_and_rows_out_of_view_are_switched_off()
    {
        _lb.Ranking = LeaderboardHost.RankingOf(Players(50));
        var board = _lb.Open();
        var scroll = board.scroll!;
        var input = _lb.Host.Input;
        Assert.Equal(50 * LeaderboardPanel.RowHeight - LeaderboardPanel.ListSize.Y, scroll.MaxOffset);
        Assert.True(Rows(board)[0].GameObject.ActiveSelf);
        Assert.False(Rows(board)[20].GameObject.ActiveSelf);

        input.Tap(Key.PageDown);
        _lb.Host.Frames(2);
        Assert.Equal(9 * LeaderboardPanel.RowHeight, scroll.Offset);
        input.Tap(Key.Down);
        _lb.Host.Frames(2);
        Assert.Equal(10 * LeaderboardPanel.RowHeight, scroll.Offset);
        Assert.False(Rows(board)[0].GameObject.ActiveSelf);
        Assert.True(Rows(board)[12].GameObject.ActiveSelf);
        input.Tap(Key.End);
        _lb.Host.Frames(2);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Assert.True(Rows(board)[49].GameObject.ActiveSelf);
        input.Tap(Key.Home);
        input.Tap(Key.Up);
        _lb.Host.Frames(2);
        Assert.Equal(0, scroll.Offset);

        // Dragging up by three rows' worth of pixels brings three rows in.
        var list = scroll.GetComponent<UiRect>()!.ScreenRect;
        var ppu = list.Height / LeaderboardPanel.ListSize.Y;
        input.PointerDown(list.Center.X, list.Center.Y);
        _lb.Host.Frame();
        input.PointerMove(list.Center.X, list.Center.Y - 3 * LeaderboardPanel.RowHeight * ppu);
        _lb.Host.Frame();
        input.PointerUp(list.Center.X, list.Center.Y - 3 * LeaderboardPanel.RowHeight * ppu);
        _lb.Host.Frame();
        Assert.Equal(3 * LeaderboardPanel.RowHeight, scroll.Offset, 1f);
    }

    // A name of 39 characters and a time no row has room for.
    public const string LongName = "Maximiliana Featherstonehaugh-Wolfenden";
    public const float HugeTime = 1234567.89f;

    private static RectF Box(Component c) => c.GetComponent<UiRect>()!.ScreenRect;

    // Each text of a row inside its own column, the columns side by side inside the row's back.
    private static void AssertFits(LeaderItem row)
    {
        var back = Box(row.Transform.Find("Back")!.GameObject.GetComponent<UiImage>()!);
        Label[] columns = [row.textPosition!, row.textName!, row.textLevel!, row.textTime!];
        for (var i = 0; i < columns.Length; i++)
        {
            var box = Box(columns[i]);
            Assert.True(columns[i].ShownWidth <= box.Width + 0.01f, $"{columns[i].GameObject.Name} \"{columns[i].ShownText}\" is {columns[i].ShownWidth} wide in a box of {box.Width}");
            Assert.True(box.X >= back.X && box.X + box.Width <= back.X + back.Width, $"{columns[i].GameObject.Name} reaches out of its row");
            if (i > 0) Assert.True(Box(columns[i - 1]).X + Box(columns[i - 1]).Width <= box.X, $"{columns[i - 1].GameObject.Name} runs into {columns[i].GameObject.Name}");
        }
    }

    [Fact]
    public void A_long_name_is_cut_with_an_ellipsis_and_a_huge_time_drawn_smaller_inside_their_columns_in_the_list_and_the_own_row()
    {
        var me = LeaderboardHost.Record("77", LongName, 1234, HugeTime);
        DataManager.SetFbId("77");
        DataManager.SetMeLeader(me);
        _lb.Ranking = LeaderboardHost.RankingOf([me, LeaderboardHost.Record("88", "Bo", 3, 4f)]);
        _lb.Host.Engine.Renderer = new Pillfall.Game.Tests.Menus.DrawRecorder();

        var board = _lb.Open();
        _lb.Host.Frame();

        var row = Rows(board)[0];
        Assert.Equal((LongName, "Time: 1,234,567.88s"), (row.textName!.Text, row.textTime!.Text));
        foreach (var item in new[] { row, board.leaderMe! })
        {
            Assert.EndsWith("…", item.textName!.ShownText, StringComparison.Ordinal);
            Assert.StartsWith(item.textName.ShownText[..^1], LongName, StringComparison.Ordinal);
            // The time is a number: drawn whole, smaller.
            Assert.Equal(item.textTime!.Text, item.textTime.ShownText);
            Assert.True(item.textTime.ShownSize < item.textName.ShownSize, "the huge time was not drawn smaller");
            AssertFits(item);
        }
        AssertFits(Rows(board)[1]);
        Assert.Equal(("Bo", "Time: 4.00s"), (Rows(board)[1].textName!.ShownText, Rows(board)[1].textTime!.ShownText));
    }

    [Theory]
    [InlineData(0, 0f, 1, 54.6f, "1", "Time: 54.60s")]   // the leaderboard has not the win yet: the row takes the won level with its time
    [InlineData(1, 60f, 1, 54.6f, "1", "Time: 54.60s")]  // the same level, faster
    [InlineData(5, 20f, 1, 54.6f, "5", "Time: 20.00s")]  // a better result from another machine: the own row shows it too
    public void After_a_win_the_players_row_and_the_own_row_show_one_level_with_its_time(int listedLevel, float listedTime, int ownLevel, float ownTime, string level, string time)
    {
        DataManager.SetFbId("me");
        var listed = LeaderboardHost.Record("me", "Me", listedLevel, listedTime);
        DataManager.SetMeLeader(listed);
        _lb.Ranking = LeaderboardHost.RankingOf([LeaderboardHost.Record("x", "X", 9, 10f), listed]);
        var board = _lb.Open();
        board.CloseLeaderBoard();
        _lb.Host.Seconds(0.3f);

        var won = listed.Clone();
        won.SetValue(TYPE_MODE.EASY, ownLevel, ownTime);
        DataManager.SetMeLeader(won);
        board = _lb.Open();
        _lb.Host.Seconds(0.3f);
        _lb.Settle();

        var row = Rows(board).Single(r => r.FbId == "me");
        Assert.Equal(("2", "Me", level, time), Texts(row));
        Assert.Equal(("2", "Me", level, time), Texts(board.leaderMe!));
    }

    [Theory]
    [InlineData("{}", true)]   // nobody on the board yet
    [InlineData("null", true)] // the service's word for a table that holds nothing: a fresh install
    [InlineData(null, false)]  // no answer: nothing is claimed about the board
    public void An_empty_leaderboard_says_there_are_no_players_yet(string? ranking, bool said)
    {
        _lb.Ranking = ranking;

        var board = _lb.Open();

        Assert.Empty(Rows(board));
        Assert.Equal(said, board.emptyNote!.ActiveInHierarchy);
        Assert.Equal("No players yet", board.emptyNote.GetComponent<Label>()!.Text);

        _lb.Ranking = LeaderboardHost.RankingOf(Players(2));
        board.CloseLeaderBoard();
        _lb.Host.Seconds(0.3f);
        board = _lb.Open();
        _lb.Host.Seconds(0.3f);
        _lb.Settle();
        Assert.Equal(2, Rows(board).Count);
        Assert.False(board.emptyNote!.ActiveInHierarchy);
    }
}
