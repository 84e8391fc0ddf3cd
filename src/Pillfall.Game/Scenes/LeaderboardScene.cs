using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Online;
using TarvoGame;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The leaderboard on its own: the title screen with the board open over it for the mode chosen last
/// (EASY when none). Closing the board goes home.
/// </summary>
public static class LeaderboardScene
{
    public const string Name = "LeaderboardScene";

    public static void Build(Scene scene, EngineContext engine)
    {
        TitleBackdrop.Build(scene, engine);
        new SceneObject("LeaderboardOpener").AddComponent<Opener>();
    }

    private sealed class Opener : Component
    {
        protected override void Start()
        {
            // Like every screen, this one has the run state, whose country a new player's record takes.
            _ = TarvoExecute.Instance;
            var board = LeaderManager.Show();
            board.Closed += () => Engine.Scenes.LoadScene(HomeScene.Name);
        }
    }
}
