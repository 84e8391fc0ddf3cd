using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Tests.UI;

/// <summary>A line too wide for its label's box is shortened with "…" (or drawn smaller), once per change.</summary>
public sealed class LabelFitTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Every character 10 pixels wide at size 20; counts what it is asked and keeps the last line drawn.
    private sealed class Ruler : IRenderer
    {
        public int Measures;
        public string? LastText;
        public float LastSize;
        public float LastX;
        public int Version;
        public float Advance = 0.5f;

        public void BeginFrame(int width, int height, Color clear) { }
        public void DrawImage(Image image, RectF dest, float rotationClockwise, bool flipX, bool flipY, Color tint) { }
        public void FillRect(RectF rect, Color color, float cornerRadius = 0) { }
        public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius = 0) { }

        public void DrawText(string text, Vector2 topLeft, float size, Color color)
        {
            LastText = text;
            LastSize = size;
            LastX = topLeft.X;
        }

        public Vector2 MeasureText(string text, float size)
        {
            Measures++;
            return new Vector2(text.Length * size * Advance, size);
        }

        public int TextVersion => Version;

        public void EndFrame() { }
    }

    private static Label Make(string text, TextOverflow overflow, TextAlign align = TextAlign.Left)
    {
        var label = new SceneObject("Label").AddComponent<Label>();
        label.Text = text;
        label.FontSize = 20;
        label.Overflow = overflow;
        label.Align = align;
        return label;
    }

    public static TheoryData<string, float, TextOverflow, string> Lines => new()
    {
        { "Short", 100, TextOverflow.Ellipsis, "Short" },
        { "Abcdefghijklmnop", 100, TextOverflow.Ellipsis, "Abcdefghi…" },
        // The cut never leaves a space before the "…".
        { "Abcdefgh ijklmnop", 100, TextOverflow.Ellipsis, "Abcdefgh…" },
        { "Abcdefghijklmnop", 100, TextOverflow.Overflow, "Abcdefghijklmnop" },
        { "Abcdefghijklmnop", 5, TextOverflow.Ellipsis, "" },
        { "Abcdefghijklmnop", 15, TextOverflow.Ellipsis, "…" },
        { "Short\nAbcdefghijklmnop", 100, TextOverflow.Ellipsis, "Short\nAbcdefghi…" },
        // Never between the two halves of a character outside the basic plane.
        { "😀😀😀😀😀😀😀😀", 85, TextOverflow.Ellipsis, "😀😀😀…" },
        { "😀😀😀😀😀😀😀😀", 95, TextOverflow.Ellipsis, "😀😀😀😀…" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_wider_than_the_box_is_cut_to_fit_with_an_ellipsis(string text, float width, TextOverflow overflow, string shown)
    {
        var label = Make(text, overflow);
        var ruler = new Ruler();

        label.Draw(ruler, new RectF(0, 0, width, 40), 1);

        Assert.Equal(shown, label.ShownText);
        if (overflow == TextOverflow.Ellipsis) Assert.InRange(label.ShownWidth, 0, width);
        if (shown.Length > 0) Assert.Equal(shown.Split('\n')[^1], ruler.LastText);
    }

    [Fact]
    public void A_shrinking_label_draws_the_whole_text_smaller_so_it_fits()
    {
        var label = Make("Abcdefghijklmnop", TextOverflow.Shrink);
        var ruler = new Ruler();

        label.Draw(ruler, new RectF(0, 0, 80, 40), 1);

        Assert.Equal("Abcdefghijklmnop", ruler.LastText);
        Assert.InRange(ruler.LastSize, 1, 10);
        Assert.InRange(label.ShownWidth, 70, 80);
    }

    [Fact]
    public void A_right_aligned_cut_line_ends_at_the_box_s_right_edge()
    {
        var label = Make("Abcdefghijklmnop", TextOverflow.Ellipsis, TextAlign.Right);
        var ruler = new Ruler();

        label.Draw(ruler, new RectF(50, 0, 100, 40), 1);

        Assert.Equal(150 - label.ShownWidth, ruler.LastX);
        Assert.True(ruler.LastX >= 50);
    }

    [Fact]
    public void The_fit_is_worked_out_once_per_change_and_redrawing_allocates_nothing()
    {
        var label = Make("A name far too long for its box", TextOverflow.Ellipsis);
        var ruler = new Ruler();
        var rect = new RectF(0, 0, 120, 40);
        label.Draw(ruler, rect, 1);
        Assert.True(ruler.Measures > 1);

        ruler.Measures = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) label.Draw(ruler, rect, 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, ruler.Measures);
        Assert.Equal(0, allocated);

        // A new text, size or width is fitted again.
        label.Text = "Another name too long for it";
        label.Draw(ruler, rect, 1);
        Assert.Equal("Another nam…", label.ShownText);
        ruler.Measures = 0;
        label.Draw(ruler, new RectF(0, 0, 300, 40), 1);
        Assert.True(ruler.Measures > 0);
        Assert.Equal("Another name too long for it", label.ShownText);

        // Glyphs the font gained measure differently: the fit is worked out again.
        ruler.Advance = 1;
        label.Draw(ruler, new RectF(0, 0, 300, 40), 1);
        Assert.Equal("Another name too long for it", label.ShownText);
        ruler.Version++;
        label.Draw(ruler, new RectF(0, 0, 300, 40), 1);
        Assert.Equal("Another name t…", label.ShownText);
    }
}
