using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Art;
using Xunit;

namespace Pillfall.Game.Tests.Art;

public sealed class ArtRegistrationTests
{
    [Fact]
    public void The_art_painted_side_by_side_is_the_art_painted_in_turn_in_the_same_order()
    {
        var inTurn = new ImageResources();
        TitleArt.Register(inTurn);
        PieceArt.Register(inTurn);
        PipeArt.Register(inTurn);
        ControlArt.Register(inTurn);
        FlagArt.Register(inTurn);
        AvatarArt.Register(inTurn);
        MenuArt.Register(inTurn);
        FeedbackArt.Register(inTurn);

        using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, PillfallGame.Install);
        var installed = host.Engine.Resources;

        Assert.Equal(inTurn.Paths, installed.Paths);
        foreach (var path in inTurn.Paths)
        {
            var (want, got) = (inTurn.Load(path)!, installed.Load(path)!);
            Assert.Equal(want.PixelsPerUnit, got.PixelsPerUnit);
            Assert.Equal((want.Image.Width, want.Image.Height), (got.Image.Width, got.Image.Height));
            Assert.True(want.Image.Pixels.AsSpan().SequenceEqual(got.Image.Pixels), $"{path} is painted differently");
        }
    }

    [Fact]
    public void A_set_taken_in_keeps_its_order_and_replaces_sprites_of_the_same_path()
    {
        Sprite Dot(byte shade)
        {
            var image = new Image(1, 1);
            image[0, 0] = new Color(shade, shade, shade);
            return new Sprite(image, 1);
        }
        var first = new ImageResources();
        first.Register("a", Dot(1));
        first.Register("b", Dot(2));
        var second = new ImageResources();
        second.Register("c", Dot(3));
        second.Register("a", Dot(4));

        var all = new ImageResources();
        all.RegisterAll(first);
        all.RegisterAll(second);

        Assert.Equal(["a", "b", "c"], all.Paths);
        Assert.Equal(4, all.Load("a")!.Image[0, 0].R);
        Assert.Equal(2, all.Load("b")!.Image[0, 0].R);
    }
}
