using System.Numerics;
using Pillfall.Engine.Graphics;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// The game screen's control icons, white on clear so a button tints them: the three move arrows, the two
/// turns and the pause bars. Painted once per process at 96 pixels and shown at about half that.
/// </summary>
public static class ControlArt
{
    public const string Left = "Ui/ArrowLeft";
    public const string Right = "Ui/ArrowRight";
    public const string Down = "Ui/ArrowDown";
    public const string Clockwise = "Ui/TurnClockwise";
    public const string CounterClockwise = "Ui/TurnCounterClockwise";
    public const string Pause = "Ui/Pause";

    private const int Size = 96;

    private static readonly Lazy<IReadOnlyDictionary<string, Image>> Painted = new(PaintAll);

    public static void Register(ImageResources resources)
    {
        foreach (var (path, image) in Painted.Value) resources.Register(path, new Sprite(image, Size, path));
    }

    private static Dictionary<string, Image> PaintAll()
    {
        var turn = PaintTurn();
        return new Dictionary<string, Image>(StringComparer.Ordinal)
        {
            [Left] = PaintArrow(new Vector2(-1, 0)),
            [Right] = PaintArrow(new Vector2(1, 0)),
            [Down] = PaintArrow(new Vector2(0, 1)),
            [Clockwise] = turn,
            [CounterClockwise] = Mirrored(turn),
            [Pause] = PaintPause(),
        };
    }

    // A rounded triangle pointing along dir (image coordinates, y down).
    private static Image PaintArrow(Vector2 dir)
    {
        var img = new Image(Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        var side = new Vector2(-dir.Y, dir.X);
        Vector2[] pts = [c + dir * 24, c - dir * 18 + side * 26, c - dir * 18 - side * 26];
        Shape(img, p => Polygon(p, pts) - 5, Color.White);
        img.MarkChanged();
        return img;
    }

    // Three quarters of a ring, clockwise on screen from three o'clock to twelve, with its head at the top.
    private static Image PaintTurn()
    {
        var img = new Image(Size, Size);
        var c = new Vector2(48, 52);
        const float r = 27, thickness = 11;
        var start = c + new Vector2(r, 0);
        var end = c + new Vector2(0, -r);
        Shape(img, p =>
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X);
            if (angle < 0) angle += 2 * MathF.PI;
            var onArc = angle <= 1.5f * MathF.PI;
            var toCurve = onArc ? MathF.Abs(d.Length() - r) : MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end));
            return toCurve - thickness / 2;
        }, Color.White);
        Vector2[] head = [end + new Vector2(19, 0), end + new Vector2(-2, -15), end + new Vector2(-2, 15)];
        Shape(img, p => Polygon(p, head) - 2, Color.White);
        img.MarkChanged();
        return img;
    }

    private static Image PaintPause()
    {
        var img = new Image(Size, Size);
        FillRoundedRect(img, new Vector2(34, 48), new Vector2(9, 28), 4, Color.White);
        FillRoundedRect(img, new Vector2(62, 48), new Vector2(9, 28), 4, Color.White);
        img.MarkChanged();
        return img;
    }

    private static Image Mirrored(Image source)
    {
        var img = new Image(source.Width, source.Height);
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++) img[x, y] = source[source.Width - 1 - x, y];
        img.MarkChanged();
        return img;
    }
}
