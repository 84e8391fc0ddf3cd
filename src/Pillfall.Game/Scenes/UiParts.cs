using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Screens;

namespace Pillfall.Game.Scenes;

/// <summary>
/// The game screen's building blocks in board units: framed boxes, buttons, icons and texts, each a child of the
/// part it belongs to. They are the menus' pieces with the board's sizes.
/// </summary>
public static class UiParts
{
    public static readonly Color PanelFill = new(28, 32, 62, 230);
    public static readonly Color PanelEdge = MenuArt.PanelEdge;
    public static readonly Color Caption = MenuArt.Caption;
    public static readonly Color Value = MenuArt.Value;
    public static readonly Color Headline = MenuArt.Headline;

    /// <summary>A new object under <paramref name="parent"/>, in the parent's engine.</summary>
    public static SceneObject Child(Transform parent, string name) => new(parent.GameObject.Engine, name, parent);

    /// <summary>An object with a bare UI rectangle, placed later by the layout.</summary>
    public static SceneObject Area(Transform parent, string name)
    {
        var obj = Child(parent, name);
        obj.AddComponent<UiRect>();
        return obj;
    }

    public static SceneObject Box(Transform parent, string name, Color fill) =>
        MenuParts.Box(parent, name, fill, 0.4f, PanelEdge, 0.06f).GameObject;

    public static SceneObject ButtonBox(Transform parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        var obj = MenuParts.AsButton(MenuParts.Box(parent, name, fill, 0.35f), fill, 0.05f).GameObject;
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.GetComponent<UiRect>()!.Size = size;
        return obj;
    }

    public static Button MenuButton(Transform parent, string name, string text, float y, Color fill)
    {
        var obj = ButtonBox(parent, name, new Vector2(0, y), new Vector2(5, 1.5f), fill);
        Text(obj.Transform, "Text", text, Vector2.Zero, 0.7f, Value, 5);
        return obj.AddComponent<Button>();
    }

    public static void Icon(Transform parent, Sprite? sprite, float size) =>
        MenuParts.Icon(parent, "Icon", sprite).GameObject.GetComponent<UiRect>()!.Size = new Vector2(size, size);

    public static Label Text(Transform parent, string name, string text, Vector2 at, float size, Color color, float width)
    {
        var label = MenuParts.Text(parent, name, text, size, color, width);
        label.Transform.LocalPosition = new Vector3(at, 0);
        return label;
    }

    /// <summary>A number that must show whole: drawn smaller when it grows wider than its box.</summary>
    public static Label Shrunk(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Overflow = TextOverflow.Shrink;
        return label;
    }
}
