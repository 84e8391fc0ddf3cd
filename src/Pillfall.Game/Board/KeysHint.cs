using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Options;

namespace Pillfall.Game.Board;

/// <summary>
/// The keys beside the bottle, as they are bound; a rebinding shows at once. In a small window the text grows
/// to stay readable, and where even that does not fit the panel it is not drawn at all.
/// </summary>
public sealed class KeysHint : Component
{
    /// <summary>The text's size in board units where the window is large enough.</summary>
    public const float BaseSize = 0.46f;

    /// <summary>The smallest text, in window pixels, that still reads.</summary>
    public const float MinPixels = 10f;

    /// <summary>The widest line the level panel holds, in board units (its width less a margin).</summary>
    public const float Room = 5.8f;

    private ControlBindings? _bindings;
    private string? _measured;
    private float _widest;

    protected override void Awake()
    {
        _bindings = PlayerSettings.For(Engine).Bindings;
        _bindings.Changed += Show;
        Show();
    }

    private void Show()
    {
        if (GetComponent<Label>() is { } label) label.Text = _bindings!.HintText();
    }

    // Every frame, as the camera follows the window's size; it is a few sums.
    protected override void Update()
    {
        if (GetComponent<Label>() is not { } label || Engine.Scenes.MainCamera is not { } camera) return;
        var size = MathF.Max(BaseSize, MinPixels / camera.PixelsPerUnit);
        label.FontSize = size;
        label.Enabled = WidestLine(label.Text) * size <= Room;
    }

    // The widest line's width for a text of size 1; measured again only when the text changes.
    private float WidestLine(string text)
    {
        if (ReferenceEquals(text, _measured)) return _widest;
        _widest = 0;
        foreach (var line in text.Split('\n')) _widest = MathF.Max(_widest, Engine.Renderer.MeasureText(line, 100).X / 100f);
        _measured = text;
        return _widest;
    }

    protected override void OnDestroy()
    {
        if (_bindings is not null) _bindings.Changed -= Show;
    }
}
