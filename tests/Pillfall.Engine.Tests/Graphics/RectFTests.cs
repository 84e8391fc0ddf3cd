using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.Tests.Graphics;

public sealed class RectFTests
{
    [Theory]
    [InlineData(2, 2, 4, 4, true)]    // overlapping corners
    [InlineData(1, 1, 1, 1, true)]    // inside
    [InlineData(-2, -2, 10, 10, true)] // around
    [InlineData(4, 0, 4, 4, false)]   // edge to edge on the right
    [InlineData(0, 4, 4, 4, false)]   // edge to edge below
    [InlineData(5, 5, 2, 2, false)]   // apart
    [InlineData(1, 1, 0, 0, false)]   // empty
    public void Rectangles_overlap_only_when_they_share_area(float x, float y, float w, float h, bool expected)
    {
        var a = new RectF(0, 0, 4, 4);
        var b = new RectF(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void Growing_adds_the_amount_on_every_side()
    {
        Assert.Equal(new RectF(8, 18, 34, 44), new RectF(10, 20, 30, 40).Grown(2));
        Assert.True(new RectF(0, 0, 4, 4).Grown(0.5f).Overlaps(new RectF(4, 0, 4, 4)));
    }
}
