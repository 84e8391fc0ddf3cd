using System.Numerics;
using System.Reflection;
using Pillfall.Engine.Graphics;
using Pillfall.Game.Online;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// The country flags under "Flags/" + code: small public-domain pictures shipped inside the game, decoded
/// once per process; the blank "Flags/Unknown" and the flags the pictures lack are painted here.
/// </summary>
public static class FlagArt
{
    /// <summary>Flag pictures are 48 pixels wide at most and 32 high at most.</summary>
    public const int Width = 48;
    public const int Height = 32;

    private static readonly Lazy<IReadOnlyDictionary<string, Image>> Flags = new(LoadAll);

    public static void Register(ImageResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (path, image) in Flags.Value) resources.Register(path, new Sprite(image, Width, path));
    }

    private static Dictionary<string, Image> LoadAll()
    {
        var flags = new Dictionary<string, Image>(StringComparer.Ordinal);
        var assembly = typeof(FlagArt).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(CountryItem.FlagFolder, StringComparison.Ordinal)) continue;
            if (Read(assembly, name) is { } image) flags[name] = image;
        }
        flags[CountryItem.UnknownFlag] = PaintUnknown();
        flags[CountryItem.FlagFolder + "YU"] = PaintYugoslavia();
        // East Timor's withdrawn code: the same country as TL, so the same flag.
        if (flags.TryGetValue(CountryItem.FlagFolder + "TL", out var timor)) flags[CountryItem.FlagFolder + "TP"] = timor;
        return flags;
    }

    private static Image? Read(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name);
        if (stream is null) return null;
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return PictureDecoder.Decode(buffer.ToArray());
    }

    // A pale field with a faint globe: clearly "no country", never mistaken for a real flag.
    private static Image PaintUnknown()
    {
        var img = new Image(Width, Height);
        img.Fill(new Color(196, 202, 214));
        var c = new Vector2(Width / 2f, Height / 2f);
        var line = new Color(128, 138, 160);
        Shape(img, p => Ring(p, c, 11, 2), line);
        Shape(img, p => MathF.Abs(Ellipse(p, c, new Vector2(5, 11))) - 0.9f, line);
        Shape(img, p => Segment(p, c - new Vector2(11, 0), c + new Vector2(11, 0)) - 0.9f, line);
        for (var x = 0; x < Width; x++) img[x, 0] = img[x, Height - 1] = line;
        for (var y = 0; y < Height; y++) img[0, y] = img[Width - 1, y] = line;
        return img;
    }

    // Blue, white and red bands with a red star edged in gold.
    private static Image PaintYugoslavia()
    {
        var img = new Image(Width, 24);
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
                img[x, y] = y < 8 ? new Color(0, 56, 147) : y < 16 ? Color.White : new Color(222, 0, 0);
        var star = Star(new Vector2(Width / 2f, 12), 9, 3.6f);
        Shape(img, p => Polygon(p, star) - 0.9f, new Color(252, 209, 22));
        Shape(img, p => Polygon(p, star), new Color(222, 0, 0));
        return img;
    }

    private static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
