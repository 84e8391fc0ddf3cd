using System.Globalization;
using System.Numerics;
using System.Text;
using Pillfall.Engine.Graphics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// The glyphs text is drawn with, laid out and drawn as Raylib draws a font's text. Start-up rasterises the game's
/// font for Latin-1 (beside the window opening); a character a text needs beyond that is added the first time a text
/// holds it: from the game's font at once when it has it, else from the first installed font that has it, found
/// through fontconfig and rasterised off the frame (<see cref="FallbackGlyphLookups"/>; until then, and for good when
/// no font has it, the missing-glyph box stands in). Right-to-left text is drawn in the order it reads, Arabic letters joined (<see cref="RightToLeft"/>).
/// Once a text's glyphs are in, drawing and measuring it look each character up and allocate nothing.
/// <see cref="Version"/> changes when a glyph already drawn as the box comes in, so a kept frame redraws the texts.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;
    public const int Padding = 4;

    // Raylib's spacing, which the game's text has always had: a fiftieth of the size between glyphs, two pixels
    // more than the size between lines.
    private const float Spacing = 0.02f;
    private const int LineSpacing = 2;

    // The missing-glyph box at the base size: about a capital's height, its outline a sixteenth of the size thick.
    private const int BoxWidth = 28, BoxHeight = 40, BoxLine = 4, BoxSide = 5;

    // A glyph's box in the atlas (without the padding), where it sits from the pen and the line's top, and how far
    // it moves the pen, at the base size.
    private readonly record struct Glyph(float X, float Y, float Width, float Height, int OffsetX, int OffsetY, int Advance, bool Known);

    private byte[]? _data;
    private int _baseline;
    // The glyphs rasterised ahead of the window (pointers Raylib allocated), until the upload takes them.
    private (Raylib_cs.Image Atlas, nint Glyphs, nint Recs, int Count)? _prepared;
    private GlyphAtlas? _atlas;
    private readonly Glyph[] _low = new Glyph[256];
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private Glyph _box;
    private readonly List<int> _missing = new();
    private readonly List<int> _lacking = new();
    private readonly Func<int, bool> _isKnown;

    // Lookups of what the game's font lacks, off the frame.
    private readonly FallbackGlyphLookups _lookups = new();

    // Right-to-left texts as they are shown (RightToLeft.Visual), kept as texts are drawn frame after frame.
    private readonly Dictionary<string, string> _visual = new(StringComparer.Ordinal);
    private const int MaxVisual = 512;

    public FontCache() => _isKnown = IsKnown;

    /// <summary>Whether the glyphs are uploaded; until then text is drawn with Raylib's built-in font.</summary>
    public bool Loaded => _atlas is not null;

    /// <summary>Changes when glyphs come in for characters that texts drawn so far showed as the box.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Whether a frame waits for the lookups earlier frames started, so that a replay draws the same frames: a text
    /// then shows the box for one frame, always the first.
    /// </summary>
    public bool WaitForLookups { get; set; }

    /// <summary>Where the cache says what it cannot do (from the frame's thread).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The texture the glyphs are drawn from (it changes when the atlas grows).</summary>
    private Texture2D Texture => _atlas?.Texture ?? default;

    /// <summary>The game's own font file, carried inside the program; null when it cannot be read.</summary>
    public static byte[]? ReadGameFont()
    {
        using var stream = typeof(FontCache).Assembly.GetManifestResourceStream("Pillfall.Font.ttf");
        if (stream is null) return null;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Rasterises the game's font for Latin-1 into an image, which needs no window: a start-up does it while the
    /// window opens, and <see cref="Load"/> then only uploads it. From one thread at a time; a second call does nothing.
    /// </summary>
    public unsafe void Prepare()
    {
        if (_prepared is not null || _data is not null) return;
        if (ReadGameFont() is not { } data) return;
        // Latin-1 covers most names and every text of the game's own.
        var codepoints = Enumerable.Range(32, 224).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (glyphs is null) return;
        // As Raylib's own TTF loading lays out its atlas: the same padding and packing, so the same texture.
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        _prepared = (atlas, (nint)glyphs, (nint)recs, codepoints.Length);
        _data = data;
        _baseline = FontFile.Baseline(data, BaseSize) ?? BaseSize * 4 / 5;
    }

    /// <summary>Uploads the glyphs (rasterising them first if <see cref="Prepare"/> has not); needs the window.</summary>
    public unsafe void Load()
    {
        Prepare();
        if (_prepared is not { } prepared) return;
        _prepared = null;
        var glyphs = (GlyphInfo*)prepared.Glyphs;
        var recs = (Rectangle*)prepared.Recs;
        var used = 0f;
        for (var i = 0; i < prepared.Count; i++) used = Math.Max(used, recs[i].Y + recs[i].Height);
        var atlas = new GlyphAtlas(prepared.Atlas, (int)MathF.Ceiling(used) + Padding, Padding);
        Raylib.UnloadImage(prepared.Atlas);
        if (atlas.Texture.Id != 0)
        {
            _atlas = atlas;
            for (var i = 0; i < prepared.Count; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                Put(g.Value, new Glyph(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, g.AdvanceX, Known: true));
            }
            _box = MakeBox(atlas);
        }
        Raylib.UnloadFontData(glyphs, prepared.Count);
        Raylib.MemFree(recs);
    }

    // An outlined rectangle standing on the baseline, for a character no font has.
    private Glyph MakeBox(GlyphAtlas atlas)
    {
        var coverage = new byte[BoxWidth * BoxHeight];
        for (var y = 0; y < BoxHeight; y++)
            for (var x = 0; x < BoxWidth; x++)
                if (x < BoxLine || y < BoxLine || x >= BoxWidth - BoxLine || y >= BoxHeight - BoxLine) coverage[y * BoxWidth + x] = 255;
        var rec = atlas.Add(BoxWidth, BoxHeight, coverage) ?? default;
        return new Glyph(rec.X, rec.Y, rec.Width, rec.Height, BoxSide, _baseline - BoxHeight, BoxWidth + 2 * BoxSide, Known: true);
    }

    private void Put(int codepoint, in Glyph glyph)
    {
        if ((uint)codepoint < (uint)_low.Length) _low[codepoint] = glyph;
        else _glyphs[codepoint] = glyph;
    }

    private bool IsKnown(int codepoint) =>
        (uint)codepoint < (uint)_low.Length ? _low[codepoint].Known : _glyphs.ContainsKey(codepoint);

    /// <summary>
    /// The characters of <paramref name="text"/> that <paramref name="known"/> says have no glyph yet, each once, in
    /// the order they first come (into <paramref name="missing"/>, cleared first); line breaks need none.
    /// </summary>
    public static void Missing(ReadOnlySpan<char> text, Func<int, bool> known, List<int> missing)
    {
        ArgumentNullException.ThrowIfNull(known);
        ArgumentNullException.ThrowIfNull(missing);
        missing.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c != '\n' && !known(c) && !missing.Contains(c)) missing.Add(c);
        }
    }

    // The glyph of a character of this text: on the first miss, every character of the text that has none is given
    // one at once.
    private Glyph GlyphOf(int codepoint, string text)
    {
        if ((uint)codepoint < (uint)_low.Length)
        {
            if (_low[codepoint].Known) return _low[codepoint];
        }
        else if (_glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        Need(text);
        return (uint)codepoint < (uint)_low.Length ? _low[codepoint] : _glyphs[codepoint];
    }

    private void Need(string text)
    {
        Missing(text, _isKnown, _missing);
        if (_missing.Count == 0) return;
        _lacking.Clear();
        foreach (var f in GlyphRasteriser.Rasterise(_data!, _missing, 0))
        {
            if (f.Coverage is not null) Put(f.Codepoint, Place(f));
            else if (Blank(f.Codepoint) is { } blank) Put(f.Codepoint, blank);
            else
            {
                // Shown as the box until a lookup finds it a font.
                Put(f.Codepoint, _box);
                _lacking.Add(f.Codepoint);
            }
        }
        if (_lacking.Count == 0) return;
        _lookups.Ask(_lacking.ToArray(), _baseline);
    }

    // Characters that draw nothing: a space the width of a space; a control or format character, or a variation
    // selector (after an emoji, say), none at all.
    private Glyph? Blank(int codepoint)
    {
        var none = new Glyph(0, 0, 0, 0, 0, 0, 0, Known: true);
        if (codepoint is < 32 or 0x7f or 0x34f or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return none;
        return Rune.GetUnicodeCategory(new Rune(codepoint)) switch
        {
            UnicodeCategory.SpaceSeparator => none with { Advance = _low[' '].Advance },
            UnicodeCategory.Format or UnicodeCategory.Control => none,
            _ => null,
        };
    }

    // A rasterised glyph into the atlas; the box when the atlas is full.
    private Glyph Place(in GlyphRasteriser.Rasterised f)
    {
        if (_atlas?.Add(f.Width, f.Height, f.Coverage) is not { } rec) return _box;
        return new Glyph(rec.X, rec.Y, rec.Width, rec.Height, f.OffsetX, f.OffsetY, f.Advance, Known: true);
    }

    /// <summary>
    /// At the start of a frame: takes in the glyphs lookups have found since the last (waiting for them first when
    /// <see cref="WaitForLookups"/>).
    /// </summary>
    public void Update()
    {
        var changed = false;
        if (_lookups.Pending != 0)
        {
            if (WaitForLookups) _lookups.Wait();
            while (_lookups.TryTake(out var f))
            {
                var glyph = f.Coverage is null ? (Blank(f.Codepoint) ?? _box) : Place(f);
                Put(f.Codepoint, glyph);
                changed = true;
            }
        }
        // After the wait, so what the lookups said on their way is told this frame.
        while (_lookups.TryTakeNote(out var note)) Log?.Invoke(note);
        if (changed) Version++;
    }

    // The text in the order and the forms its glyphs are drawn in.
    private string Shown(string text)
    {
        if (!RightToLeft.Needs(text)) return text;
        if (_visual.TryGetValue(text, out var shown)) return shown;
        if (_visual.Count >= MaxVisual) _visual.Clear();
        return _visual[text] = RightToLeft.Visual(text);
    }

    /// <summary>The size of a text as <see cref="Draw"/> draws it, as Raylib measures text.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return default;
        text = Shown(text);
        var scale = size / BaseSize;
        float width = 0, widest = 0, height = size;
        int count = 0, most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0;
                count = 0;
                height += size + LineSpacing;
            }
            else width += GlyphOf(rune.Value, text).Advance;
            most = Math.Max(most, count);
        }
        widest = Math.Max(widest, width);
        return new Vector2(widest * scale + (most - 1) * size * Spacing, height);
    }

    /// <summary>
    /// The size of a text as it is drawn now: with the font's glyphs once they are uploaded, with Raylib's built-in
    /// font before.
    /// </summary>
    public Vector2 MeasureText(string text, float size) =>
        Loaded ? Measure(text, size) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    /// <summary>
    /// The box a text's glyphs fill, laid out as <see cref="Draw"/> draws them: each glyph's atlas box with its
    /// padding, at its offset from the pen; spaces draw nothing.
    /// </summary>
    public RectF Box(string text, float x, float y, float size)
    {
        var bounds = new Bounds { X = x, Y = y, Left = float.MaxValue, Top = float.MaxValue, Right = float.MinValue, Bottom = float.MinValue };
        Walk(Shown(text), size, ref bounds);
        return bounds.Right > bounds.Left ? new RectF(bounds.Left, bounds.Top, bounds.Right - bounds.Left, bounds.Bottom - bounds.Top) : new RectF(x, y, 0, 0);
    }

    /// <summary>Draws a text, its top left at <paramref name="at"/>, as Raylib draws a font's text.</summary>
    public void Draw(string text, Vector2 at, float size, RColor color)
    {
        var drawer = new Drawer { Texture = Texture, At = at, Color = color };
        Walk(Shown(text), size, ref drawer);
    }

    // What is done with each drawn glyph of a text: a struct, so walking a text every frame allocates nothing.
    private interface IGlyphVisitor
    {
        void Visit(in Glyph glyph, float pen, float line, float scale);
    }

    // Lays a text out as Raylib does (lines at '\n', a pen advancing by each glyph and the spacing) and hands each
    // glyph that leaves ink to the visitor; measuring and drawing share it, so they always agree.
    private void Walk<T>(string text, float size, ref T visitor) where T : struct, IGlyphVisitor
    {
        var scale = size / BaseSize;
        var spacing = size * Spacing;
        float pen = 0, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                line += size + LineSpacing;
                pen = 0;
                continue;
            }
            var glyph = GlyphOf(rune.Value, text);
            if (rune.Value != ' ' && rune.Value != '\t' && glyph.Width > 0) visitor.Visit(glyph, pen, line, scale);
            pen += glyph.Advance * scale + spacing;
        }
    }

    private struct Bounds : IGlyphVisitor
    {
        public float X, Y, Left, Top, Right, Bottom;

        public void Visit(in Glyph glyph, float pen, float line, float scale)
        {
            var gx = X + pen + (glyph.OffsetX - Padding) * scale;
            var gy = Y + line + (glyph.OffsetY - Padding) * scale;
            Left = Math.Min(Left, gx);
            Top = Math.Min(Top, gy);
            Right = Math.Max(Right, gx + (glyph.Width + 2 * Padding) * scale);
            Bottom = Math.Max(Bottom, gy + (glyph.Height + 2 * Padding) * scale);
        }
    }

    private struct Drawer : IGlyphVisitor
    {
        public Texture2D Texture;
        public Vector2 At;
        public RColor Color;

        public void Visit(in Glyph glyph, float pen, float line, float scale)
        {
            var dest = new Rectangle(At.X + pen + glyph.OffsetX * scale - Padding * scale, At.Y + line + glyph.OffsetY * scale - Padding * scale,
                (glyph.Width + 2 * Padding) * scale, (glyph.Height + 2 * Padding) * scale);
            var src = new Rectangle(glyph.X - Padding, glyph.Y - Padding, glyph.Width + 2 * Padding, glyph.Height + 2 * Padding);
            Raylib.DrawTexturePro(Texture, src, dest, Vector2.Zero, 0, Color);
        }
    }

    public void Dispose()
    {
        _atlas?.Dispose();
        _atlas = null;
        if (_prepared is { } prepared)
        {
            Raylib.UnloadImage(prepared.Atlas);
            unsafe
            {
                Raylib.UnloadFontData((GlyphInfo*)prepared.Glyphs, prepared.Count);
                Raylib.MemFree((void*)prepared.Recs);
            }
            _prepared = null;
        }
    }
}
