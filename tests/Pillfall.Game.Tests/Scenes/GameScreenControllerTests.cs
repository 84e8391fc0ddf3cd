using Pillfall.Engine.Input;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

/// <summary>What the upcoming hooks will hear from the game screen, and the two stores of level progress after a win.</summary>
public sealed class GameScreenControllerTests
{
    private static List<string> Record(GameScreenController screen)
    {
        var heard = new List<string>();
        screen.RoundEnded += won => heard.Add(won ? "won" : "lost");
        screen.EndPanelShown += won => heard.Add(won ? "win panel" : "loss panel");
        screen.NextRoundStarted += won => heard.Add(won ? "next level" : "same level");
        screen.Paused += () => heard.Add("paused");
        screen.Resumed += () => heard.Add("resumed");
        screen.Leaving += scene => heard.Add("leaving for " + scene);
        return heard;
    }

    [Fact]
    public void A_won_round_tells_of_the_win_the_panel_and_the_next_level_and_both_stores_open_it()
    {
        using var s = GameScreen.Open(level: 4, before: _ =>
        {
            TarvoExecute.Instance.Hard = 2;
            TarvoExecute.Instance.LevelUnLock = 2;
            DataManager.SetLevelUnlock(3, 2);
        });
        var screen = s.Game.GetComponent<GameScreenController>()!;
        var heard = Record(screen);
        s.Board.RunUntilPlaying();
        s.ClearViruses();

        Assert.True(s.Host.RunUntil(() => s.Game.gameWon, 100));
        Assert.Equal(["won"], heard);
        Assert.Equal(5, DataManager.GetLevelUnlock(2));
        s.RunUntilEndPanel();
        s.Click("ButtonNext");

        Assert.Equal(["won", "win panel", "next level"], heard);
        Assert.Equal((5, 5), (TarvoExecute.Instance.Level, TarvoExecute.Instance.LevelUnLock));
        Assert.Equal(5, DataManager.GetLevelUnlock(2));
    }

    [Fact]
    public void A_lost_round_then_pause_keys_and_home_are_told_in_order()
    {
        using var s = GameScreen.Open(level: 2);
        var screen = s.Game.GetComponent<GameScreenController>()!;
        var heard = Record(screen);
        s.Board.RunUntilPlaying();
        s.BlockSpawn();
        s.RunUntilEndPanel();
        s.Click("ButtonNext");
        s.Board.RunUntilPlaying();

        s.Host.Input.Tap(Key.Escape);
        s.Host.Frames(2);
        Assert.True(screen.IsPaused);
        s.Host.Input.Tap(Key.P);
        s.Host.Frames(2);
        s.Click("ButtonPause");
        s.Click("ButtonHome");

        Assert.Equal(["lost", "loss panel", "same level", "paused", "resumed", "paused", "leaving for HomeScene"], heard);
    }

    [Fact]
    public void The_board_keeps_its_handler_names_and_they_reach_the_screen()
    {
        using var s = GameScreen.Open(level: 2);
        var heard = Record(s.Game.GetComponent<GameScreenController>()!);
        s.Board.RunUntilPlaying();

        s.Game.PauseClick();
        s.Game.ResumeClick();
        s.Game.ProcessWinAndLost(); // the round has not ended: nothing to set up
        s.Game.PauseReplayClick();

        Assert.Equal(["paused", "resumed", "leaving for GameScene"], heard);
        Assert.Equal(1, s.Engine.Clock.TimeScale);
    }
}
