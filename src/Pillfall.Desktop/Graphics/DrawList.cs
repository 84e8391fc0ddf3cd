using System.Runtime.InteropServices;
using Pillfall.Engine.Graphics;
using EColor = Pillfall.Engine.Graphics.Color;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// What a frame records: its size, its clear colour and its draws in order, each with the screen box it stays within;
/// and the same of the last frame drawn, to tell where the two differ (<see cref="FrameDamage"/>). Both frames'
/// lists are kept and swapped, so a frame allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private readonly FontCache _fonts;
    private List<DrawCommand> _commands = new();
    private List<RectF> _covers = new();
    private List<DrawCommand> _last = new();
    private List<RectF> _lastCovers = new();
    private EColor _lastClear;
    private (int Width, int Height) _lastSize;
    private readonly FrameDamage _finder = new();

    public DrawList(FontCache fonts) => _fonts = fonts;

    /// <summary>The colour the frame is cleared to.</summary>
    public EColor Clear { get; private set; }

    /// <summary>The frame's size in the engine's pixels.</summary>
    public (int Width, int Height) Size { get; private set; }

    /// <summary>The whole frame, in the engine's pixels.</summary>
    public RectF Whole => new(0, 0, Size.Width, Size.Height);

    public int Count => _commands.Count;

    public DrawCommand this[int index] => _commands[index];

    /// <summary>The box draw <paramref name="index"/> stays within (known once <see cref="Close"/> has run).</summary>
    public RectF Covers(int index) => _covers[index];

    public void Begin(int width, int height, EColor clear)
    {
        Clear = clear;
        Size = (width, height);
        _commands.Clear();
    }

    public void Add(in DrawCommand command) => _commands.Add(command);

    /// <summary>Ends the frame's recording: the box each draw stays within, measured with the glyphs there are now.</summary>
    public void Close()
    {
        _covers.Clear();
        foreach (var c in _commands) _covers.Add(CoversOf(c));
    }

    /// <summary>
    /// Where this frame differs from the last one drawn, into <paramref name="damage"/> (cleared first): everywhere
    /// when asked, or when the clear colour or the size changed; else the boxes of the draws that differ.
    /// </summary>
    public void FindDamage(List<RectF> damage, bool all)
    {
        damage.Clear();
        if (all || Clear != _lastClear || Size != _lastSize) damage.Add(Whole);
        else
            _finder.Find(CollectionsMarshal.AsSpan(_last), CollectionsMarshal.AsSpan(_lastCovers),
                CollectionsMarshal.AsSpan(_commands), CollectionsMarshal.AsSpan(_covers), damage);
    }

    /// <summary>
    /// Whether these boxes cover (nearly) the whole frame, counting overlaps twice: a frame that changes everywhere
    /// goes straight to the window, whole.
    /// </summary>
    public bool NearlyWhole(List<RectF> boxes)
    {
        var sum = 0f;
        foreach (var b in boxes) sum += b.Width * b.Height;
        var whole = Whole;
        return sum >= WholeShare * whole.Width * whole.Height;
    }

    // Past this share of the window damaged, a frame is drawn whole.
    private const float WholeShare = 0.9f;

    /// <summary>The frame is drawn: it becomes the last one, the next frame's "before".</summary>
    public void Keep()
    {
        _lastClear = Clear;
        _lastSize = Size;
        (_last, _commands) = (_commands, _last);
        (_lastCovers, _covers) = (_covers, _lastCovers);
        _commands.Clear();
    }

    // The screen box a draw stays within, a pixel to spare (a turned image's corners, a glyph's padding).
    private RectF CoversOf(in DrawCommand c)
    {
        var r = c.Rect;
        switch (c.Kind)
        {
            case DrawKind.Image:
                if (c.Rotation != 0)
                {
                    // Turned about its centre: the circle through its corners holds it at any angle.
                    var half = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
                    var center = r.Center;
                    r = new RectF(center.X - half, center.Y - half, 2 * half, 2 * half);
                }
                return r.Grown(1);
            case DrawKind.Outline:
                // Drawn outside a rounded box's edge and inside a square one's: the box grown by the line holds both.
                return r.Grown(c.Line + 1);
            case DrawKind.Text:
                // Raylib's built-in font lays text out otherwise: its box is measured, with room to spare.
                if (_fonts.Loaded && _fonts.Box(c.Text!, r.X, r.Y, c.Line) is var glyphs) return glyphs.Width > 0 ? glyphs.Grown(1) : default;
                var size = _fonts.MeasureText(c.Text!, c.Line);
                return new RectF(r.X, r.Y, size.X, size.Y).Grown(c.Line / 2 + 1);
            default:
                return r.Grown(1);
        }
    }
}
