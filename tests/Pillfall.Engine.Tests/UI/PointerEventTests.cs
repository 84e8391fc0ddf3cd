using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Tests.UI;

/// <summary>
/// A 540 × 960 window with a screen canvas of reference 1080 × 1920 (half a pixel per canvas unit):
/// a 400 × 200 button at the centre covers window pixels x 170..370, y 430..530.
/// </summary>
public class PointerEventTests
{
    private sealed class Menu : IDisposable
    {
        public Menu()
        {
            Host = new HeadlessHost();
            var canvas = new SceneObject("Canvas");
            Canvas = canvas.AddComponent<Canvas>();
            ButtonObject = new SceneObject("Button", canvas.Transform);
            ButtonObject.AddComponent<UiImage>();
            Button = ButtonObject.AddComponent<Button>();
            ButtonObject.GetComponent<UiRect>()!.Size = new Vector2(400, 200);
            Recorder = ButtonObject.AddComponent<PointerRecorder>();
            Button.Clicked += () => Clicks++;
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public Canvas Canvas { get; }
        public SceneObject ButtonObject { get; }
        public Button Button { get; }
        public PointerRecorder Recorder { get; }
        public int Clicks { get; private set; }

        public void Click(float x, float y)
        {
            Host.Input.Click(x, y);
            Host.Frames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(270, 480, 1)]
    [InlineData(170, 430, 1)]
    [InlineData(369, 529, 1)]
    [InlineData(169, 480, 0)]
    [InlineData(371, 480, 0)]
    [InlineData(270, 429, 0)]
    [InlineData(270, 531, 0)]
    public void A_click_inside_the_button_fires_clicked_once_and_outside_not_at_all(float x, float y, int clicks)
    {
        using var menu = new Menu();
        menu.Click(x, y);
        Assert.Equal(clicks, menu.Clicks);
    }

    [Fact]
    public void Moving_in_clicking_and_moving_out_gives_enter_down_up_click_exit()
    {
        using var menu = new Menu();
        menu.Host.Input.PointerMove(10, 10);
        menu.Host.Frame();
        menu.Host.Input.PointerMove(270, 480);
        menu.Host.Frame();
        Assert.True(menu.Button.IsHovered);

        menu.Click(270, 480);
        menu.Host.Input.PointerMove(10, 10);
        menu.Host.Frame();

        Assert.Equal(["enter", "down", "up", "click", "exit"], menu.Recorder.Events);
        Assert.False(menu.Button.IsHovered);
        Assert.Equal(1, menu.Clicks);
    }

    [Theory]
    [InlineData(270, 480, 10, 10)]
    [InlineData(10, 10, 270, 480)]
    public void A_press_and_a_release_in_different_places_is_no_click(float downX, float downY, float upX, float upY)
    {
        using var menu = new Menu();
        menu.Host.Input.PointerDown(downX, downY);
        menu.Host.Frame();
        menu.Host.Input.PointerUp(upX, upY);
        menu.Host.Frame();

        Assert.Equal(0, menu.Clicks);
        Assert.DoesNotContain("click", menu.Recorder.Events);
    }

    [Fact]
    public void A_panel_drawn_over_the_button_catches_the_click_until_it_is_closed()
    {
        using var menu = new Menu();
        var panel = new SceneObject("Panel", menu.Canvas.Transform);
        panel.AddComponent<Panel>();
        panel.GetComponent<UiRect>()!.Size = new Vector2(1080, 1920);

        menu.Click(270, 480);
        Assert.Equal(0, menu.Clicks);
        Assert.Empty(menu.Recorder.Events);

        panel.SetActive(false);
        menu.Click(270, 480);
        Assert.Equal(1, menu.Clicks);
    }

    [Fact]
    public void A_panel_beneath_the_button_does_not_block_it()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<Panel>().GetComponent<UiRect>()!.Size = new Vector2(1080, 1920);
        var button = new SceneObject("Button", panel.Transform);
        button.AddComponent<UiImage>();
        var clicks = 0;
        button.AddComponent<Button>().Clicked += () => clicks++;
        host.Frame();

        host.Input.Click(270, 480);
        host.Frames(2);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_on_a_child_image_reaches_the_button_above_it_and_a_plain_label_does_not_block()
    {
        using var menu = new Menu();
        var icon = new SceneObject("Icon", menu.ButtonObject.Transform);
        icon.AddComponent<UiImage>().RaycastTarget = true;
        icon.GetComponent<UiRect>()!.Size = new Vector2(50, 50);
        var caption = new SceneObject("Caption", menu.ButtonObject.Transform);
        caption.AddComponent<Label>().Text = "Play";
        caption.Transform.LocalPosition = new Vector3(120, 0, 0);

        menu.Click(270, 480);
        menu.Click(330, 480);

        Assert.Equal(2, menu.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_is_switched_off_does_not_fire()
    {
        using var menu = new Menu();
        menu.Button.Interactable = false;
        menu.Click(270, 480);
        menu.Button.Interactable = true;
        menu.ButtonObject.SetActive(false);
        menu.Click(270, 480);

        Assert.Equal(0, menu.Clicks);
    }

    [Theory]
    [InlineData(0, 0, 1, 2, 366, 288)]
    [InlineData(1, 0, 1, 2, 270, 288)]
    [InlineData(0, -3, 0, 0, 270, 192)]
    [InlineData(-2, 1, 0.5f, -1.5f, 510, 720)]
    public void A_world_canvas_places_its_widgets_through_the_camera(float camX, float camY, float worldX, float worldY, float pixelX, float pixelY)
    {
        // Orthographic size 5 in a 960-pixel-high window: 96 pixels per world unit.
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>().OrthographicSize = 5;
        camera.Transform.Position = new Vector3(camX, camY, -10);
        var canvas = new SceneObject("Board canvas");
        canvas.AddComponent<Canvas>().Mode = CanvasMode.World;
        var cell = new SceneObject("Cell button", canvas.Transform);
        cell.Transform.Position = new Vector3(worldX, worldY, 0);
        cell.AddComponent<UiImage>();
        cell.AddComponent<Button>();
        cell.GetComponent<UiRect>()!.Size = new Vector2(1, 1);
        var clicks = 0;
        cell.GetComponent<Button>()!.Clicked += () => clicks++;
        host.Frame();

        Assert.Equal(new RectF(pixelX - 48, pixelY - 48, 96, 96), cell.GetComponent<UiRect>()!.ScreenRect);
        host.Input.Click(pixelX + 60, pixelY);
        host.Frames(2);
        Assert.Equal(0, clicks);
        host.Input.Click(pixelX + 40, pixelY - 40);
        host.Frames(2);
        Assert.Equal(1, clicks);
    }
}
