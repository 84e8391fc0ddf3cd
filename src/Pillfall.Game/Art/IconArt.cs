using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Game.Board.Rules;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// The game's icon, painted by code like the rest of its art: a red and yellow pill lying across a dark tile, with
/// the horned blue virus below it. It is drawn on a 64-unit square and painted at any size from that, so each size
/// gets its own clean edges rather than a scaled copy.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes the desktops ask for: the Linux icon theme's, and the macOS ones up to 1024.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512, 1024];

    private const float Units = 64;
    private static readonly Vector2 PillFrom = new(13, 36);
    private static readonly Vector2 PillTo = new(38, 11);
    private const float PillRadius = 8.5f;
    private static readonly Vector2 VirusAt = new(36, 35);
    private const float VirusScale = 0.4f;

    public static Image Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var img = new Image(size, size);
        var k = size / Units;
        // Every shape is written in units; the painter works in pixels, so distances are scaled back to them.
        void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color) =>
            Shape(img, p => distance(p / k) * k, p => color(p / k));
        void FillFlat(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

        var tileTop = new Color(52, 58, 124);
        var tileBottom = new Color(18, 20, 52);
        FillFlat(p => RoundedRect(p, new(32, 32), new(31, 31), 13), new Color(120, 130, 220));
        Fill(p => RoundedRect(p, new(32, 32), new(29.5f, 29.5f), 11.5f), p => Color.Lerp(tileTop, tileBottom, (p.Y - 2) / 60));

        PaintPill(FillFlat, Fill);
        PaintVirus(FillFlat, Fill);
        img.MarkChanged();
        return img;
    }

    private static float Pill(Vector2 p) => Segment(p, PillFrom, PillTo) - PillRadius;

    // Which half a point is in: the line across the pill's middle, square to its length.
    private static bool FirstHalf(Vector2 p) => Vector2.Dot(p - (PillFrom + PillTo) / 2, PillTo - PillFrom) < 0;

    private static void PaintPill(Action<Func<Vector2, float>, Color> flat, Action<Func<Vector2, float>, Func<Vector2, Color>> fill)
    {
        var (a, b) = (GameColor.RED, GameColor.YELLOW);
        var across = Vector2.Normalize(new Vector2(PillTo.Y - PillFrom.Y, PillFrom.X - PillTo.X));
        var middle = (PillFrom + PillTo) / 2;
        Color Shaded(GameColor c, Vector2 p)
        {
            // Light along the upper side, darker along the lower, as the board's pills are.
            var t = Math.Clamp(Vector2.Dot(p - middle, across) / (2 * PillRadius) + 0.5f, 0, 1);
            var baseColor = PieceArt.Base(c);
            return t < 0.5f ? Color.Lerp(Shade(baseColor, 0.3f), baseColor, t * 2) : Color.Lerp(baseColor, Shade(baseColor, -0.28f), (t - 0.5f) * 2);
        }
        fill(Pill, p => PieceArt.Outline(FirstHalf(p) ? a : b));
        // The seam: each half stops short of the middle line, leaving the outline colour there.
        var along = Vector2.Normalize(PillTo - PillFrom);
        float Seam(Vector2 p) => 0.9f - MathF.Abs(Vector2.Dot(p - middle, along));
        fill(p => MathF.Max(Pill(p) + 2.2f, Seam(p)), p => Shaded(FirstHalf(p) ? a : b, p));
        var shineFrom = PillFrom + across * -3.6f + along * 2;
        var shineTo = PillTo + across * -3.6f - along * 2;
        flat(p => Segment(p, shineFrom, shineTo) - 1.6f, Color.White.WithAlpha(130));
    }

    private static void PaintVirus(Action<Func<Vector2, float>, Color> flat, Action<Func<Vector2, float>, Func<Vector2, Color>> fill)
    {
        const GameColor c = GameColor.BLUE;
        // The board's virus, drawn on its own 64-unit cell: placed and scaled into the icon.
        Vector2 Cell(Vector2 p) => (p - VirusAt) / VirusScale;
        float Body(Vector2 p) => PieceArt.VirusBody(c, Cell(p)) * VirusScale;
        var baseColor = PieceArt.Base(c);
        var light = Shade(baseColor, 0.35f);
        var dark = Shade(baseColor, -0.3f);
        var ink = PieceArt.Outline(c);
        fill(p => Body(p) - 0.8f, _ => ink);
        fill(p => Body(p) + 1.2f, p => Color.Lerp(light, dark, (Cell(p).Y - 10) / 46));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = VirusAt + new Vector2(32 + side * 7.5f, 36) * VirusScale;
            flat(p => Ellipse(p, eye, new Vector2(4.6f, 5.6f) * VirusScale), Color.White);
            flat(p => Painter.Circle(p, eye + new Vector2(side * 0.8f, 1.2f) * VirusScale, 2.4f * VirusScale), ink);
        }
        var mouth = VirusAt + new Vector2(32, 40) * VirusScale;
        flat(p => MathF.Max(Ring(p, mouth, 7 * VirusScale, 2.6f * VirusScale), mouth.Y + 2 * VirusScale - p.Y), ink);
    }
}
