using Pillfall.Engine.Hosting;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Scenes;
using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

public sealed class HomeSceneTests
{
    [Fact]
    public async Task A_fresh_window_opens_on_the_home_screen_whose_play_button_opens_the_game_with_a_click()
    {
        // With every clip made, the click is heard in the frame it is asked for.
        await GameAudio.AllClipsReady.WaitAsync(TimeSpan.FromSeconds(30));
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 }, PillfallGame.Install);
        host.Load(PillfallGame.FirstScene);
        host.Frame();
        Assert.Equal(HomeScene.Name, host.Engine.Scenes.ActiveScene.Name);
        var play = host.Engine.Scenes.Find("ButtonPlay")!.GetComponent<UiRect>()!.ScreenRect.Center;

        host.Input.Click(play.X, play.Y);
        host.Frames(3);

        Assert.Equal(GameScene.Name, host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Scenes.FindObjectOfType<GameManager>());
        Assert.Single(host.Audio.Events, e => e is { Action: "play", Clip: "click" });
    }
}
