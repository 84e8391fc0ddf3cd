using System.Numerics;
using Pillfall.Engine.Graphics;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// Profile pictures painted from a player's id: a soft two-tone disc with a mirrored pattern of tiles,
/// the colours and pattern taken from a fixed hash of the id, so every machine paints the same face for
/// the same player. Ids that are not ids get the plain default avatar.
/// </summary>
public static class AvatarArt
{
    public const int Size = 128;
    public const string Default = "Avatars/Default";

    private const int Cells = 5;

    public static void Register(ImageResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Default, new Sprite(DefaultImage.Value, Size, Default));
    }

    private static readonly Lazy<Image> DefaultImage = new(PaintDefault);

    /// <summary>The avatar of an id; the same id always gives the same pixels.</summary>
    public static Image Paint(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var h = Hash(id);
        var hue = (h % 360) / 360f;
        var background = FromHsv(hue, 0.35f, 0.96f);
        var ink = FromHsv((hue + 0.5f + ((h >> 9) % 60 - 30) / 360f) % 1f, 0.62f, 0.72f);
        var img = new Image(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        Shape(img, p => Circle(p, c, Size / 2f - 2), p => Color.Lerp(Shade(background, 0.25f), background, p.Y / Size));

        // A 5 × 5 pattern mirrored about the middle column: 15 bits of the hash choose its tiles.
        var bits = h >> 12;
        var cell = 16f;
        var origin = c - new Vector2(cell * Cells / 2f, cell * Cells / 2f);
        var filled = 0;
        for (var row = 0; row < Cells; row++)
            for (var col = 0; col < (Cells + 1) / 2; col++)
            {
                var on = ((bits >> (row * 3 + col)) & 1) == 1;
                if (!on) continue;
                filled++;
                foreach (var x in col == Cells / 2 ? new[] { col } : new[] { col, Cells - 1 - col })
                {
                    var centre = origin + new Vector2((x + 0.5f) * cell, (row + 0.5f) * cell);
                    FillRoundedRect(img, centre, new Vector2(cell / 2 - 1, cell / 2 - 1), 4, ink);
                }
            }
        // A pattern with almost nothing in it looks like an empty picture: give it a centre.
        if (filled < 3) FillCircle(img, c, cell * 1.2f, ink);
        Shape(img, p => Ring(p, c, Size / 2f - 3, 3), Shade(ink, -0.2f).WithAlpha(200));
        return img;
    }

    // A grey head and shoulders: the picture of somebody the game cannot show.
    private static Image PaintDefault()
    {
        var img = new Image(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        Shape(img, p => Circle(p, c, Size / 2f - 2), p => Color.Lerp(new Color(214, 218, 228), new Color(176, 182, 198), p.Y / Size));
        var figure = new Color(120, 128, 148);
        FillCircle(img, new Vector2(64, 50), 21, figure);
        Shape(img, p => MathF.Max(Ellipse(p, new Vector2(64, 112), new Vector2(40, 34)), Circle(p, c, Size / 2f - 6)), figure);
        return img;
    }

    // FNV-1a over the UTF-16 code units: fixed by definition, unlike string.GetHashCode.
    private static uint Hash(string id)
    {
        var h = 2166136261u;
        foreach (var ch in id)
        {
            h ^= ch;
            h *= 16777619u;
        }
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }

    private static Color FromHsv(float h, float s, float v)
    {
        var i = (int)MathF.Floor(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new Color((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }
}
