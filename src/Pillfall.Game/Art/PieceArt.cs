using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// The board pieces, painted by code at 64 pixels a cell. The three viruses differ in outline as well as
/// colour (spiky, horned, pointed), so they read apart without colour. A pill half is the left half of a
/// capsule, flat at the seam; turned and mirrored by the pill it joins its partner, and its shading is
/// painted upside down because both halves of a lying pill end up flipped over.
/// </summary>
public static class PieceArt
{
    public const float PixelsPerUnit = 64;
    private const int Size = 64;

    public static string VirusPath(GameColor c) => "Board/Virus/" + c;
    public static string VirusTestPath(GameColor c) => "Board/VirusTest/" + c;
    public static string HalfPath(GameColor c) => "Board/Pill/" + c;
    public static string HalfTestPath(GameColor c) => "Board/PillTest/" + c;
    public static string SinglePath(GameColor c) => "Board/PillSingle/" + c;
    public static string SingleTestPath(GameColor c) => "Board/PillSingleTest/" + c;

    public static readonly GameColor[] Colors = [GameColor.RED, GameColor.BLUE, GameColor.YELLOW];

    // Painted once per process: the images never change after painting, so hosts may share them.
    private static readonly Lazy<IReadOnlyDictionary<string, Image>> Painted = new(PaintAll);

    public static void Register(ImageResources resources)
    {
        foreach (var (path, image) in Painted.Value) resources.Register(path, new Sprite(image, PixelsPerUnit, path));
    }

    public static Color Base(GameColor c) => c switch
    {
        GameColor.RED => new Color(236, 64, 72),
        GameColor.BLUE => new Color(58, 132, 240),
        _ => new Color(252, 204, 44),
    };

    public static Color Outline(GameColor c) => c switch
    {
        GameColor.RED => new Color(104, 18, 34),
        GameColor.BLUE => new Color(18, 40, 110),
        _ => new Color(122, 76, 8),
    };

    private static Dictionary<string, Image> PaintAll()
    {
        var all = new Dictionary<string, Image>(StringComparer.Ordinal);
        foreach (var c in Colors)
        {
            all[VirusPath(c)] = PaintVirus(c);
            all[HalfPath(c)] = PaintHalf(c);
            all[SinglePath(c)] = PaintSingle(c);
            all[VirusTestPath(c)] = PaintTestTile(c, TestShape.Octagon);
            all[HalfTestPath(c)] = PaintTestTile(c, TestShape.Square);
            all[SingleTestPath(c)] = PaintTestTile(c, TestShape.Round);
        }
        return all;
    }

    // ---- Viruses ----

    public static float VirusBody(GameColor c, Vector2 p) => c switch
    {
        GameColor.RED => Polygon(p, Star) - 1.5f,
        GameColor.BLUE => MathF.Min(RoundedRect(p, new(32, 38), new(23, 19), 10),
            MathF.Min(Horn(p, new(21, 24), new(11, 8)), Horn(p, new(43, 24), new(53, 8)))),
        _ => Polygon(p, Triangle) - 5,
    };

    private static readonly Vector2[] Star = StarPoints(new Vector2(32, 33), 28, 20, 11);
    private static readonly Vector2[] Triangle = [new(32, 9), new(56, 53), new(8, 53)];

