using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The home screen as it stands until the menus arrive: the title screen with one play button that
/// opens the game screen at the run state's level. The pause panel's home button comes back here.
/// </summary>
public static class HomeScene
{
    public const string Name = "HomeScene";

    /// <summary>Where the play button sits, in world units; the camera shows 10 units of height around the origin.</summary>
    public static readonly Vector2 PlayButtonAt = new(0, -1.5f);

    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        TitleBackdrop.Build(scene, engine);
        var canvas = new SceneObject(engine, "HomeCanvas");
        canvas.AddComponent<Canvas>().Mode = CanvasMode.World;

        var play = new SceneObject(engine, "ButtonPlay", canvas.Transform);
        play.Transform.Position = new Vector3(PlayButtonAt, 0);
        var image = play.AddComponent<UiImage>();
        image.Color = new Color(54, 146, 92);
        image.CornerRadius = 0.3f;
        image.Outline = new Color(150, 220, 170);
        image.OutlineWidth = 0.04f;
        play.GetComponent<UiRect>()!.Size = new Vector2(3.4f, 1.2f);
        var text = new SceneObject(engine, "Text", play.Transform);
        text.AddComponent<UiRect>().Size = new Vector2(3.4f, 0.84f);
        var label = text.AddComponent<Label>();
        label.Text = "PLAY";
        label.FontSize = 0.6f;
        label.Color = Color.White;
        play.AddComponent<Button>().Clicked += () =>
        {
            SoundManager.Instance.PlaySound(SoundEffects.Click);
            engine.Scenes.LoadScene(GameScene.Name);
        };
    }
}
