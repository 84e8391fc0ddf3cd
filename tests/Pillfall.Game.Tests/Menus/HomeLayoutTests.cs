using Pillfall.Engine.UI;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class HomeLayoutTests
{
    private static readonly string[] Buttons = ["ButtonEasy", "ButtonHard", "ButtonHardest", "ButtonMusic", "ButtonSound", "ButtonGift", "ButtonExit"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 500)]
    [InlineData(1920, 1080)]
    [InlineData(360, 900)]
    public void Every_home_button_lies_inside_the_window_apart_from_the_others_and_its_text_is_readable(int width, int height)
    {
        using var m = MenuHost.Start(width: width, height: height).Settle();

        var boxes = Buttons.Append("Title").Append("Emblem").Select(n => (n, r: m.Find(n).GetComponent<UiRect>()!.ScreenRect)).ToArray();
        foreach (var (n, r) in boxes)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{n} at {r} is outside {width}x{height}");
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i].r, boxes[j].r);
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{boxes[i].n} overlaps {boxes[j].n}");
            }
        // The smallest text, each mode's progress line, is at least 12 pixels high.
        var info = m.Find("ButtonHard").Transform.Find("Info")!.GameObject.GetComponent<Label>()!;
        var pixels = info.FontSize * info.GetComponent<UiRect>()!.Canvas!.Scale;
        Assert.True(pixels >= 12, $"the progress line is {pixels:0.0} px high");
    }

    [Fact]
    public void A_wide_window_puts_the_title_beside_the_buttons_and_fills_the_width_with_no_bars()
    {
        using var m = MenuHost.Start(width: 1280, height: 720).Settle();

        var title = m.Find("Title").GetComponent<UiRect>()!.ScreenRect;
        var easy = m.Find("ButtonEasy").GetComponent<UiRect>()!.ScreenRect;
        Assert.True(title.X + title.Width <= easy.X, "the title is not left of the mode buttons");
        Assert.True(easy.X > 640, "the mode buttons are not in the right half");
        var background = m.Find("Background").GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal((0f, 0f, 1280f, 720f), (background.X, background.Y, background.Width, background.Height));
    }
}
