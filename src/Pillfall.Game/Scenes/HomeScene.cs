using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Screens;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The home screen as it stands until the menus arrive: the title, the emblem and one play button that
/// opens the game screen at the run state's level. The pause panel's home button comes back here.
/// </summary>
public static class HomeScene
{
    public const string Name = "HomeScene";

    /// <summary>Where the play button sits, in world units; the camera shows 10 units of height around the origin.</summary>
    public static readonly Vector2 PlayButtonAt = new(0, -1.9f);

    public static void Build(Scene scene)
    {
        var engine = EngineContext.Current;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.BackgroundColor = Color.FromHex(0x0C1A33);
        GameAudio.AddManager(engine);
        new SceneObject("Music").AddComponent<SceneMusic>().musicName = "background";

        var bg = new SceneObject("Background");
        var bgSprite = bg.AddComponent<SpriteRenderer>();
        bgSprite.Sprite = engine.Resources.Load(TitleArt.Background);
        bgSprite.SortingOrder = -100;
        bg.AddComponent<BGResize>();

        var emblem = new SceneObject("Emblem");
        emblem.Transform.Position = new Vector3(0, 0.7f, 0);
        emblem.AddComponent<SpriteRenderer>().Sprite = engine.Resources.Load(TitleArt.Emblem);
        emblem.AddComponent<Rotate>().speed = 0.5f;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>().Mode = CanvasMode.World;

        var title = Text(canvas.Transform, "Title", "Pillfall", new Vector2(0, 3.2f), 1.1f, Color.FromHex(0xFFE9A8));
        title.Shadow = Color.FromHex(0x000000, 140);
        var pulse = title.GameObject.AddComponent<AutoScale>();
        pulse.scaleTo = 0.92f;
        pulse.deltaTime = 1.2f;

        var play = new SceneObject("ButtonPlay", canvas.Transform);
        play.Transform.Position = new Vector3(PlayButtonAt, 0);
        var image = play.AddComponent<UiImage>();
        image.Color = new Color(54, 146, 92);
        image.CornerRadius = 0.3f;
        image.Outline = new Color(150, 220, 170);
        image.OutlineWidth = 0.04f;
        play.GetComponent<UiRect>()!.Size = new Vector2(3.4f, 1.2f);
        Text(play.Transform, "Text", "PLAY", Vector2.Zero, 0.6f, Color.White);
        play.AddComponent<Button>().Clicked += () =>
        {
            SoundManager.Instance.PlaySound("click");
            engine.Scenes.LoadScene(GameScene.Name);
        };

        Text(canvas.Transform, "Hint", "Clear every virus in the bottle", new Vector2(0, -3.3f), 0.32f, Color.FromHex(0xC8D0FF));
    }

    private static Label Text(Transform parent, string name, string text, Vector2 at, float size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.AddComponent<UiRect>().Size = new Vector2(6, size * 1.4f);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
