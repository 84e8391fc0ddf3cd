using System.Numerics;
using Pillfall.Engine.Graphics;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// The bursts' and the settings' looks, white on clear so a renderer tints them: a soft flash the size of a cell,
/// a small spark, a bottle-sized glow for the warning, and the gear and question-mark icons.
/// </summary>
public static class FeedbackArt
{
    public const string Flash = "Fx/Flash";
    public const string Spark = "Fx/Spark";
    public const string Glow = "Fx/Glow";
    public const string Gear = "Ui/Gear";
    public const string Help = "Ui/Help";

    private const int Size = 64;

    private static readonly Lazy<IReadOnlyDictionary<string, Image>> Painted = new(PaintAll);

    public static void Register(ImageResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (path, image) in Painted.Value)
            if (!resources.Contains(path)) resources.Register(path, new Sprite(image, Size, path));
    }

    private static Dictionary<string, Image> PaintAll() => new(StringComparer.Ordinal)
    {
        [Flash] = Soft(Size, 0.5f),
        [Spark] = Soft(Size, 0.22f),
        [Glow] = PaintGlow(),
        [Gear] = PaintGear(),
        [Help] = PaintHelp(),
    };

    // A disc bright at the middle and fading to nothing at its rim.
    private static Image Soft(int size, float radius)
    {
        var img = new Image(size, size);
        var c = new Vector2(size / 2f, size / 2f);
        var r = size * radius;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / r;
                if (d >= 1) continue;
                var a = (1 - d * d);
                img[x, y] = Color.White.WithAlpha((byte)(255 * a * a));
            }
        img.MarkChanged();
        return img;
    }

    // A frame that is clear in the middle and bright at its edges: stretched over the bottle it lights its walls.
    private static Image PaintGlow()
    {
        var img = new Image(Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var edge = Math.Min(Math.Min(x, Size - 1 - x), Math.Min(y, Size - 1 - y)) / (Size * 0.25f);
                if (edge >= 1) continue;
                img[x, y] = Color.White.WithAlpha((byte)(200 * (1 - edge) * (1 - edge)));
            }
        img.MarkChanged();
        return img;
    }

    private static Image PaintGear()
    {
        var img = new Image(Size, Size);
        var c = new Vector2(32, 32);
        Shape(img, p =>
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X);
            var teeth = MathF.Cos(angle * 8) > 0.2f ? 24f : 18f;
            return MathF.Max(d.Length() - teeth, 8 - d.Length());
        }, Color.White);
        img.MarkChanged();
        return img;
    }

    private static Image PaintHelp()
    {
        var img = new Image(Size, Size);
        var c = new Vector2(32, 24);
        Shape(img, p =>
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X);
            // The hook of the mark: the upper ring from nine o'clock round to about four, then a stem down.
            var onRing = angle < 0.6f || angle > 2.6f ? MathF.Abs(d.Length() - 11) - 4 : float.MaxValue;
            var stem = Segment(p, new Vector2(32, 35), new Vector2(32, 42)) - 4;
            return MathF.Min(MathF.Min(onRing, stem), Segment(p, new Vector2(41, 30), new Vector2(32, 35)) - 4);
        }, Color.White);
        FillCircle(img, new Vector2(32, 52), 4.5f, Color.White);
        img.MarkChanged();
        return img;
    }
}
