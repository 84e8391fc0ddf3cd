using Pillfall.Engine.Graphics;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

public sealed class PieceArtTests
{
    private static Image Art(string path)
    {
        var resources = new ImageResources();
        PieceArt.Register(resources);
        PipeArt.Register(resources);
        return resources.Load(path)!.Image;
    }

    [Theory]
    [InlineData(GameColor.RED, GameColor.BLUE)]
    [InlineData(GameColor.RED, GameColor.YELLOW)]
    [InlineData(GameColor.BLUE, GameColor.YELLOW)]
    public void The_viruses_differ_in_outline_not_only_in_colour(GameColor a, GameColor b)
    {
        var one = Art(PieceArt.VirusPath(a));
        var other = Art(PieceArt.VirusPath(b));
        var differing = 0;
        for (var i = 0; i < one.Pixels.Length; i++)
            if ((one.Pixels[i].A > 127) != (other.Pixels[i].A > 127)) differing++;

        Assert.True(differing > one.Pixels.Length / 10, $"only {differing} pixels of outline differ");
    }

    [Theory]
    [InlineData(GameColor.RED)]
    [InlineData(GameColor.BLUE)]
    [InlineData(GameColor.YELLOW)]
    public void A_half_meets_its_partner_at_a_darker_seam_and_carries_its_shine_on_the_side_shown_on_top(GameColor c)
    {
        var half = Art(PieceArt.HalfPath(c));
        var edge = half[half.Width - 1, 32];
        var body = half[half.Width - 10, 26];

        // Opaque right up to the flat end: two halves side by side leave no gap.
        Assert.Equal(255, edge.A);
        Assert.True(Brightness(edge) < Brightness(body) - 40, "the seam does not show");
        // A lying pill shows both halves flipped over, so the shine is painted low in the image.
        Assert.True(RowBrightness(half, 42, 50) > RowBrightness(half, 14, 22));
    }

    [Theory]
    [InlineData(GameColor.RED)]
    [InlineData(GameColor.BLUE)]
    [InlineData(GameColor.YELLOW)]
    public void Test_artwork_is_plainly_different_from_release_artwork(GameColor c)
    {
        foreach (var (release, test) in new[]
        {
            (PieceArt.VirusPath(c), PieceArt.VirusTestPath(c)),
            (PieceArt.HalfPath(c), PieceArt.HalfTestPath(c)),
            (PieceArt.SinglePath(c), PieceArt.SingleTestPath(c)),
        })
        {
            var a = Art(release);
            var b = Art(test);
            var differing = a.Pixels.Zip(b.Pixels).Count(p => Math.Abs(Brightness(p.First) - Brightness(p.Second)) > 60 || Math.Abs(p.First.A - p.Second.A) > 127);
            Assert.True(differing > a.Pixels.Length / 5, $"{test} looks too much like {release}");
        }
    }

    [Fact]
    public void Straight_and_corner_pipes_meet_with_the_same_cross_section()
    {
        var pipe = Art(PipeArt.PipePath);
        var corner = Art(PipeArt.CornerPath);

        // The corner's top edge continues the straight pipe's top edge, and its right edge the straight
        // pipe turned a quarter.
        for (var x = 0; x < 64; x++) Assert.InRange(corner[x, 0].A - pipe[x, 0].A, -40, 40);
        for (var y = 0; y < 64; y++) Assert.InRange(corner[63, y].A - pipe[y, 0].A, -40, 40);
    }

    private static int Brightness(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    private static double RowBrightness(Image img, int from, int to)
    {
        var values = new List<int>();
        for (var y = from; y <= to; y++)
            for (var x = 8; x < img.Width - 4; x++)
                if (img[x, y].A == 255) values.Add(Brightness(img[x, y]));
        return values.Average();
    }
}
