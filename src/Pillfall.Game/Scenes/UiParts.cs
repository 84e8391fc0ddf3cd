using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Scenes;

/// <summary>The game screen's building blocks in board units: framed boxes, buttons, icons and texts, each a child of the part it belongs to.</summary>
public static class UiParts
{
    public static readonly Color PanelFill = new(28, 32, 62, 230);
    public static readonly Color PanelEdge = new(96, 110, 170);
    public static readonly Color Caption = new(150, 162, 210);
    public static readonly Color Value = new(246, 246, 255);
    public static readonly Color Headline = new(255, 226, 120);

    /// <summary>A new object under <paramref name="parent"/>, in the parent's engine.</summary>
    public static SceneObject Child(Transform parent, string name) => new(parent.GameObject.Engine, name, parent);

    /// <summary>An object with a bare UI rectangle, placed later by the layout.</summary>
    public static SceneObject Area(Transform parent, string name)
    {
        var obj = Child(parent, name);
        obj.AddComponent<UiRect>();
        return obj;
    }

    public static SceneObject Box(Transform parent, string name, Color fill)
    {
        var obj = Child(parent, name);
        var img = obj.AddComponent<UiImage>();
        img.Color = fill;
        img.CornerRadius = 0.4f;
        img.Outline = PanelEdge;
        img.OutlineWidth = 0.06f;
        return obj;
    }

    public static SceneObject ButtonBox(Transform parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        var obj = Child(parent, name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var img = obj.AddComponent<UiImage>();
        img.Color = fill;
        img.CornerRadius = 0.35f;
        img.Outline = Color.Lerp(fill, Color.White, 0.35f);
        img.OutlineWidth = 0.05f;
        img.RaycastTarget = true;
        obj.GetComponent<UiRect>()!.Size = size;
        return obj;
    }

    public static Button MenuButton(Transform parent, string name, string text, float y, Color fill)
    {
        var obj = ButtonBox(parent, name, new Vector2(0, y), new Vector2(5, 1.5f), fill);
        Text(obj.Transform, "Text", text, Vector2.Zero, 0.7f, Value, 5);
        return obj.AddComponent<Button>();
    }

    public static void Icon(Transform parent, Sprite? sprite, float size)
    {
        var obj = Child(parent, "Icon");
        var img = obj.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        obj.GetComponent<UiRect>()!.Size = new Vector2(size, size);
    }

    public static Label Text(Transform parent, string name, string text, Vector2 at, float size, Color color, float width)
    {
        var obj = Child(parent, name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        obj.GetComponent<UiRect>()!.Size = new Vector2(width, size * 1.4f);
        return label;
    }
}
