using System.Numerics;
using Pillfall.Engine.Input;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

/// <summary>Clicks and keys at moments when there is nothing for them to steer.</summary>
public sealed class BadInputTests
{
    private static readonly string[] Controls = ["ButtonLeft", "ButtonRight", "ButtonDown", "ButtonClockwise", "ButtonCounterClockwise"];
    private static readonly Key[] PillKeys = [Key.Left, Key.Right, Key.Down, Key.Z, Key.X];
    private static readonly string[] ControlSounds = ["move_brick", "rotate", "move_fast"];

    private static void PressEverything(GameScreen s)
    {
        foreach (var c in Controls) s.Click(c);
        foreach (var k in PillKeys)
        {
            s.Host.Input.Tap(k);
            s.Host.Frames(2);
        }
    }

    private static int ControlSoundsPlayed(GameScreen s) => ControlSounds.Sum(s.Played);

    private static Vector3[] Halves(PillHolder pill) =>
        [pill.GetMainPillPart()!.Transform.Position, pill.GetSecondaryPillPart()!.Transform.Position];

    [Fact]
    public void Controls_and_keys_during_virus_placement_do_nothing_and_the_placement_goes_on()
    {
        using var s = GameScreen.Open(level: 20);
        Assert.InRange(s.Game.numberOfAliveViruses, 1, 39);

        PressEverything(s);

        Assert.Equal(0, ControlSoundsPlayed(s));
        Assert.Null(s.Game.activePillHolder);
        s.Board.RunUntilPlaying();
        Assert.Equal(40, s.Game.numberOfAliveViruses);
    }

    [Fact]
    public void Controls_and_keys_in_the_two_seconds_before_play_leave_the_waiting_pill_in_its_box()
    {
        using var s = GameScreen.Open(level: 2);
        Assert.True(s.Host.RunUntil(() => s.Game.previewPillHolder is not null, 200));
        var preview = s.Game.previewPillHolder!;
        var at = Halves(preview);

        PressEverything(s);

        Assert.False(s.Game.gameRunning);
        Assert.Equal(at, Halves(preview));
        Assert.Equal(0, ControlSoundsPlayed(s));
        s.Board.RunUntilPlaying();
        Assert.Same(preview, s.RunUntilActivePill());
    }

    [Fact]
    public void Under_the_end_panel_only_its_button_and_the_pause_keys_answer()
    {
        using var s = GameScreen.Open(level: 3);
        s.Board.RunUntilPlaying();
        s.BlockSpawn();
        s.RunUntilEndPanel();
        var dead = s.Game.activePillHolder!;
        var at = Halves(dead);

        // The panel takes clicks meant for the bottle; the keyboard no longer reaches the pill.
        s.Click("TextStatus");
        foreach (var k in PillKeys)
        {
            s.Host.Input.Tap(k);
            s.Host.Frames(2);
        }
        Assert.True(s.Game.Screen.panelStatus!.ActiveSelf);
        Assert.Equal(at, Halves(dead));

        s.Host.Input.Tap(Key.Escape);
        s.Host.Frames(2);
        Assert.True(s.Game.Screen.panelPause!.ActiveSelf);
        s.Click("ButtonResume");
        Assert.True(s.Game.Screen.panelStatus.ActiveSelf);

        s.Click("ButtonNext");
        Assert.False(s.Game.Screen.panelStatus.ActiveSelf);
        Assert.Equal(3, s.Game.currentLevel);
    }

    [Fact]
    public void While_paused_the_panel_shade_takes_every_click_and_no_key_steps_the_pill()
    {
        using var s = GameScreen.Open(level: 1);
        var pill = s.RunUntilActivePill();
        s.Click("ButtonPause");
        var at = Halves(pill);

        foreach (var c in Controls) s.Click(c);
        s.Click("ButtonPause");
        s.Click("LevelPanel");

        Assert.Equal(at, Halves(pill));
        Assert.Equal(0, ControlSoundsPlayed(s) + s.Played("click"));
        Assert.Equal(0, s.Engine.Clock.TimeScale);

        // The keys walk the panel's menu then: a held key neither steps the pill nor repeats, and the pill never falls.
        var x = BoardHost.MainCell(pill).X;
        s.Host.Input.KeyDown(Key.Right);
        s.Host.Seconds(2);
        s.Host.Input.KeyUp(Key.Right);
        Assert.Equal(x, BoardHost.MainCell(pill).X);
        Assert.Equal(at[0].Y, pill.GetMainPillPart()!.Transform.Position.Y);
    }
}
