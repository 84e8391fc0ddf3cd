using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Platform;

/// <summary>
/// The desktop's stand-in for a native alert: a panel drawn over everything in the window, a layer of the
/// overlay stack. The focused button wears a bright ring; Tab and the arrows move it, Enter or Space presses it
/// (OK has it first), and Escape answers Cancel (or OK when there is no Cancel). It lives in the active scene, so a scene
/// load closes it without an answer.
/// </summary>
public sealed class InWindowMessageDialog : IMessageDialog
{
    private readonly EngineContext _engine;
    private SceneObject? _root;

    public InWindowMessageDialog(EngineContext engine) => _engine = engine;

    public bool IsOpen => _root is { Exists: true };

    public void Show(string title, string message, Action? onPositive, Action? onNegative = null, bool withCancel = false,
        string okText = "OK", string cancelText = "Cancel")
    {
        if (IsOpen) SceneObject.Destroy(_root);
        // A layer of the overlay stack: over the screen and whatever layer asked the question, with the keys its own.
        var root = OverlayStack.ShadedCanvas(_engine, "(dialog)", OverlayStack.FirstSortingOrder, new Color(0, 0, 0, 150), new Vector2(1080, 1920));
        root.AddComponent<OverlayLayer>().HoldsTime = false;
        var box = Child(root, "Box", Vector2.Zero, new Vector2(860, 560));
        var boxImage = box.AddComponent<Panel>();
        boxImage.Color = Color.FromHex(0x24284A);
        boxImage.CornerRadius = 36;
        boxImage.Outline = Color.FromHex(0x8A93FF);
        boxImage.OutlineWidth = 5;
        Text(box, "Title", title, new Vector2(0, 190), 62);
        Text(box, "Message", message, new Vector2(0, 40), 44);

        var answered = false;
        void Answer(Action? action)
        {
            if (answered) return;
            answered = true;
            SceneObject.Destroy(root);
            action?.Invoke();
        }

        var okX = withCancel ? 190f : 0f;
        var keys = root.AddComponent<DialogKeys>();
        // Left to right, as they stand; the focus starts on OK, so Enter answers as it always has.
        if (withCancel) keys.Add(MakeButton(box, "Cancel", cancelText, new Vector2(-190, -170), Color.FromHex(0xD04A5A), () => Answer(onNegative)));
        keys.Add(MakeButton(box, "OK", okText, new Vector2(okX, -170), Color.FromHex(0x3CC870), () => Answer(onPositive)));
        keys.FocusLast();
        keys.OnCancel = () => Answer(withCancel ? onNegative : onPositive);
        _root = root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(parent.Engine, name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        o.AddComponent<UiRect>().Size = size;
        return o;
    }

    private static void Text(SceneObject parent, string name, string text, Vector2 pos, float size)
    {
        var label = Child(parent, name, pos, new Vector2(800, size * 2)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
    }

    private static Button MakeButton(SceneObject parent, string name, string text, Vector2 pos, Color color, Action onClick)
    {
        var o = Child(parent, name, pos, new Vector2(320, 120));
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = 28;
        var button = o.AddComponent<Button>();
        button.Clicked += onClick;
        Text(o, "Text", text, Vector2.Zero, 50);
        return button;
    }
}
