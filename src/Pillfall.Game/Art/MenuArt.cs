using System.Numerics;
using Pillfall.Engine.Graphics;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// The menus' pictures, painted once per process in the game screen's palette: the dusk background, the
/// speed marks of the three modes, the sound and music switches on and off (whole round buttons), the
/// small white icons the menu buttons tint, and the level tiles open and locked.
/// </summary>
public static class MenuArt
{
    public const string Background = "Menu/Background";
    public const string Bubble = "Menu/Bubble";
    public const string ModeEasy = "Menu/ModeEasy";
    public const string ModeHard = "Menu/ModeHard";
    public const string ModeHardest = "Menu/ModeHardest";
    public const string SoundOn = "Menu/SoundOn";
    public const string SoundOff = "Menu/SoundOff";
    public const string MusicOn = "Menu/MusicOn";
    public const string MusicOff = "Menu/MusicOff";
    public const string Gift = "Menu/Gift";
    public const string Exit = "Menu/Exit";
    public const string Rate = "Menu/Rate";
    public const string Page = "Menu/Page";
    public const string Trophy = "Menu/Trophy";
    public const string Close = "Menu/Close";
    public const string Play = "Menu/Play";
    public const string Home = "Menu/Home";
    public const string Lock = "Menu/Lock";
    public const string LevelOn = "Menu/LevelOn";
    public const string LevelOff = "Menu/LevelOff";
    public const string Person = "Menu/Person";
    public const string Flag = "Menu/Flag";

    /// <summary>Icons are painted at this size and shown at about half of it.</summary>
    public const int IconSize = 96;
    public const int TileSize = 128;

    public static readonly Color Night = new(14, 16, 32);
    public static readonly Color PanelFill = new(28, 32, 62, 235);
    public static readonly Color PanelEdge = new(96, 110, 170);
    public static readonly Color Caption = new(150, 162, 210);
    public static readonly Color Value = new(246, 246, 255);
    public static readonly Color Headline = new(255, 226, 120);
    public static readonly Color Go = new(54, 146, 92);
    public static readonly Color Again = new(58, 108, 196);
    public static readonly Color Leave = new(196, 116, 48);
    public static readonly Color Quiet = new(70, 82, 136);
    public static readonly Color EasyColor = new(50, 150, 96);
    public static readonly Color HardColor = new(58, 108, 196);
    public static readonly Color HardestColor = new(186, 62, 84);
    public static readonly Color Focus = new(255, 226, 120);

    private static readonly Color SwitchOn = new(54, 146, 92);
    private static readonly Color SwitchOff = new(84, 90, 118);

    private static readonly Lazy<IReadOnlyDictionary<string, Image>> Painted = new(PaintAll);

    public static void Register(ImageResources resources)
    {
        foreach (var (path, image) in Painted.Value)
            resources.Register(path, new Sprite(image, path is LevelOn or LevelOff ? TileSize : IconSize, path));
    }

    // The pictures are independent of each other, so they are painted side by side: this runs while the
    // window opens, and the first frame waits for it.
    private static Dictionary<string, Image> PaintAll()
    {
        (string Path, Func<Image> Paint)[] jobs =
        [
            (Background, PaintBackground),
            (Bubble, PaintBubble),
            (ModeEasy, () => PaintChevrons(1)),
            (ModeHard, () => PaintChevrons(2)),
            (ModeHardest, () => PaintChevrons(3)),
            (SoundOn, () => PaintSwitch(true, Speaker)),
            (SoundOff, () => PaintSwitch(false, Speaker)),
            (MusicOn, () => PaintSwitch(true, Note)),
            (MusicOff, () => PaintSwitch(false, Note)),
            (Gift, () => PaintIcon(GiftShape)),
            (Exit, () => PaintIcon(PowerShape)),
            (Rate, () => PaintIcon(StarShape)),
            (Page, () => PaintIcon(GlobeShape)),
            (Trophy, () => PaintIcon(TrophyShape)),
            (Close, () => PaintIcon(CrossShape)),
            (Play, () => PaintIcon(PlayShape)),
            (Home, () => PaintIcon(HouseShape)),
            (Lock, () => PaintIcon(LockShape)),
            (Person, () => PaintIcon(PersonShape)),
            (Flag, () => PaintIcon(FlagShape)),
            (LevelOn, () => PaintLevelTile(true)),
            (LevelOff, () => PaintLevelTile(false)),
        ];
        var images = new Image[jobs.Length];
        Parallel.For(0, jobs.Length, i => images[i] = jobs[i].Paint());
        var all = new Dictionary<string, Image>(StringComparer.Ordinal);
        for (var i = 0; i < jobs.Length; i++) all[jobs[i].Path] = images[i];
        return all;
    }

