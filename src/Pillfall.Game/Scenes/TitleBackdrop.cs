/*
 * Builds a title picture in world space from sprites and a world-mode canvas, without a manager or
 * buttons. LeaderboardScene.Build calls it first and then adds the object that opens the board
 * over it. The moving parts run on their own components, so nothing needs to be called after
 * Build.
 */
using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Effects;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Scenes;

/// <summary>The backdrop the home screen is built on, not a scene of its own: a fitted background, a pulsing title, a turning emblem and the home music.</summary>
public static class TitleBackdrop
{
    public static void Build(Scene scene, EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var cameraObj = new SceneObject(engine, "Main Camera");
        cameraObj.AddComponent<Camera>().OrthographicSize = 5;
        GameAudio.AddManager(engine);
        new SceneObject(engine, "Music").AddComponent<SceneMusic>().musicName = HomeTheme.Name;

        var bg = new SceneObject(engine, "Background");
        var bgSprite = bg.AddComponent<SpriteRenderer>();
        bgSprite.Sprite = engine.Resources.Load(TitleArt.Background);
        // A low order keeps the picture behind the emblem, whose sorting order is left at its
        // default.
        bgSprite.SortingOrder = -100;
        bg.AddComponent<BGResize>().fillHeight = true;

        var emblem = new SceneObject(engine, "Emblem");
        emblem.Transform.Position = new Vector3(0, 0.4f, 0);
        emblem.AddComponent<SpriteRenderer>().Sprite = engine.Resources.Load(TitleArt.Emblem);
        emblem.AddComponent<Rotate>().speed = 0.5f;

        var canvasObj = new SceneObject(engine, "Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        // With a world-mode canvas, sizes and font sizes here are in world units and not in screen
        // units: the title's box is 6 by 1.2 with a font size of 1.1, where the home screen uses
        // 92.
        canvas.Mode = CanvasMode.World;

        var title = new SceneObject(engine, "Title", canvasObj.Transform);
        title.Transform.Position = new Vector3(0, 3.2f, 0);
        title.AddComponent<UiRect>().Size = new Vector2(6, 1.2f);
        var label = title.AddComponent<Label>();
        label.Text = "Pillfall";
        label.FontSize = 1.1f;
        label.Color = Color.FromHex(0xFFE9A8);
        label.Shadow = Color.FromHex(0x000000, 140);
        // Sits on the title object itself, so it scales text and shadow together.
        var pulse = title.AddComponent<AutoScale>();
        pulse.scaleTo = 0.92f;
        pulse.deltaTime = 1.2f;

        var hint = new SceneObject(engine, "Hint", canvasObj.Transform);
        hint.Transform.Position = new Vector3(0, -2.6f, 0);
        hint.AddComponent<UiRect>().Size = new Vector2(6, 0.6f);
        var hintLabel = hint.AddComponent<Label>();
        hintLabel.Text = "Clear every virus in the bottle";
        hintLabel.FontSize = 0.32f;
        hintLabel.Color = Color.FromHex(0xC8D0FF);
    }
}
