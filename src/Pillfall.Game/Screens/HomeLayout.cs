using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Screens;

/// <summary>
/// Places the home screen: in a tall window the title and emblem above the three mode buttons and a row
/// of small buttons at the bottom; in a wide one the title and emblem on the left and the buttons on the
/// right. The mode panel's window is scaled to fit what the rectangle banner leaves free above it.
/// </summary>
public sealed class HomeLayout : MenuLayout
{
    /// <summary>The mode panel's window in its own units.</summary>
    public static readonly Vector2 PanelWindow = new(500, 760);

    public SceneObject? title;
    public SceneObject? emblem;
    public Button[] modeButtons = [];
    public SceneObject[] smallButtons = [];
    public SceneObject? versusButton;
    public SceneObject? modeShade;
    public SceneObject? modeFit;
    public SceneObject? bgModePanel;
    public SceneObject? leaderPanel;
    public SceneObject? replaysButton;

    /// <summary>The rectangle banner's height in window pixels (the ad manager's answer).</summary>
    public float bannerHeightPixels;

    /// <summary>The banner's height in canvas units at the current window size.</summary>
    public float BannerUnits => canvas is null ? bannerHeightPixels : bannerHeightPixels / canvas.Scale;

    public override void Apply()
    {
        var size = Size;
        float w = size.X, h = size.Y;
        PlaceBackground();

        var small = smallButtons.Where(b => b.ActiveSelf).ToArray();
        if (IsWide)
        {
            var left = -w / 4;
            var right = w / 4;
            var column = MathF.Min(560, w / 2 - 60);
            Put(title, left, h * 0.26f, column + 60, 130);
            SetFont(title, 130);
            var e = MathF.Min(h * 0.42f, column * 0.8f);
            PlaceEmblem(left, -h * 0.1f, e);
            PlaceModes(right, h * 0.24f, column, 150, 175);
            PlaceRow(small, right, -h / 2 + 110, column, 104);
            PlaceBetween([versusButton, replaysButton], right, h * 0.24f - 2 * 175 - 75, -h / 2 + 110 + 52, column);
        }
        else
        {
            var column = MathF.Min(470, w - 60);
            var top = h / 2;
            Put(title, 0, top - 95, w, 110);
            SetFont(title, 92);
            // What is left between the title and the mode buttons goes to the emblem.
            var buttonsTop = MathF.Min(90, top - 370);
            var e = Math.Clamp(top - 160 - (buttonsTop + 80), 120, 260);
            PlaceEmblem(0, (top - 160 + buttonsTop + 80) / 2, e);
            PlaceModes(0, buttonsTop, column, 124, 148);
            PlaceRow(small, 0, -h / 2 + 80, w - 40, 92);
            PlaceBetween([versusButton, replaysButton], 0, buttonsTop - 2 * 148 - 62, -h / 2 + 80 + 46, column);
        }

        // The mode panel: a shade over everything, and the window sized to what the banner leaves free.
        Put(modeShade, 0, 0, w, h);
        var banner = BannerUnits;
        var fit = MathF.Min(1, MathF.Min((h - banner - 40) / PanelWindow.Y, (w - 40) / PanelWindow.X));
        fit = MathF.Max(0.2f, fit);
        if (modeFit is not null)
        {
            modeFit.Transform.LocalScale = new Vector3(fit, fit, 1);
            modeFit.Transform.LocalPosition = Vector3.Zero;
        }
        // Raised by half the banner, the window is centred in the space above it.
        var raised = new Vector3(0, banner / 2 / fit, 0);
        if (bgModePanel is not null) bgModePanel.Transform.LocalPosition = raised;
        // The leaderboard window opens exactly over the panel's.
        if (leaderPanel is not null) leaderPanel.Transform.LocalPosition = raised;
    }

    // VERSUS and REPLAYS side by side in the space between the last mode button's bottom and the small buttons' top,
    // as tall as it allows.
    private static void PlaceBetween(SceneObject?[] buttons, float x, float above, float below, float width)
    {
        var shown = buttons.OfType<SceneObject>().ToArray();
        if (shown.Length == 0) return;
        const float Gap = 16;
        var height = Math.Clamp(above - below - 16, 40, 90);
        var row = MathF.Min(width, 440);
        var each = (row - Gap * (shown.Length - 1)) / shown.Length;
        for (var i = 0; i < shown.Length; i++)
        {
            var text = shown[i].Transform.Find("Text")?.GameObject;
            Put(shown[i], x - row / 2 + each / 2 + i * (each + Gap), (above + below) / 2, each, height);
            Put(text, 0, 0, each - 20, height);
            SetFont(text, height * 0.5f);
        }
    }

    private void PlaceEmblem(float x, float y, float size)
    {
        Put(emblem, x, y, size, size);
        if (emblem is not null && emblem.Transform.ChildCount > 0 && emblem.Transform.GetChild(0).GameObject.GetComponent<UiRect>() is { } image)
            image.Size = new Vector2(size, size);
    }

    private void PlaceModes(float x, float firstY, float width, float height, float step)
    {
        for (var i = 0; i < modeButtons.Length; i++)
        {
            var b = modeButtons[i].GameObject;
            Put(b, x, firstY - i * step, width, height);
            // Inside: the speed mark on the left, the name and the progress line beside it.
            var icon = b.Transform.Find("Icon")?.GameObject;
            Put(icon, -width / 2 + height * 0.55f, 0, height * 0.7f, height * 0.7f);
            var labelWidth = width - height * 1.25f;
            var textX = -width / 2 + height * 1.05f + labelWidth / 2;
            Put(b.Transform.Find("Text")?.GameObject, textX, height * 0.14f, labelWidth, height * 0.42f);
            Put(b.Transform.Find("Info")?.GameObject, textX, -height * 0.24f, labelWidth, height * 0.26f);
            SetFont(b.Transform.Find("Text")?.GameObject, height * 0.34f);
            SetFont(b.Transform.Find("Info")?.GameObject, height * 0.22f);
        }
    }

    private static void PlaceRow(SceneObject[] buttons, float x, float y, float width, float size)
    {
        if (buttons.Length == 0) return;
        var step = MathF.Min(size * 1.25f, width / buttons.Length);
        var d = MathF.Min(size, step * 0.85f);
        var start = x - step * (buttons.Length - 1) / 2;
        for (var i = 0; i < buttons.Length; i++)
        {
            Put(buttons[i], start + i * step, y, d, d);
            Put(buttons[i].Transform.Find("Icon")?.GameObject, 0, 0, d * 0.62f, d * 0.62f);
        }
    }

    private static void SetFont(SceneObject? obj, float size)
    {
        if (obj?.GetComponent<Label>() is { } label) label.FontSize = size;
    }
}
