using System.Numerics;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Tests.UI;

/// <summary>The order a scene adds a button and its image in must not decide whether it can be clicked.</summary>
public class ButtonImageTests
{
    // The same window as the pointer tests: a 400 × 200 box at the centre covers window pixels 170..370, 430..530.
    private static (HeadlessHost Host, Func<int> Clicks) Menu(string order)
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Play", canvas.Transform);
        if (order == "hidden, button first, then image") obj.SetActive(false);
        Button button;
        if (order == "image first") { obj.AddComponent<UiImage>(); button = obj.AddComponent<Button>(); }
        else { button = obj.AddComponent<Button>(); obj.AddComponent<UiImage>(); }
        obj.SetActive(true);
        obj.GetComponent<UiRect>()!.Size = new Vector2(400, 200);
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Frame();
        return (host, () => clicks);
    }

    [Theory]
    [InlineData("image first")]
    [InlineData("button first, then image")]
    [InlineData("hidden, button first, then image")]
    public void A_click_on_the_image_clicks_the_button_whichever_came_first(string order)
    {
        var (host, clicks) = Menu(order);
        using (host)
        {
            host.Input.Click(270, 480);
            host.Frames(2);

            Assert.Equal(1, clicks());
            Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        }
    }

    [Fact]
    public void A_button_with_nothing_to_catch_the_pointer_says_why_it_cannot_be_clicked()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Ghost", canvas.Transform);
        obj.AddComponent<Button>();

        host.Frame();

        var warning = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Ghost'", warning.Message, StringComparison.Ordinal);
        Assert.Contains("no pointer can click it", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_button_whose_image_is_a_child_is_clicked_through_it_without_a_warning()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Row", canvas.Transform);
        var button = obj.AddComponent<Button>();
        var face = new SceneObject("Face", obj.Transform);
        face.AddComponent<UiImage>().RaycastTarget = true;
        face.GetComponent<UiRect>()!.Size = new Vector2(400, 200);
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Frame();

        host.Input.Click(270, 480);
        host.Frames(2);

        Assert.Equal(1, clicks);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
