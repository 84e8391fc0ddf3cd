using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class LevelSelectTests
{
    /// <summary>The level list as the mode panel opens it: EASY, with that many levels unlocked.</summary>
    private static MenuHost Open(int unlocked, int width = 540, int height = 960)
    {
        var m = MenuHost.Start(LevelScene.Name, width, height, before: e =>
        {
            e.MakeCurrent();
            var run = TarvoExecute.Instance;
            run.Hard = 1;
            run.LevelUnLock = run.Level = unlocked;
        });
        m.Settle();
        return m;
    }

    private static int[] Shown(MenuHost m) => m.Engine.Scenes.Find("LevelManager")!.GetComponent<LevelManager>()!.buttonLevels.Select(b => b.level).ToArray();

    private static bool[] Locks(MenuHost m) => m.Engine.Scenes.Find("LevelManager")!.GetComponent<LevelManager>()!.buttonLevels.Select(b => b.isLocked).ToArray();

    private static LevelManager Manager(MenuHost m) => m.Find("LevelManager").GetComponent<LevelManager>()!;

    [Theory]
    [InlineData(1, 1, false, false, 1)]
    [InlineData(20, 1, false, false, 20)]
    [InlineData(21, 2, true, false, 1)]
    [InlineData(45, 3, true, false, 5)]
    [InlineData(601, 31, true, false, 1)]
    public void The_list_opens_on_the_page_of_the_highest_unlocked_level(int unlocked, int page, bool left, bool right, int openOnPage)
    {
        using var m = Open(unlocked);

        Assert.Equal(page, Manager(m).curentPage);
        Assert.Equal((left, right), (m.IsShown("ButtonLeft"), m.IsShown("ButtonRight")));
        Assert.Equal(Enumerable.Range(20 * (page - 1) + 1, 20), Shown(m));
        Assert.Equal(openOnPage, Locks(m).Count(l => !l));
        Assert.Equal($"Page {page} / {page}", m.Text("TextPage"));
        Assert.Equal("EASY MODE", m.Text("TextTitle"));
        var tile = m.Get<UiImage>("ButtonLevel0");
        Assert.Same(m.Engine.Resources.Load(MenuArt.LevelOn), tile.Sprite);
        Assert.Same(m.Engine.Resources.Load(openOnPage >= 2 ? MenuArt.LevelOn : MenuArt.LevelOff), m.Get<UiImage>("ButtonLevel1").Sprite);
    }

    [Fact]
    public void With_45_unlocked_the_left_arrow_goes_back_to_pages_2_and_1_and_the_right_one_only_as_far_as_page_3()
    {
        using var m = Open(45);

        m.Click("ButtonLeft");
        Assert.Equal(21, Shown(m)[0]);
        Assert.All(Locks(m), l => Assert.False(l));
        m.Click("ButtonLeft");
        Assert.Equal(1, Shown(m)[0]);
        Assert.False(m.IsShown("ButtonLeft"));
        Assert.All(Locks(m), l => Assert.False(l));
        m.Click("ButtonRight");
        m.Click("ButtonRight");
        Assert.Equal(41, Shown(m)[0]);
        Assert.False(m.IsShown("ButtonRight"));
    }

    [Fact]
    public void The_page_handlers_never_leave_pages_1_to_the_locked_page_and_click_only_when_they_page()
    {
        using var m = Open(45);
        var levels = Manager(m);
        m.Host.Audio.ClearEvents();

        levels.OnRightClick();
        Assert.Equal(3, levels.curentPage);
        for (var i = 0; i < 5; i++) levels.OnLeftClick();
        Assert.Equal(1, levels.curentPage);
        m.Host.Frames(2);
        Assert.Equal(2, m.Host.Audio.Events.Count(e => e is { Action: "play", Clip: "click" }));
    }

    [Fact]
    public void The_wheel_and_the_arrow_keys_page_between_the_same_ends()
    {
        using var m = Open(45);

        m.Scroll(1);
        Assert.Equal(2, Manager(m).curentPage);
        m.Scroll(1);
        m.Scroll(1);
        Assert.Equal(1, Manager(m).curentPage);
        m.Scroll(-1);
        m.Scroll(-1);
        m.Scroll(-1);
        Assert.Equal(3, Manager(m).curentPage);

        // Left from the first column finds no tile that way: it pages back.
        m.Engine.Scenes.Find("LevelManager")!.GetComponent<MenuFocus>()!.Focus(m.Get<Button>("ButtonLevel10"));
        m.Tap(Key.Left);
        Assert.Equal(2, Manager(m).curentPage);
        m.Tap(Key.Right);
        m.Tap(Key.Right);
        m.Tap(Key.Right);
        m.Tap(Key.Right);
        m.Tap(Key.Right);
        Assert.Equal(3, Manager(m).curentPage);
    }

    public static TheoryData<int, int, int, Key, int> EdgeKeys()
    {
        var data = new TheoryData<int, int, int, Key, int>();
        // window, tile focused on page 2 of 3, key, page after
        foreach (var (w, h) in new[] { (540, 960), (500, 500), (1280, 720), (400, 500) })
        {
            foreach (var tile in new[] { 0, 5, 10, 15 }) data.Add(w, h, tile, Key.Left, 1);
            foreach (var tile in new[] { 4, 9, 14, 19 }) data.Add(w, h, tile, Key.Right, 3);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EdgeKeys))]
    public void Left_at_the_left_edge_of_the_tiles_pages_back_and_Right_at_the_right_edge_pages_on_whatever_stands_beyond(int width, int height, int tile, Key key, int page)
    {
        using var m = Open(45, width, height);
        m.Click("ButtonLeft");
        var focus = Manager(m).GetComponent<MenuFocus>()!;
        focus.Focus(m.Get<Button>("ButtonLevel" + tile));

        m.Tap(key);

        Assert.Equal(page, Manager(m).curentPage);
        Assert.Same(m.Get<Button>("ButtonLevel" + tile), focus.Focused);
    }

    [Fact]
    public void A_locked_tile_does_nothing_and_an_open_one_starts_the_game_at_its_level_without_a_click()
    {
        using var m = Open(45);
        m.Host.Audio.ClearEvents();

        m.Click("ButtonLevel5");
        Assert.Equal(LevelScene.Name, m.Scene);
        Assert.Equal(45, TarvoExecute.Instance.Level);

        m.Click("ButtonLevel2");
        Assert.Equal(GameScene.Name, m.Scene);
        Assert.Equal(43, TarvoExecute.Instance.Level);
        Assert.DoesNotContain(m.Host.Audio.Events, e => e.Clip == "click");
        m.Host.Frame();
        Assert.Equal(43, m.Engine.Scenes.FindObjectOfType<GameManager>()!.currentLevel);
    }

    [Fact]
    public void The_focus_starts_on_the_highest_unlocked_level_and_Enter_plays_the_focused_tile()
    {
        using var m = Open(45);
        Assert.Same(m.Get<Button>("ButtonLevel4"), m.Find("LevelManager").GetComponent<MenuFocus>()!.Focused);

        m.Tap(Key.Left);
        m.Tap(Key.Enter);

        Assert.Equal(GameScene.Name, m.Scene);
        Assert.Equal(44, TarvoExecute.Instance.Level);
    }

    [Fact]
    public void Escape_and_the_home_button_go_home_with_a_click()
    {
        using var m = Open(21);
        m.Host.Audio.ClearEvents();
        m.Tap(Key.Escape);
        Assert.Equal(HomeScene.Name, m.Scene);
        Assert.Contains(m.Host.Audio.Events, e => e is { Action: "play", Clip: "click" });

        using var n = Open(21);
        n.Click("ButtonHome");
        Assert.Equal(HomeScene.Name, n.Scene);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(int.MaxValue, LevelManager.MAX_UNLOCKED)]
    [InlineData(LevelManager.MAX_UNLOCKED + 1, LevelManager.MAX_UNLOCKED)]
    public void A_stored_unlocked_level_reads_between_1_and_a_bound_no_page_arithmetic_overflows(int stored, int read)
    {
        using var m = MenuHost.Start(before: e => e.Prefs.SetInt("level_unlock1", stored)).Settle();
        m.Tap(Key.D1);
        m.Host.Seconds(0.6f);
        m.Tap(Key.Enter);
        m.Host.Frame();

        Assert.Equal(read, TarvoExecute.Instance.LevelUnLock);
        if (read == 1)
        {
            Assert.Equal(GameScene.Name, m.Scene);
            return;
        }
        Assert.Equal(LevelScene.Name, m.Scene);
        var levels = Manager(m);
        Assert.Equal(LevelManager.PageOf(read), levels.curentPage);
        Assert.Contains(read, Shown(m));
        Assert.All(Shown(m), l => Assert.True(l > 0));
    }

    [Fact]
    public void A_level_button_below_1_does_nothing()
    {
        using var m = Open(45);
        var tile = m.Get<ButtonLevel>("ButtonLevel0");

        tile.SetLevel(0);
        tile.OnClickButton();
        m.Host.Frames(2);

        Assert.Equal(LevelScene.Name, m.Scene);
        Assert.Equal(45, TarvoExecute.Instance.Level);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 500)]
    public void Every_tile_and_arrow_lies_inside_the_window_without_overlapping(int width, int height)
    {
        using var m = Open(45, width, height);
        m.Click("ButtonLeft");
        var boxes = Enumerable.Range(0, 20).Select(i => "ButtonLevel" + i).Append("ButtonLeft").Append("ButtonRight").Append("ButtonHome")
            .Select(n => (n, r: m.Find(n).GetComponent<UiRect>()!.ScreenRect)).ToArray();
        foreach (var (n, r) in boxes)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{n} at {r} is outside {width}x{height}");
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i].r, boxes[j].r);
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{boxes[i].n} overlaps {boxes[j].n}");
            }
    }
}
