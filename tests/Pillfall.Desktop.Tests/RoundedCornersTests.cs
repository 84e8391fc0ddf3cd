using Pillfall.Desktop.Graphics;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The corner pieces of rounded boxes, painted with their edge pixels as much covered as they are (the window has
/// no samples to smooth them): white, their centre at the piece's bottom-right corner.
/// </summary>
public class RoundedCornersTests
{
    [Theory]
    // A quarter disc of radius 8: full at its centre, empty past its rim, partly covered on it.
    [InlineData(8, 0, 7, 7, 255, 255)]
    [InlineData(8, 0, 0, 0, 0, 0)]
    [InlineData(8, 0, 2, 2, 1, 254)]
    [InlineData(8, 0, 0, 7, 250, 255)]
    // A quarter ring from 5 to 8: the hole is empty, the band full, both rims partly covered.
    [InlineData(8, 5, 7, 7, 0, 0)]
    [InlineData(8, 5, 4, 7, 0, 0)]
    [InlineData(8, 5, 4, 4, 1, 254)]
    [InlineData(8, 5, 2, 7, 255, 255)]
    [InlineData(8, 5, 0, 0, 0, 0)]
    public void A_pixel_is_as_opaque_as_the_shape_covers_it(int size, int hole, int x, int y, int least, int most)
    {
        var corner = RoundedCorners.Paint(size, hole);
        Assert.Equal((size, size), (corner.Width, corner.Height));
        var p = corner[x, y];
        Assert.Equal((255, 255, 255), (p.R, p.G, p.B));
        Assert.InRange(p.A, least, most);
    }

    [Fact]
    public void Coverage_falls_off_smoothly_across_the_rim()
    {
        var corner = RoundedCorners.Paint(32, 0);
        // Along the diagonal, out from the centre: full inside, then partly, then none.
        var alphas = Enumerable.Range(0, 32).Select(i => (int)corner[31 - i, 31 - i].A).ToList();
        Assert.Equal(255, alphas[0]);
        Assert.Equal(0, alphas[^1]);
        Assert.Contains(alphas, a => a is > 0 and < 255);
        for (var i = 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1], $"coverage rose again at {i}: {string.Join(' ', alphas)}");
    }
}
