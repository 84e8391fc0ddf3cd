using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Scenes;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class LevelSettingsTests
{
    private static MenuHost Open() => MenuHost.Start(LevelSettingsScene.Name).Settle();

    [Fact]
    public void Start_without_touching_anything_plays_level_0_at_the_speed_of_the_toggle_that_is_on()
    {
        using var m = Open();
        Assert.Equal(("0", 0, Difficulty.MID), (m.Text("TextVirusLevel"), StateHolder.virusLevel, StateHolder.difficulty));

        m.Click("ButtonStart");
        m.Host.Frame();

        Assert.Equal(GameScene.Name, m.Scene);
        Assert.Equal(0, m.Engine.Scenes.FindObjectOfType<GameManager>()!.currentLevel);
    }

    [Theory]
    [InlineData(7.6f, "8", 8)]
    [InlineData(7.4f, "7", 7)]
    [InlineData(600f, "600", 600)]
    [InlineData(650f, "600", 600)]
    [InlineData(-3f, "0", 0)]
    public void The_slider_moves_in_whole_levels_from_0_to_600_and_its_label_is_the_level_played(float moved, string label, int level)
    {
        using var m = Open();
        var slider = m.Get<Slider>("SliderVirusLevel");
        slider.Value = 3;

        slider.Value = moved;

        Assert.Equal((label, level), (m.Text("TextVirusLevel"), StateHolder.virusLevel));
    }

    [Fact]
    public void With_no_toggle_on_the_speed_is_HI()
    {
        using var m = Open();
        m.Get<Toggle>("ToggleMid").IsOn = false;

        Assert.Equal(Difficulty.HI, StateHolder.difficulty);
    }

    [Fact]
    public void The_toggles_are_one_group_picked_by_click_or_by_key()
    {
        using var m = Open();

        m.Click("ToggleLow");
        Assert.Equal((true, false, false), (m.Get<Toggle>("ToggleLow").IsOn, m.Get<Toggle>("ToggleMid").IsOn, m.Get<Toggle>("ToggleHi").IsOn));
        Assert.Equal(Difficulty.LOW, StateHolder.difficulty);

        // The click left the focus on the first speed's row: two rows down is the last speed, Space picks it.
        m.Tap(Key.Down);
        m.Tap(Key.Down);
        m.Tap(Key.Space);
        Assert.Equal((false, false, true), (m.Get<Toggle>("ToggleLow").IsOn, m.Get<Toggle>("ToggleMid").IsOn, m.Get<Toggle>("ToggleHi").IsOn));
        Assert.Equal(Difficulty.HI, StateHolder.difficulty);
    }

    [Fact]
    public void Left_and_Right_move_the_slider_and_Enter_starts_at_that_level()
    {
        using var m = Open();

        m.Tap(Key.Right);
        m.Tap(Key.Right);
        m.Tap(Key.Right);
        m.Tap(Key.Left);
        Assert.Equal(("2", 2), (m.Text("TextVirusLevel"), StateHolder.virusLevel));

        m.Tap(Key.Enter);
        m.Host.Frame();
        Assert.Equal(2, m.Engine.Scenes.FindObjectOfType<GameManager>()!.currentLevel);
    }

    [Fact]
    public void Escape_goes_home_and_takes_the_level_override_back()
    {
        using var m = Open();
        m.Get<Slider>("SliderVirusLevel").Value = 12;

        m.Tap(Key.Escape);

        Assert.Equal(HomeScene.Name, m.Scene);
        Assert.Equal(-1, StateHolder.virusLevel);
    }
}
