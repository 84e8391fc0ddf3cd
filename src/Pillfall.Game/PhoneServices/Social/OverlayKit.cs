using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.Screens;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>The few building blocks of the in-window social screens (sign-in, leaderboard), in a 1080 × 1920 screen canvas.</summary>
public static class OverlayKit
{
    public static readonly Vector2 Reference = new(1080, 1920);
    public static readonly Color Ink = MenuArt.Value;
    public static readonly Color Muted = new(160, 170, 214);
    public static readonly Color Headline = MenuArt.Headline;
    public static readonly Color BoxFill = new(26, 30, 60, 250);
    public static readonly Color BoxEdge = new(110, 124, 196);
    public static readonly Color Go = MenuArt.Go;
    public static readonly Color Leave = new(186, 72, 82);
    public static readonly Color Calm = new(62, 84, 160);

    /// <summary>A screen canvas of the scene over everything below <paramref name="sortingOrder"/>, with a shade that takes every click.</summary>
    public static SceneObject Root(string name, int sortingOrder, Color shade) =>
        OverlayStack.ShadedCanvas(EngineContext.Current, name, sortingOrder, shade, Reference);

    /// <summary>
    /// A new top layer of the overlay stack, in the active scene: drawn over the screen and every layer open
    /// before it, with a shade that takes every click, and the only reader of the keys while it is on top.
    /// </summary>
    public static SceneObject Layer(string name, Color shade, bool holdsTime)
    {
        var root = Root(name, OverlayStack.FirstSortingOrder, shade);
        root.AddComponent<OverlayLayer>().HoldsTime = holdsTime;
        return root;
    }

    public static SceneObject Child(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(parent.GameObject.Engine, name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.AddComponent<UiRect>().Size = size;
        return obj;
    }

    public static UiImage Box(Transform parent, string name, Vector2 at, Vector2 size, Color fill, float radius = 30)
    {
        var img = Child(parent, name, at, size).AddComponent<UiImage>();
        img.Color = fill;
        img.CornerRadius = radius;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, Vector2 at, float width, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var label = Child(parent, name, at, new Vector2(width, size * 1.5f)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    public static Button MakeButton(Transform parent, string name, string text, Vector2 at, Vector2 size, Color fill, float fontSize = 52)
    {
        var img = MenuParts.AsButton(Box(parent, name, at, size, fill, size.Y * 0.3f), fill, 4);
        Text(img.Transform, "Text", text, Vector2.Zero, size.X, fontSize, Ink);
        return img.GameObject.AddComponent<Button>();
    }
}
