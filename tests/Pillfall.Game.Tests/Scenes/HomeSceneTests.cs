using Pillfall.Engine.Hosting;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Scenes;
using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

public sealed class HomeSceneTests
{
    [Fact]
    public async Task A_fresh_window_opens_on_the_home_screen_whose_mode_and_play_buttons_open_the_game_with_a_click()
    {
        // With every clip made, the click is heard in the frame it is asked for.
        await GameAudio.AllClipsReady.WaitAsync(TimeSpan.FromSeconds(30));
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 }, PillfallGame.Install);
        host.Load(PillfallGame.FirstScene);
        host.Frame();
        Assert.Equal(HomeScene.Name, host.Engine.Scenes.ActiveScene.Name);
        // The splash's picture fades first; the buttons take the pointer after it.
        host.Seconds(1.2f);

        Click(host, "ButtonEasy");
        host.Seconds(0.6f);
        Click(host, "ButtonPlay");

        Assert.Equal(GameScene.Name, host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Scenes.FindObjectOfType<GameManager>());
        Assert.Single(host.Audio.Events, e => e is { Action: "play", Clip: "click" });
    }

    private static void Click(HeadlessHost host, string name)
    {
        var at = host.Engine.Scenes.Find(name)!.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Input.Click(at.X, at.Y);
        host.Frames(3);
    }
}
