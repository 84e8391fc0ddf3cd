using System.Numerics;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Art;

/// <summary>
/// Stroke letters for the test-mode tiles: each colour's initial, drawn as line segments in a 64-pixel
/// box (y down), so the test artwork needs no font.
/// </summary>
public static class Glyphs
{
    public static IReadOnlyList<(Vector2 A, Vector2 B)> Initial(GameColor color) => color switch
    {
        GameColor.RED => R,
        GameColor.BLUE => B,
        _ => Y,
    };

    /// <summary>Distance from p to the letter's strokes, for a stroke of the given width, scaled about the box centre.</summary>
    public static float Distance(GameColor color, Vector2 p, float strokeWidth, float scale = 1)
    {
        var q = (p - new Vector2(32, 32)) / scale + new Vector2(32, 32);
        var d = float.MaxValue;
        foreach (var (a, b) in Initial(color)) d = MathF.Min(d, Painter.Segment(q, a, b));
        return d * scale - strokeWidth / 2;
    }

    private static readonly (Vector2, Vector2)[] R = Join(
        [new(23, 17), new(23, 47)],
        Bowl(new Vector2(23, 17), new Vector2(23, 32), 34, 8),
        [new(31, 32), new(42, 47)]);

    private static readonly (Vector2, Vector2)[] B = Join(
        [new(23, 17), new(23, 47)],
        Bowl(new Vector2(23, 17), new Vector2(23, 31), 33, 7),
        Bowl(new Vector2(23, 31), new Vector2(23, 47), 35, 8));

    private static readonly (Vector2, Vector2)[] Y = Join(
        [new(21, 17), new(32, 32)],
        [new(43, 17), new(32, 32)],
        [new(32, 32), new(32, 47)]);

    // A letter's round part: straight out from the stem to x, a half circle, straight back.
    private static Vector2[] Bowl(Vector2 top, Vector2 bottom, float x, int steps)
    {
        var r = (bottom.Y - top.Y) / 2;
        var c = new Vector2(x, top.Y + r);
        var pts = new List<Vector2> { top };
        for (var i = 0; i <= steps; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / steps;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        pts.Add(bottom);
        return pts.ToArray();
    }

    private static (Vector2, Vector2)[] Join(params Vector2[][] polylines)
    {
        var segments = new List<(Vector2, Vector2)>();
        foreach (var line in polylines)
            for (var i = 1; i < line.Length; i++) segments.Add((line[i - 1], line[i]));
        return segments.ToArray();
    }
}
