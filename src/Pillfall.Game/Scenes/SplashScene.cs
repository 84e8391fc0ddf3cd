using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Screens;
using TarvoGame;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The first scene: the run state's object with its loading overlay, and the splash controller, which
/// starts the analytics check and moves on to the home screen in the same frame. The home screen then
/// opens from the splash's picture (title and emblem over the dusk), so the player sees it fade away.
/// </summary>
public static class SplashScene
{
    public const string Name = "SplashScene";

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        new SceneObject("Main Camera").AddComponent<Camera>().BackgroundColor = MenuArt.Night;

        // The run state lives from here on, across every scene; its overlay starts hidden. A splash shown
        // again finds it already there.
        if (TarvoExecute.Existing is null) BuildRunState();

        new SceneObject("SplashManager").AddComponent<SplashManager>().nextScene = HomeScene.Name;
        SplashHandOff.Give(engine);
    }

    private static void BuildRunState()
    {
        var run = new SceneObject("TarvoExecute");
        var loading = MenuParts.ScreenCanvas("Loading", 9000);
        loading.Transform.SetParent(run.Transform);
        var shade = new SceneObject("Shade", loading.Transform).AddComponent<Panel>();
        shade.Color = new Color(4, 6, 14, 170);
        shade.GameObject.GetComponent<UiRect>()!.Size = new System.Numerics.Vector2(10_000, 10_000);
        MenuParts.Text(loading.Transform, "TextLoading", "Loading...", 48, MenuArt.Value);
        run.AddComponent<TarvoExecute>();
    }
}