    // The title's dusk, a narrow strip that the menus stretch over the whole window.
    private static Image PaintBackground()
    {
        var img = new Image(4, 256);
        VerticalGradient(img, Color.FromHex(0x2A1E5C), Color.FromHex(0x0C1A33));
        img.MarkChanged();
        return img;
    }

    // One soft bubble; the menus scatter copies of it over the background so it never stretches.
    private static Image PaintBubble()
    {
        var img = new Image(64, 64);
        var c = new Vector2(32, 32);
        Shape(img, p => Circle(p, c, 30), p => Color.FromHex(0xB8C8FF, (byte)(60 * Math.Clamp(1 - Vector2.Distance(p, c) / 40, 0.3f, 1))));
        Shape(img, p => Ring(p, c, 28, 2.5f), Color.FromHex(0xDDE4FF, 70));
        FillCircle(img, c + new Vector2(-10, -11), 6, Color.FromHex(0xFFFFFF, 70));
        img.MarkChanged();
        return img;
    }

    // Speed marks: one, two or three chevrons, white so the mode button's colour shows around them.
    private static Image PaintChevrons(int count)
    {
        var img = new Image(IconSize, IconSize);
        const float step = 20;
        var start = 48 - step * (count - 1) / 2;
        for (var i = 0; i < count; i++)
        {
            var x = start + i * step;
            Vector2 top = new(x - 10, 24), tip = new(x + 12, 48), bottom = new(x - 10, 72);
            Shape(img, p => MathF.Min(Segment(p, top, tip), Segment(p, tip, bottom)) - 6, Color.White);
        }
        img.MarkChanged();
        return img;
    }

    private static Image PaintSwitch(bool on, Func<Vector2, float> glyph)
    {
        var img = new Image(IconSize, IconSize);
        var c = new Vector2(48, 48);
        var fill = on ? SwitchOn : SwitchOff;
        Shape(img, p => Circle(p, c, 45), p => Color.Lerp(Shade(fill, 0.25f), Shade(fill, -0.25f), p.Y / IconSize));
        Shape(img, p => Ring(p, c, 43, 3), Shade(fill, 0.45f));
        Shape(img, glyph, on ? Color.White : Color.FromHex(0xC4C8DA));
        if (!on)
        {
            // The slash of "off", with a dark edge so it reads over the glyph.
            Vector2 a = new(24, 24), b = new(72, 72);
            Shape(img, p => Segment(p, a, b) - 7, Color.FromHex(0x2A2E48));
            Shape(img, p => Segment(p, a, b) - 4, Color.FromHex(0xFF7A7A));
        }
        img.MarkChanged();
        return img;
    }

    private static Image PaintIcon(Func<Vector2, float> shape)
    {
        var img = new Image(IconSize, IconSize);
        Shape(img, shape, Color.White);
        img.MarkChanged();
        return img;
    }