    private static Vector2[] StarPoints(Vector2 c, float outer, float inner, int spikes)
    {
        var pts = new Vector2[spikes * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / spikes;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static float Horn(Vector2 p, Vector2 root, Vector2 tip) =>
        MathF.Min(Segment(p, root, tip) - 4f, Circle(p, tip, 6f));

    private static Image PaintVirus(GameColor c)
    {
        var img = new Image(Size, Size);
        var baseColor = Base(c);
        var light = Shade(baseColor, 0.35f);
        var dark = Shade(baseColor, -0.3f);
        Shape(img, p => VirusBody(c, p) - 0.5f, Outline(c));
        Shape(img, p => VirusBody(c, p) + 3f, p => Color.Lerp(light, dark, (p.Y - 10) / 46));
        // A soft shine up and to the left, kept inside the body.
        Shape(img, p => MathF.Max(VirusBody(c, p) + 5, Ellipse(p, new(23, 23), new(9, 5))), Color.White.WithAlpha(120));

        var faceY = c == GameColor.YELLOW ? 39f : c == GameColor.BLUE ? 38f : 33f;
        var eyeDx = c == GameColor.YELLOW ? 6.5f : 7.5f;
        var ink = Outline(c);
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector2(32 + side * eyeDx, faceY - 2);
            Shape(img, p => Ellipse(p, eye, new(4.6f, 5.6f)), Color.White);
            Shape(img, p => Circle(p, eye + new Vector2(side * 0.8f, 1.2f), 2.4f), ink);
            if (c == GameColor.RED)
            {
                // Frowning brows: the spiky one is the cross one.
                var inner = new Vector2(32 + side * 3f, faceY - 7.5f);
                var outer = new Vector2(32 + side * 12f, faceY - 10.5f);
                Shape(img, p => Segment(p, inner, outer) - 1.6f, ink);
            }
        }
        switch (c)
        {
            case GameColor.RED:
                Shape(img, p => RoundedRect(p, new(32, faceY + 8), new(6, 2.6f), 2.5f), ink);
                Shape(img, p => RoundedRect(p, new(32, faceY + 6.8f), new(2.2f, 1.3f), 0.8f), Color.White);
                break;
            case GameColor.BLUE:
                Shape(img, p => MathF.Max(Ring(p, new(32, faceY + 2), 7, 2.6f), faceY + 4 - p.Y), ink);
                break;
            default:
                Shape(img, p => Ellipse(p, new(32, faceY + 7), new(3, 3.4f)), ink);
                break;
        }
        img.MarkChanged();
        return img;
    }

    // ---- Pill halves ----

    private const float HalfRadius = 23;
    private const float HalfCenterY = 32;
    private const float CapCenterX = 28;
    private const float OutlineWidth = 3;
    // Each half leaves this much outline colour at its flat end; two halves make the seam.
    private const float SeamHalfWidth = 1.5f;

    /// <summary>The left half of a capsule whose flat end is the image's right edge.</summary>
    public static float HalfShape(Vector2 p) => p.X < CapCenterX
        ? Circle(p, new(CapCenterX, HalfCenterY), HalfRadius)
        : MathF.Abs(p.Y - HalfCenterY) - HalfRadius;

    private static Image PaintHalf(GameColor c)
    {
        var img = new Image(Size, Size);
        Shape(img, HalfShape, Outline(c));
        Shape(img, p => MathF.Max(HalfShape(p) + OutlineWidth, p.X - (Size - SeamHalfWidth)), p => PillShade(c, p));
        // The shine along the (painted-below, shown-above) edge.
        Shape(img, p => MathF.Max(HalfShape(p) + OutlineWidth + 2, Ellipse(p, new(38, 45), new(26, 4))), Color.White.WithAlpha(140));
        Shape(img, p => Circle(p, new(17, 42), 2.5f), Color.White.WithAlpha(200));
        img.MarkChanged();
        return img;
    }

    private static Image PaintSingle(GameColor c)
    {
        var img = new Image(Size, Size);
        var center = new Vector2(32, HalfCenterY);
        Shape(img, p => Circle(p, center, HalfRadius), Outline(c));
        Shape(img, p => Circle(p, center, HalfRadius - OutlineWidth), p => PillShade(c, p));
        Shape(img, p => MathF.Max(Circle(p, center, HalfRadius - OutlineWidth - 2), Ellipse(p, new(32, 44), new(11, 4))), Color.White.WithAlpha(140));
        Shape(img, p => Circle(p, new(23, 42), 2.2f), Color.White.WithAlpha(200));
        img.MarkChanged();
        return img;
    }

    // Lighter towards the bottom of the image, which the pill's mirror and half-turn show on top.
    private static Color PillShade(GameColor c, Vector2 p)
    {
        var b = Base(c);
        var t = (p.Y - (HalfCenterY - HalfRadius)) / (2 * HalfRadius);
        return t < 0.5f ? Color.Lerp(Shade(b, -0.28f), b, t * 2) : Color.Lerp(b, Shade(b, 0.3f), (t - 0.5f) * 2);
    }

    // ---- Test-mode tiles: flat, outlined, with the colour's initial ----

    private enum TestShape { Square, Round, Octagon }

    private static readonly Vector2[] Octagon =
        [new(17, 4), new(47, 4), new(60, 17), new(60, 47), new(47, 60), new(17, 60), new(4, 47), new(4, 17)];

    private static Image PaintTestTile(GameColor c, TestShape shape)
    {
        var img = new Image(Size, Size);
        Func<Vector2, float> tile = shape switch
        {
            TestShape.Square => p => RoundedRect(p, new(32, 32), new(28, 28), 6),
            TestShape.Round => p => Circle(p, new(32, 32), 28),
            _ => p => Polygon(p, Octagon),
        };
        var ink = c == GameColor.YELLOW ? Outline(c) : Color.White;
        Shape(img, tile, Outline(c));
        Shape(img, p => tile(p) + 3, Base(c));
        // A half is shown mirrored top to bottom as the main half of a lying pill, so its letter is painted
        // the other way up to read right there.
        var mirrored = shape != TestShape.Octagon;
        Shape(img, p => Glyphs.Distance(c, mirrored ? new Vector2(p.X, Size - p.Y) : p, 6, shape == TestShape.Round ? 0.9f : 1f), ink);
        img.MarkChanged();
        return img;
    }
}
