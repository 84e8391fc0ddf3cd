using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;

namespace Pillfall.Game.Screens;

/// <summary>
/// The pieces the menu scenes are built from, in the game screen's look: rounded boxes with a lighter
/// edge, labels, text and icon buttons, round switch buttons, the dusk background with its bubbles and the
/// fade a menu opens with. Sizes and places are the layouts' business; these give looks.
/// </summary>
public static class MenuParts
{
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Screen;
        canvas.ReferenceSize = MenuLayout.Reference;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static UiImage Box(Transform parent, string name, Color fill, float radius = 24, Color? outline = null, float outlineWidth = 4)
    {
        var obj = new SceneObject(parent.GameObject.Engine, name, parent);
        var img = obj.AddComponent<UiImage>();
        img.Color = fill;
        img.CornerRadius = radius;
        img.Outline = outline ?? MenuArt.PanelEdge;
        img.OutlineWidth = outlineWidth;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color color, float width = 480)
    {
        var obj = new SceneObject(parent.GameObject.Engine, name, parent);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        obj.GetComponent<UiRect>()!.Size = new Vector2(width, size * 1.4f);
        return label;
    }

    /// <summary>A coloured button with a lighter edge, like the game screen's; hover and press shade it.</summary>
    public static Button ColourButton(Transform parent, string name, Color fill, float radius = 26) =>
        AsButton(Box(parent, name, fill, radius), fill, 4).GameObject.AddComponent<Button>();

    /// <summary>
    /// Gives a box every coloured button's look: an edge a little lighter than its fill, <paramref name="edgeWidth"/>
    /// wide in its canvas's units, and it takes the pointer.
    /// </summary>
    public static UiImage AsButton(UiImage img, Color fill, float edgeWidth)
    {
        img.Outline = Color.Lerp(fill, Color.White, 0.35f);
        img.OutlineWidth = edgeWidth;
        img.RaycastTarget = true;
        return img;
    }

    public static Button TextButton(Transform parent, string name, string text, Color fill, float fontSize = 48)
    {
        var button = ColourButton(parent, name, fill);
        Text(button.Transform, "Text", text, fontSize, MenuArt.Value);
        return button;
    }

    public static Button IconButton(Transform parent, string name, Sprite? icon, Color fill)
    {
        var button = ColourButton(parent, name, fill, 30);
        Icon(button.Transform, "Icon", icon);
        return button;
    }

    public static UiImage Icon(Transform parent, string name, Sprite? sprite)
    {
        var obj = new SceneObject(parent.GameObject.Engine, name, parent);
        var img = obj.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>A button that is its picture (the switches); its tint starts a little below white so hovering can brighten it.</summary>
    public static Button SpriteButton(Transform parent, string name, Sprite? sprite)
    {
        var obj = new SceneObject(parent.GameObject.Engine, name, parent);
        var img = obj.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.Color = new Color(222, 224, 234);
        img.RaycastTarget = true;
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Gives a menu's layout its canvas and, on it, the dusk gradient and a few bubbles; the layout gives
    /// them their places.
    /// </summary>
    public static void Background(MenuLayout layout, Canvas canvas, int bubbles)
    {
        var art = EngineContext.Current.Resources;
        var parent = canvas.Transform;
        layout.canvas = canvas;
        layout.background = new SceneObject("Background", parent).AddComponent<UiImage>();
        layout.background.Sprite = art.Load(MenuArt.Background);
        layout.bubbles = new UiImage[bubbles];
        for (var i = 0; i < bubbles; i++)
        {
            layout.bubbles[i] = new SceneObject("Bubble", parent).AddComponent<UiImage>();
            layout.bubbles[i].Sprite = art.Load(MenuArt.Bubble);
        }
    }

    /// <summary>
    /// Places bubbles over the canvas from a fixed pattern of fractions, so they neither stretch nor bunch
    /// in a wide window.
    /// </summary>
    public static void ScatterBubbles(UiImage[] bubbles, Vector2 size)
    {
        for (var i = 0; i < bubbles.Length; i++)
        {
            // A low-discrepancy walk: evenly spread, never in rows.
            var fx = (i * 0.618034f + 0.13f) % 1f;
            var fy = (i * 0.754878f + 0.41f) % 1f;
            var d = 40 + (i * 37 % 7) * 22;
            var obj = bubbles[i].GameObject;
            obj.Transform.LocalPosition = new Vector3((fx - 0.5f) * size.X, (fy - 0.5f) * size.Y, 0);
            obj.GetComponent<UiRect>()!.Size = new Vector2(d, d);
        }
    }

    /// <summary>
    /// The fade a menu opens with: a cover in the background's dusk colour (and, after the splash, the
    /// title and emblem) over everything, fading away. Build it last, after what it covers.
    /// </summary>
    /// <summary>Seconds, at the end of the splash's hold, in which its title, emblem and line fade away.</summary>
    public const float SplashPartsLead = 0.25f;

    public static FadeManager Fade(float seconds, bool withTitle, float hold = 0)
    {
        var art = EngineContext.Current.Resources;
        var canvas = ScreenCanvas("FadeCanvas", 5000);
        var cover = new SceneObject("Fade", canvas.Transform);
        var img = cover.AddComponent<UiImage>();
        img.Sprite = art.Load(MenuArt.Background);
        if (withTitle)
        {
            var emblem = Icon(cover.Transform, "SplashEmblem", art.Load(TitleArt.Emblem));
            emblem.GameObject.GetComponent<UiRect>()!.Size = new Vector2(300, 300);
            var title = Text(cover.Transform, "SplashTitle", "Pillfall", 96, Color.FromHex(0xFFE9A8));
            title.Shadow = Color.FromHex(0x000000, 140);
            title.Transform.LocalPosition = new Vector3(0, 250, 0);
            var hint = Text(cover.Transform, "SplashHint", "Clear every virus in the bottle", 30, Color.FromHex(0xC8D0FF));
            hint.Transform.LocalPosition = new Vector3(0, -210, 0);
        }
        var fade = cover.AddComponent<FadeManager>();
        fade.duration = seconds;
        fade.hold = hold;
        // The splash's title goes before the screen under it (with a title of its own) shows through.
        if (withTitle) fade.partsLead = Math.Min(SplashPartsLead, hold);
        return fade;
    }
}