    private static Image PaintLevelTile(bool open)
    {
        var img = new Image(TileSize, TileSize);
        var c = new Vector2(64, 64);
        var half = new Vector2(58, 58);
        if (open)
        {
            var top = new Color(88, 156, 244);
            var bottom = new Color(40, 82, 176);
            Shape(img, p => RoundedRect(p, c, half, 22), p => Color.Lerp(top, bottom, p.Y / TileSize));
            Shape(img, p => MathF.Abs(RoundedRect(p, c, half - new Vector2(2), 20)) - 2.5f, new Color(170, 206, 255));
            // A gloss across the top, like the pill halves' shine.
            Shape(img, p => RoundedRect(p, new Vector2(64, 30), new Vector2(40, 9), 9), Color.FromHex(0xFFFFFF, 60));
        }
        else
        {
            Shape(img, p => RoundedRect(p, c, half, 22), p => Color.Lerp(new Color(52, 56, 86), new Color(30, 32, 56), p.Y / TileSize));
            Shape(img, p => MathF.Abs(RoundedRect(p, c, half - new Vector2(2), 20)) - 2, new Color(80, 88, 130));
            // The padlock sits low, under where the level number is written.
            Shape(img, p => LockShape((p - new Vector2(64, 88)) * 2.4f + new Vector2(48, 48)) / 2.4f, new Color(120, 128, 170));
        }
        img.MarkChanged();
        return img;
    }

    // ---- Glyphs, as signed distances in a 96-pixel box (y down) ----

    private static float Speaker(Vector2 p)
    {
        Vector2[] body = [new(24, 40), new(36, 40), new(52, 26), new(52, 70), new(36, 56), new(24, 56)];
        var d = Polygon(p, body) - 2;
        var toCentre = p - new Vector2(52, 48);
        var angle = MathF.Abs(MathF.Atan2(toCentre.Y, toCentre.X));
        if (angle < 0.8f)
        {
            var r = toCentre.Length();
            d = MathF.Min(d, MathF.Min(MathF.Abs(r - 12), MathF.Abs(r - 22)) - 3);
        }
        return d;
    }

    private static float Note(Vector2 p)
    {
        var d = Ellipse(p, new Vector2(36, 66), new Vector2(10, 8));
        d = MathF.Min(d, Ellipse(p, new Vector2(62, 60), new Vector2(10, 8)));
        d = MathF.Min(d, Segment(p, new Vector2(45, 66), new Vector2(45, 28)) - 3.5f);
        d = MathF.Min(d, Segment(p, new Vector2(71, 60), new Vector2(71, 22)) - 3.5f);
        d = MathF.Min(d, Segment(p, new Vector2(45, 30), new Vector2(71, 24)) - 5);
        return d;
    }

    private static float GiftShape(Vector2 p)
    {
        var box = RoundedRect(p, new Vector2(48, 60), new Vector2(26, 20), 4);
        var lid = RoundedRect(p, new Vector2(48, 36), new Vector2(30, 7), 3);
        var body = MathF.Min(box, lid);
        // The ribbon is cut out of the box, so it reads in the button's colour.
        var ribbon = MathF.Abs(p.X - 48) - 3.5f;
        body = MathF.Max(body, -ribbon);
        var bows = MathF.Min(Ellipse(p, new Vector2(38, 22), new Vector2(9, 6)), Ellipse(p, new Vector2(58, 22), new Vector2(9, 6)));
        return MathF.Min(body, MathF.Max(bows, -(Ellipse(p, new Vector2(38, 22), new Vector2(4, 2)))));
    }

    private static float PowerShape(Vector2 p)
    {
        var c = new Vector2(48, 52);
        var d = p - c;
        var angle = MathF.Atan2(d.X, -d.Y);
        var ring = MathF.Abs(angle) > 0.55f ? MathF.Abs(d.Length() - 26) - 5 : float.MaxValue;
        var ends = MathF.Min(Vector2.Distance(p, c + new Vector2(MathF.Sin(0.55f), -MathF.Cos(0.55f)) * 26),
            Vector2.Distance(p, c + new Vector2(-MathF.Sin(0.55f), -MathF.Cos(0.55f)) * 26)) - 5;
        var bar = Segment(p, new Vector2(48, 18), new Vector2(48, 48)) - 5;
        return MathF.Min(MathF.Min(ring, ends), bar);
    }

