using System.Collections.Frozen;
using System.Numerics;

namespace Pillfall.RealtimeDb.Icons;

/// <summary>
/// The icons of the maker's sibling apps that the shipped seed lists, painted here so a machine with no
/// network still shows them: a rounded tile with a gradient and one motif each, 128 pixels square.
/// </summary>
public static class SiblingIcons
{
    public const int Size = 128;

    private static readonly Lazy<FrozenDictionary<string, byte[]>> Encoded = new(() => new Dictionary<string, Func<Canvas, Canvas>>
    {
        ["lanternlane"] = Lantern,
        ["orbitgardener"] = Orbit,
        ["tidetiles"] = Tide,
        ["molemail"] = Mole,
    }.ToFrozenDictionary(kv => kv.Key, kv => kv.Value(new Canvas()).ToPng(), StringComparer.Ordinal));

    public static IEnumerable<string> Names => Encoded.Value.Keys;

    /// <summary>The PNG of the named icon, or null when there is no such icon.</summary>
    public static byte[]? Png(string name) => Encoded.Value.GetValueOrDefault(name);

    private static Canvas Lantern(Canvas c) => c
        .Tile(new Vector3(24, 30, 70), new Vector3(60, 40, 90))
        .Disc(new Vector2(64, 72), 44, new Vector3(255, 200, 90), 0.35f)
        .Box(new Vector2(64, 74), new Vector2(36, 44), 8, new Vector3(255, 214, 110))
        .Box(new Vector2(64, 74), new Vector2(20, 30), 6, new Vector3(255, 248, 205))
        .Box(new Vector2(64, 46), new Vector2(44, 10), 4, new Vector3(70, 44, 30))
        .Box(new Vector2(64, 102), new Vector2(44, 10), 4, new Vector3(70, 44, 30))
        .Ring(new Vector2(64, 34), new Vector2(12, 12), 3, new Vector3(70, 44, 30));

    private static Canvas Orbit(Canvas c) => c
        .Tile(new Vector3(30, 16, 60), new Vector3(70, 30, 110))
        .Disc(new Vector2(30, 30), 3, new Vector3(255, 255, 255), 1)
        .Disc(new Vector2(100, 24), 2, new Vector3(255, 255, 255), 1)
        .Disc(new Vector2(64, 66), 28, new Vector3(90, 200, 110), 1)
        .Disc(new Vector2(56, 58), 9, new Vector3(150, 235, 140), 1)
        .Ring(new Vector2(64, 66), new Vector2(50, 16), 4, new Vector3(255, 214, 120))
        .Disc(new Vector2(108, 60), 7, new Vector3(240, 240, 255), 1);

    private static Canvas Tide(Canvas c)
    {
        c.Tile(new Vector3(10, 90, 120), new Vector3(20, 50, 100));
        for (var band = 0; band < 3; band++)
        {
            var y0 = 44 + band * 24f;
            var colour = Vector3.Lerp(new Vector3(170, 235, 245), new Vector3(60, 160, 210), band / 2f);
            c.Shape((x, y) => y - (y0 + 7 * MathF.Sin((x + band * 14) / 10f)), colour, 1);
        }
        return c.Box(new Vector2(64, 28), new Vector2(22, 14), 3, new Vector3(255, 240, 200));
    }

    private static Canvas Mole(Canvas c) => c
        .Tile(new Vector3(120, 80, 50), new Vector3(70, 44, 26))
        .Disc(new Vector2(64, 54), 26, new Vector3(60, 48, 44), 1)
        .Disc(new Vector2(64, 66), 7, new Vector3(240, 140, 150), 1)
        .Disc(new Vector2(54, 48), 3, new Vector3(10, 10, 10), 1)
        .Disc(new Vector2(74, 48), 3, new Vector3(10, 10, 10), 1)
        .Box(new Vector2(64, 92), new Vector2(72, 44), 4, new Vector3(250, 246, 236))
        .Shape((x, y) => MathF.Abs(y - (74 + 0.55f * MathF.Abs(x - 64))) - 1.6f, new Vector3(170, 150, 130), 1);

    /// <summary>Pixels painted with antialiased shapes (distance below 0 is inside), y down.</summary>
    private sealed class Canvas
    {
        private readonly Vector3[] _rgb = new Vector3[Size * Size];
        private readonly float[] _alpha = new float[Size * Size];

        public Canvas Tile(Vector3 top, Vector3 bottom)
        {
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    var d = RoundBox(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64, 64), new Vector2(62, 62), 24);
                    var i = y * Size + x;
                    _rgb[i] = Vector3.Lerp(top, bottom, y / (Size - 1f));
                    _alpha[i] = Math.Clamp(0.5f - d, 0, 1);
                }
            return this;
        }

        public Canvas Disc(Vector2 centre, float radius, Vector3 colour, float opacity) =>
            Shape((x, y) => Vector2.Distance(new Vector2(x, y), centre) - radius, colour, opacity, glow: opacity < 1);

        public Canvas Box(Vector2 centre, Vector2 size, float corner, Vector3 colour) =>
            Shape((x, y) => RoundBox(new Vector2(x, y), centre, size / 2, corner), colour, 1);

        public Canvas Ring(Vector2 centre, Vector2 radii, float width, Vector3 colour) =>
            Shape((x, y) =>
            {
                var p = (new Vector2(x, y) - centre) / radii;
                return MathF.Abs(p.Length() - 1) * MathF.Min(radii.X, radii.Y) - width / 2;
            }, colour, 1);

        public Canvas Shape(Func<float, float, float> distance, Vector3 colour, float opacity, bool glow = false)
        {
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    var i = y * Size + x;
                    if (_alpha[i] <= 0) continue;
                    var d = distance(x + 0.5f, y + 0.5f);
                    // A glow fades over its radius instead of ending at an edge.
                    var cover = glow ? Math.Clamp(-d / 30f + 0.4f, 0, 1) * opacity : Math.Clamp(0.5f - d, 0, 1) * opacity;
                    _rgb[i] = Vector3.Lerp(_rgb[i], colour, cover);
                }
            return this;
        }

        public byte[] ToPng()
        {
            var bytes = new byte[Size * Size * 4];
            for (var i = 0; i < _rgb.Length; i++)
            {
                bytes[i * 4] = (byte)Math.Clamp(_rgb[i].X, 0, 255);
                bytes[i * 4 + 1] = (byte)Math.Clamp(_rgb[i].Y, 0, 255);
                bytes[i * 4 + 2] = (byte)Math.Clamp(_rgb[i].Z, 0, 255);
                bytes[i * 4 + 3] = (byte)(_alpha[i] * 255);
            }
            return PngFile.Encode(Size, Size, bytes);
        }

        private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float corner)
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - corner;
        }
    }
}
