using System.Numerics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Game.Art;

/// <summary>The title screen's background and emblem, painted at start-up.</summary>
public static class TitleArt
{
    public const string Background = "Title/Background";
    public const string Emblem = "Title/Emblem";

    public static void Register(ImageResources resources)
    {
        resources.Register(Background, new Sprite(PaintBackground(), 64, Background));
        resources.Register(Emblem, new Sprite(PaintEmblem(), 128, Emblem));
    }

    private static Image PaintBackground()
    {
        var img = new Image(360, 640);
        Painter.VerticalGradient(img, Color.FromHex(0x2A1E5C), Color.FromHex(0x0C1A33));
        // Soft bubbles rising through the bottle-blue dusk.
        var rng = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var c = new Vector2(rng.Next(0, img.Width), rng.Next(0, img.Height));
            var r = rng.Next(6, 30);
            var a = (byte)rng.Next(18, 46);
            Painter.FillCircle(img, c, r, Color.FromHex(0xB8C8FF, a));
        }
        img.MarkChanged();
        return img;
    }

    private static Image PaintEmblem()
    {
        const int size = 256;
        var img = new Image(size, size);
        var center = new Vector2(size / 2f);
        Painter.Shape(img, p => Painter.Circle(p, center, 120), Color.FromHex(0x1B2550, 230));
        Painter.Shape(img, p => Painter.Ring(p, center, 116, 8), Color.FromHex(0x8A93FF));
        // A capsule across the middle: red half, blue half, and a seam.
        var half = new Vector2(80, 34);
        Painter.Shape(img, p => Painter.RoundedRect(p, center, half, 34), p => p.X < center.X ? Color.FromHex(0xE8475A) : Color.FromHex(0x3E8BFF));
        Painter.Shape(img, p => Painter.RoundedRect(p, center - new Vector2(0, 14), new Vector2(66, 8), 8), Color.FromHex(0xFFFFFF, 70));
        Painter.Shape(img, p => MathF.Abs(p.X - center.X) - 2, p => Painter.RoundedRect(p, center, half, 34) < 0 ? Color.FromHex(0x101828, 160) : Color.Clear);
        // Three small viruses around the ring, one per colour, each its own shape.
        for (var i = 0; i < 3; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.Tau / 3;
            var c = center + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * 86;
            var colour = i switch { 0 => Color.FromHex(0xFFD23F), 1 => Color.FromHex(0xE8475A), _ => Color.FromHex(0x3E8BFF) };
            Painter.FillCircle(img, c, 17, colour);
            Painter.FillCircle(img, c + new Vector2(-6, -4), 3.5f, Color.FromHex(0x101828));
            Painter.FillCircle(img, c + new Vector2(6, -4), 3.5f, Color.FromHex(0x101828));
        }
        img.MarkChanged();
        return img;
    }
}