    private static float StarShape(Vector2 p)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 36 : 15;
            pts[i] = new Vector2(48 + MathF.Cos(a) * r, 50 + MathF.Sin(a) * r);
        }
        return Polygon(p, pts) - 2;
    }

    private static float GlobeShape(Vector2 p)
    {
        var c = new Vector2(48, 48);
        var outer = MathF.Abs(Vector2.Distance(p, c) - 30) - 3.5f;
        var meridian = MathF.Abs(Ellipse(p, c, new Vector2(13, 30))) - 3;
        var equator = Vector2.Distance(p, c) < 30 ? MathF.Abs(p.Y - 48) - 3 : float.MaxValue;
        var lat = Vector2.Distance(p, c) < 29 ? MathF.Min(MathF.Abs(p.Y - 34), MathF.Abs(p.Y - 62)) - 2.5f : float.MaxValue;
        return MathF.Min(MathF.Min(outer, meridian), MathF.Min(equator, lat));
    }

    private static float TrophyShape(Vector2 p)
    {
        var cup = MathF.Max(Ellipse(p, new Vector2(48, 30), new Vector2(22, 30)), p.Y - 52);
        cup = MathF.Max(cup, 20 - p.Y);
        var handles = MathF.Min(MathF.Abs(Ellipse(p, new Vector2(28, 34), new Vector2(10, 11))) - 3,
            MathF.Abs(Ellipse(p, new Vector2(68, 34), new Vector2(10, 11))) - 3);
        var stem = RoundedRect(p, new Vector2(48, 62), new Vector2(5, 10), 2);
        var foot = RoundedRect(p, new Vector2(48, 76), new Vector2(18, 5), 3);
        return MathF.Min(MathF.Min(cup, handles), MathF.Min(stem, foot));
    }

    private static float CrossShape(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(28, 28), new Vector2(68, 68)), Segment(p, new Vector2(68, 28), new Vector2(28, 68))) - 7;

    private static float PlayShape(Vector2 p)
    {
        Vector2[] tri = [new(34, 24), new(74, 48), new(34, 72)];
        return Polygon(p, tri) - 5;
    }

    private static float HouseShape(Vector2 p)
    {
        Vector2[] roof = [new(48, 16), new(82, 46), new(14, 46)];
        var body = RoundedRect(p, new Vector2(48, 60), new Vector2(24, 20), 3);
        var door = RoundedRect(p, new Vector2(48, 68), new Vector2(7, 12), 2);
        return MathF.Max(MathF.Min(Polygon(p, roof) - 2, body), -door);
    }

    private static float LockShape(Vector2 p)
    {
        var body = RoundedRect(p, new Vector2(48, 60), new Vector2(24, 18), 5);
        var d = p - new Vector2(48, 40);
        var shackle = p.Y < 42 ? MathF.Abs(d.Length() - 15) - 5 : MathF.Min(Segment(p, new Vector2(33, 40), new Vector2(33, 46)), Segment(p, new Vector2(63, 40), new Vector2(63, 46))) - 5;
        var hole = Circle(p, new Vector2(48, 58), 5);
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }

    private static float PersonShape(Vector2 p)
    {
        var head = Circle(p, new Vector2(48, 32), 15);
        var body = MathF.Max(Ellipse(p, new Vector2(48, 80), new Vector2(30, 28)), p.Y - 80);
        return MathF.Min(head, body);
    }

    private static float FlagShape(Vector2 p)
    {
        var pole = Segment(p, new Vector2(24, 16), new Vector2(24, 82)) - 3.5f;
        var wave = 4 * MathF.Sin((p.X - 26) / 48 * MathF.Tau);
        var cloth = MathF.Max(MathF.Max(26 - p.X, p.X - 76), MathF.Max(20 + wave - p.Y, p.Y - (54 + wave)));
        return MathF.Min(pole, cloth);
    }
}
