using System.Numerics;
using System.Runtime.InteropServices;
using Pillfall.Desktop.Platform;
using Pillfall.Engine.Graphics;
using Raylib_cs;
using EColor = Pillfall.Engine.Graphics.Color;
using EImage = Pillfall.Engine.Graphics.Image;
using RColor = Raylib_cs.Color;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Draws the engine's frame with Raylib. Each engine image takes a place in a shared atlas page (a large one
/// keeps a texture of its own), uploaded on first use and again only when its version changes; a white block
/// for boxes lives in the same page, so sprites and boxes draw without changing texture. Text
/// uses one TTF font loaded large and filtered, so it stays smooth at every window size, with glyphs added as texts
/// need them (<see cref="FontCache"/>). No mipmaps: on
/// software GL they cost more than a hundred milliseconds a texture at start-up, and the art is painted
/// close to the size it is shown at.
/// A frame's draws are kept until its end. They go into a frame kept between frames, and only where they differ from
/// the last frame's (<see cref="FrameDamage"/>): a screen where a few things move repaints those few places. Where GL
/// draws on the CPU and can show part of a frame (<see cref="PartialPresent"/>), the window's back buffer is that kept
/// frame and only the repainted boxes are put on screen; elsewhere a buffer of its own (<see cref="KeptFrame"/>) is
/// copied to the window, which is swapped. Each box is clipped by scissor and by depth (<see cref="DepthClip"/>), and
/// pacing and the event poll are the renderer's own, as a frame is not always swapped. Where it repaints, draws go in two
/// passes: first, without blending, the opaque ones that nothing drawn before them touches
/// (<see cref="OpaqueFirst"/>), then the rest in order. Software GL blends every sample of every pixel it fills,
/// and blending an opaque pixel changes nothing; draws that are fully transparent are left out.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<EImage, Placed> _textures = new(ReferenceEqualityComparer.Instance);
    // One page holds the art of both screens; the font keeps its own texture (a page that also took its
    // glyphs would need four times the memory, to save a few texture changes).
    private readonly TextureAtlas _atlas = new(1024);
    private bool _atlasReady;
    private readonly FontCache _fonts = new();

    // Where an image's pixels are: its page (or own texture) and the offset of its top-left pixel there.
    private readonly record struct Placed(Texture2D Texture, int X, int Y, int Version, bool Own, bool Opaque)
    {
        // Raylib's texture is a plain struct: compared by its id, so comparing two frames' draws allocates nothing.
        public bool Equals(Placed other) => Texture.Id == other.Texture.Id && X == other.X && Y == other.Y &&
            Version == other.Version && Own == other.Own && Opaque == other.Opaque;

        public override int GetHashCode() => HashCode.Combine(Texture.Id, X, Y, Version);
    }

    private enum Kind : byte { Image, Box, Outline, Text }

    // One draw of the frame, kept until the frame ends. Line is an outline's thickness or a text's size; a text's
    // Glyphs is the font cache's version it was drawn at, so a text drawn with stand-in boxes differs from itself
    // drawn once its glyphs are in.
    private readonly record struct Command(Kind Kind, RectF Rect, EColor Color, float Radius = 0, float Line = 0,
        Placed Placed = default, EImage? Image = null, float Rotation = 0, bool FlipX = false, bool FlipY = false, string? Text = null,
        int Glyphs = 0);

    private List<Command> _commands = new();
    private List<RectF> _covers = new();
    private readonly List<RectF> _opaque = new();
    private readonly List<RectF> _behind = new();
    private readonly List<int> _within = new();
    private readonly List<RectF> _withinCovers = new();
    private bool[] _first = [];
    private EColor _clear;
    private (int Width, int Height) _size;

    // The frame kept between frames, and what was drawn into it last: each frame redraws only where it differs.
    private KeptFrame? _keptFrame;
    private List<Command> _kept = new();
    private List<RectF> _keptCovers = new();
    private readonly List<RectF> _damage = new();
    private readonly FrameDamage _finder = new();
    private readonly Lazy<DepthClip?> _clip = new(DepthClip.Create, LazyThreadSafetyMode.None);
    // A frame drawn whole leaves the depth open everywhere; it is closed when a box is next repainted, not after every
    // such frame (a fade draws many in a row).
    private bool _depthOpen;
    private EColor _keptClear;
    private (int Width, int Height) _keptSize;
    private bool _redrawAll = true;
    private bool _firstDrawn;
    private bool _keptTried;

    // Where screenshots of a multisampled window are resolved to be read.
    private KeptFrame? _resolver;
    private bool _resolverTried;

    // Where the driver can show part of the back buffer, the back buffer itself is the kept frame: a frame redraws
    // what changed into it and shows just those boxes (in buffer pixels, from the top left), or swaps when it must.
    private PartialPresent? _partial;
    private bool _partialTried;
    private readonly List<(int X, int Y, int Width, int Height)> _unshown = new();
    private (int Width, int Height) _shownSize;
    private bool _swapNext = true;

    // Frame pacing, as Raylib's own end of frame does it: the time from one frame's end to the next, waited out to
    // the target rate.
    private double _lastFrameEnd;

    public Action? BeforePresent { get; set; }

    /// <summary>Where the renderer says what it cannot do (once).</summary>
    public Action<string>? Log
    {
        get => _fonts.Log;
        set => _fonts.Log = value;
    }

    /// <summary>
    /// Whether each frame waits for the font lookups of characters the game's font lacks that earlier frames started
    /// (set for a fixed-step run, so that its frames come out the same every time).
    /// </summary>
    public bool WaitForGlyphs
    {
        get => _fonts.WaitForLookups;
        set => _fonts.WaitForLookups = value;
    }

    /// <summary>
    /// Whether frames are kept and redrawn only where they change (set before the first frame). Off, every frame is
    /// drawn whole into the window: the same pixels, at more cost.
    /// </summary>
    public bool KeepFrames { get; set; } = true;

    /// <summary>Frames a second the end of a frame waits for; 0 for as many as can be drawn.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Seconds from the end of the frame before the last one presented to the end of the last.</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>
    /// Whether kept frames are kept in the window's back buffer and shown a changed box at a time, where the driver
    /// can (set before the first frame). Off, they are kept in a buffer of their own and the window is swapped whole.
    /// </summary>
    public bool ShowChangesOnly { get; set; } = true;

    /// <summary>How frames reach the screen and why (known after the first frame).</summary>
    public string? PresentNote { get; private set; }

    /// <summary>
    /// Draw the frame again into the window's buffer (through the kept frame, like any frame) without starting or
    /// presenting a frame: a picture taken between frames. Presenting would also poll the window's events, and the
    /// next frame's input would lose what arrived before.
    /// </summary>
    public bool Redrawing { get; set; }

    /// <summary>
    /// Rasterises the font's start-up glyphs into an image, which needs no window: a start-up does it while the window
    /// opens, and <see cref="LoadFont"/> then only uploads it. From one thread at a time; a second call does nothing.
    /// </summary>
    public void PrepareFont() => _fonts.Prepare();

    /// <summary>Uploads the font's glyphs (rasterising them first if <see cref="PrepareFont"/> has not); needs the window.</summary>
    public void LoadFont() => _fonts.Load();

    // The first page starts with a white block that Raylib's boxes and rounded boxes sample instead of its
    // own one-pixel white texture: the same white, without a change of texture.
    private void EnsureAtlas()
    {
        if (_atlasReady) return;
        _atlasReady = true;
        const int block = 4;
        if (!_atlas.TryReserve(block, block, out var page, out var x, out var y)) return;
        var white = new EColor[block * block];
        Array.Fill(white, new EColor(255, 255, 255, 255));
        TextureAtlas.Upload(page, x, y, block, block, white);
        Raylib.SetShapesTexture(page, new Rectangle(x + 1, y + 1, block - 2, block - 2));
    }

    public void BeginFrame(int width, int height, EColor clear)
    {
        EnsureAtlas();
        if (_fonts.Loaded) _fonts.Update();
        if (Redrawing) Rlgl.LoadIdentity();
        else Raylib.BeginDrawing();
        if (_lastFrameEnd == 0) _lastFrameEnd = Raylib.GetTime();
        _clear = clear;
        _size = (width, height);
        _commands.Clear();
    }

    public void DrawImage(EImage image, RectF dest, float rotationClockwise, bool flipX, bool flipY, EColor tint)
    {
        if (tint.A == 0) return;
        _commands.Add(new Command(Kind.Image, dest, tint, Placed: TextureOf(image), Image: image, Rotation: rotationClockwise, FlipX: flipX, FlipY: flipY));
    }

    public void FillRect(RectF rect, EColor color, float cornerRadius = 0)
    {
        if (color.A != 0) _commands.Add(new Command(Kind.Box, rect, color, cornerRadius));
    }

    public void OutlineRect(RectF rect, EColor color, float thickness, float cornerRadius = 0)
    {
        if (color.A != 0) _commands.Add(new Command(Kind.Outline, rect, color, cornerRadius, thickness));
    }

    private static float Roundness(RectF rect, float radius)
    {
        var m = Math.Min(rect.Width, rect.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    public void DrawText(string text, Vector2 topLeft, float size, EColor color)
    {
        if (color.A != 0 && !string.IsNullOrEmpty(text))
            _commands.Add(new Command(Kind.Text, new RectF(topLeft.X, topLeft.Y, 0, 0), color, Line: size, Text: text, Glyphs: _fonts.Version));
    }

    // A glyph that came in where the box stood may be wider or narrower: labels fitted to their boxes measure again.
    public int TextVersion => _fonts.Version;

    public Vector2 MeasureText(string text, float size) =>
        _fonts.Loaded ? _fonts.Measure(text, size) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    public void EndFrame()
    {
        Issue();
        BeforePresent?.Invoke();
        Rlgl.DrawRenderBatchActive();
        if (Redrawing) return;
        Present();
        Pace();
        // After the wait, as Raylib does: the next frame reads the freshest input.
        Raylib.PollInputEvents();
    }

    private void Present()
    {
        if (_partial is null || _swapNext)
        {
            Raylib.SwapScreenBuffer();
            _swapNext = false;
            _unshown.Clear();
            return;
        }
        // A window uncovered with nothing keeping its contents has lost them on screen: it is shown whole.
        if (WindowCallbacks.TakeExposed())
        {
            _unshown.Clear();
            _unshown.Add((0, 0, _shownSize.Width, _shownSize.Height));
        }
        if (_unshown.Count == 0) return;
        if (_partial.Multisampled)
        {
            var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, 0, 0);
            foreach (var (x, y, w, h) in _unshown) (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x + w), Math.Max(bottom, y + h));
            _partial.Show(left, top, right - left, bottom - top, _shownSize.Height);
        }
        else
            foreach (var (x, y, w, h) in _unshown) _partial.Show(x, y, w, h, _shownSize.Height);
        _unshown.Clear();
    }

    private void Pace()
    {
        var now = Raylib.GetTime();
        if (TargetFrameRate > 0)
        {
            var left = 1.0 / TargetFrameRate - (now - _lastFrameEnd);
            if (left > 0)
            {
                Raylib.WaitTime(left);
                now = Raylib.GetTime();
            }
        }
        FrameSeconds = (float)(now - _lastFrameEnd);
        _lastFrameEnd = now;
    }

    // The frame's draws: into the window's back buffer where they differ from the last one's, where the driver can
    // show part of it; else into the kept frame, likewise; else into the window whole.
    private void Issue()
    {
        _covers.Clear();
        foreach (var c in _commands) _covers.Add(Covers(c));
        if (Partial() is { } partial) IssueInPlace(partial);
        else if (Kept() is not { } kept || !IssueKept(kept)) DrawWhole();
        // This frame's draws are the next one's "before".
        _keptClear = _clear;
        _keptSize = _size;
        (_kept, _commands) = (_commands, _kept);
        (_keptCovers, _covers) = (_covers, _keptCovers);
        _commands.Clear();
    }

    // Clears the window and draws the whole frame into it.
    private void DrawWhole()
    {
        Raylib.ClearBackground(ToRaylib(_clear));
        DrawWithin(null);
    }

    // The same into a buffer that keeps the frame, whose depth it leaves open.
    private void DrawWholeKept()
    {
        DrawWhole();
        _depthOpen = true;
    }

    private PartialPresent? Partial()
    {
        if (!_partialTried)
        {
            _partialTried = true;
            if (!KeepFrames || !ShowChangesOnly) PresentNote = "frames are shown whole, as the settings ask";
            else if (!WindowCallbacks.Installed) PresentNote = "frames are shown whole: the window does not say when it is uncovered";
            else
            {
                _partial = PartialPresent.Create(out var why);
                PresentNote = _partial is null ? "frames are shown whole: " + why : "frames are shown a changed box at a time";
            }
        }
        return _partial;
    }

    // Repaints the back buffer where this frame differs from the last and notes those boxes to be shown. A new size
    // reaches the back buffer with a swap: the frame is drawn whole and swapped, and the next drawn whole again.
    private void IssueInPlace(PartialPresent partial)
    {
        var size = (Width: Raylib.GetRenderWidth(), Height: Raylib.GetRenderHeight());
        var whole = new RectF(0, 0, _size.Width, _size.Height);
        if (size.Width <= 0 || size.Height <= 0 || size != _shownSize)
        {
            DrawWholeKept();
            _shownSize = size;
            _swapNext = _redrawAll = true;
            return;
        }
        FindDamage(whole, _redrawAll);
        _redrawAll = false;
        if (Covered(_damage) >= WholeShare * whole.Width * whole.Height)
        {
            DrawWholeKept();
            _unshown.Clear();
            _unshown.Add((0, 0, size.Width, size.Height));
            return;
        }
        var scale = size.Width / (float)Math.Max(1, _size.Width);
        foreach (var box in _damage)
            if (Repaint(box, scale, size.Width, size.Height, fromTop: false) is { } shown) _unshown.Add(shown);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    // Repaints the kept frame where this frame differs and copies it to the window; false when the frame is to be
    // drawn whole into the window instead.
    private bool IssueKept(KeptFrame kept)
    {
        var whole = new RectF(0, 0, _size.Width, _size.Height);
        FindDamage(whole, all: false);
        if (Covered(_damage) >= WholeShare * whole.Width * whole.Height)
        {
            // A frame that changes (nearly) everywhere, as a fade does, goes straight to the window: copying the
            // kept frame would cost as much again. The kept frame is then behind, and redrawn whole once the frames
            // change less.
            kept.DrawToWindow();
            _redrawAll = true;
            return false;
        }
        if (_redrawAll)
        {
            _damage.Clear();
            _damage.Add(whole);
        }
        var scale = kept.Width / (float)Math.Max(1, _size.Width);
        Rlgl.DrawRenderBatchActive();
        kept.StartFilling();
        foreach (var box in _damage) Repaint(box, scale, kept.Width, kept.Height, fromTop: true);
        Rlgl.DrawRenderBatchActive();
        kept.EndFilling();
        Rlgl.DisableScissorTest();
        if (!kept.CopyToWindow())
        {
            // The window's buffer is not one this driver copies into: draw straight into it from now on.
            Log?.Invoke("The kept frame cannot be copied to this window; every frame is drawn whole");
            kept.Dispose();
            _keptFrame = null;
            return false;
        }
        _redrawAll = false;
        return true;
    }

    // Where this frame differs from the last one drawn: everywhere when asked, or when the clear colour or the size
    // changed; else the boxes of the draws that differ.
    private void FindDamage(RectF whole, bool all)
    {
        _damage.Clear();
        if (all || _clear != _keptClear || _size != _keptSize) _damage.Add(whole);
        else
            _finder.Find(CollectionsMarshal.AsSpan(_kept), CollectionsMarshal.AsSpan(_keptCovers),
                CollectionsMarshal.AsSpan(_commands), CollectionsMarshal.AsSpan(_covers), _damage);
    }

    // Past this share of the window damaged, a frame is drawn straight into the window.
    private const float WholeShare = 0.9f;

    // The pixels the boxes cover, counting overlaps twice: enough to tell a frame that changes everywhere.
    private static float Covered(List<RectF> boxes)
    {
        var sum = 0f;
        foreach (var b in boxes) sum += b.Width * b.Height;
        return sum;
    }

    // The kept frame at the window's size, bound for drawing; null when the driver has none.
    private KeptFrame? Kept()
    {
        if (_keptFrame is null && KeepFrames && !_keptTried)
        {
            // Not for the first frame: the kept frame's set-up and the driver's first copy would hold it back.
            if (!_firstDrawn)
            {
                _firstDrawn = true;
                return null;
            }
            _keptTried = true;
            _keptFrame = KeptFrame.Create(out var why);
            if (why is not null) Log?.Invoke("Every frame is drawn whole: " + why);
        }
        if (_keptFrame is null) return null;
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (width <= 0 || height <= 0)
        {
            // A minimised window has no pixels: nothing to keep, and everything to draw once it is back.
            _redrawAll = true;
            return null;
        }
        if (!_keptFrame.BindForDrawing(width, height, out var remade))
        {
            Log?.Invoke("Every frame is drawn whole: the driver makes no buffer of the window's size to keep frames in");
            _keptFrame.Dispose();
            _keptFrame = null;
            return null;
        }
        if (remade) _redrawAll = true;
        return _keptFrame;
    }

    // Clears one box of a buffer this size and draws what touches it, clipped to it; the box in the buffer's pixels
    // from its top left, or null when it falls outside. A buffer filled from its top row (the kept frame) clips from
    // there, the window's from its bottom row.
    private (int X, int Y, int Width, int Height)? Repaint(RectF box, float scale, int width, int height, bool fromTop)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.X * scale));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y * scale));
        var x1 = Math.Min(width, (int)MathF.Ceiling((box.X + box.Width) * scale));
        var y1 = Math.Min(height, (int)MathF.Ceiling((box.Y + box.Height) * scale));
        if (x1 <= x0 || y1 <= y0) return null;
        // The clip is GL state, not part of Raylib's batch: what is batched goes out under the clip it was drawn for.
        Rlgl.DrawRenderBatchActive();
        var clip = _clip.Value;
        if (_depthOpen)
        {
            clip?.CloseAll();
            _depthOpen = false;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, fromTop ? y0 : height - y1, x1 - x0, y1 - y0);
        Raylib.ClearBackground(ToRaylib(_clear));
        clip?.Open();
        DrawWithin(new RectF(x0 / scale, y0 / scale, (x1 - x0) / scale, (y1 - y0) / scale));
        clip?.Close();
        return (x0, y0, x1 - x0, y1 - y0);
    }

    // The draws that touch a box (all of them for none): the opaque ones that may go first, without blending,
    // then the rest in order.
    private void DrawWithin(RectF? box)
    {
        _within.Clear();
        _withinCovers.Clear();
        _opaque.Clear();
        for (var i = 0; i < _commands.Count; i++)
        {
            var covers = _covers[i];
            if (box is { } b && !b.Overlaps(covers)) continue;
            var c = _commands[i];
            _within.Add(i);
            _withinCovers.Add(covers);
            _opaque.Add(IsOpaque(c) ? covers : default);
        }
        var n = _within.Count;
        if (_first.Length < n) _first = new bool[Math.Max(n, 2 * _first.Length)];
        var first = _first.AsSpan(0, n);
        OpaqueFirst.Choose(CollectionsMarshal.AsSpan(_withinCovers), CollectionsMarshal.AsSpan(_opaque), first, _behind);
        if (first.Contains(true))
        {
            // The blend state is not part of Raylib's batch either.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            for (var i = 0; i < n; i++)
                if (first[i]) Draw(_commands[_within[i]]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        for (var i = 0; i < n; i++)
            if (!first[i]) Draw(_commands[_within[i]]);
    }

    private static bool IsOpaque(in Command c) => c.Color.A == 255 && c.Kind switch
    {
        Kind.Image => c.Placed.Opaque,
        Kind.Box or Kind.Outline => true,
        _ => false,
    };

    // The screen box a draw stays within, a pixel to spare (a turned image's corners, a glyph's padding).
    private RectF Covers(in Command c)
    {
        var r = c.Rect;
        switch (c.Kind)
        {
            case Kind.Image:
                if (c.Rotation != 0)
                {
                    // Turned about its centre: the circle through its corners holds it at any angle.
                    var half = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
                    var center = r.Center;
                    r = new RectF(center.X - half, center.Y - half, 2 * half, 2 * half);
                }
                return r.Grown(1);
            case Kind.Outline:
                // Drawn outside a rounded box's edge and inside a square one's: the box grown by the line holds both.
                return r.Grown(c.Line + 1);
            case Kind.Text:
                if (TextBox(c.Text!, r.X, r.Y, c.Line) is { } glyphs) return glyphs.Width > 0 ? glyphs.Grown(1) : default;
                var size = MeasureText(c.Text!, c.Line);
                return new RectF(r.X, r.Y, size.X, size.Y).Grown(c.Line / 2 + 1);
            default:
                return r.Grown(1);
        }
    }

    // The box a text's glyphs fill; null for Raylib's built-in font, which lays text out otherwise.
    private RectF? TextBox(string text, float x, float y, float size) => _fonts.Loaded ? _fonts.Box(text, x, y, size) : null;

    private void Draw(in Command c)
    {
        var rect = c.Rect;
        var color = ToRaylib(c.Color);
        switch (c.Kind)
        {
            case Kind.Image:
                var image = c.Image!;
                var placed = c.Placed;
                var src = new Rectangle(placed.X, placed.Y, c.FlipX ? -image.Width : image.Width, c.FlipY ? -image.Height : image.Height);
                var center = rect.Center;
                var d = new Rectangle(center.X, center.Y, rect.Width, rect.Height);
                Raylib.DrawTexturePro(placed.Texture, src, d, new Vector2(rect.Width / 2, rect.Height / 2), c.Rotation, color);
                break;
            case Kind.Box:
                var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
                if (c.Radius <= 0.5f) Raylib.DrawRectangleRec(box, color);
                else Raylib.DrawRectangleRounded(box, Roundness(rect, c.Radius), 12, color);
                break;
            case Kind.Outline:
                var edge = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
                if (c.Radius <= 0.5f) Raylib.DrawRectangleLinesEx(edge, c.Line, color);
                else Raylib.DrawRectangleRoundedLinesEx(edge, Roundness(rect, c.Radius), 12, c.Line, color);
                break;
            default:
                var at = new Vector2(rect.X, rect.Y);
                var size = c.Line;
                if (_fonts.Loaded) _fonts.Draw(c.Text!, at, size, color);
                else Raylib.DrawText(c.Text!, (int)at.X, (int)at.Y, (int)size, color);
                break;
        }
    }

    private unsafe Placed TextureOf(EImage image)
    {
        if (_textures.TryGetValue(image, out var entry))
        {
            if (entry.Version == image.Version) return entry;
            // Repainted: new pixels in the same place.
            if (entry.Own)
                fixed (EColor* pixels = image.Pixels) Raylib.UpdateTexture(entry.Texture, pixels);
            else TextureAtlas.Upload(entry.Texture, entry.X, entry.Y, image.Width, image.Height, image.Pixels);
            return _textures[image] = entry with { Version = image.Version, Opaque = image.IsOpaque() };
        }
        EnsureAtlas();
        if (_atlas.TryReserve(image.Width, image.Height, out var page, out var x, out var y))
        {
            TextureAtlas.Upload(page, x, y, image.Width, image.Height, image.Pixels);
            return _textures[image] = new Placed(page, x, y, image.Version, Own: false, image.IsOpaque());
        }
        fixed (EColor* pixels = image.Pixels)
        {
            var rimg = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(rimg);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Textures repeat by default, and filtering at an edge then blends in the opposite edge:
            // thin stray lines and seams where pipe pieces meet.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return _textures[image] = new Placed(tex, 0, 0, image.Version, Own: true, image.IsOpaque());
        }
    }

    /// <summary>
    /// Saves what has been drawn so far this frame (call before it is presented), as the window shows it: a
    /// multisampled window's buffer is resolved first, as showing it does, where a plain read would give each
    /// pixel's first sample and lose the smoothed edges.
    /// </summary>
    public bool SaveScreen(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Draws are batched until the frame is presented; flush them so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        if (!_resolverTried)
        {
            _resolverTried = true;
            _resolver = KeptFrame.CreateResolving(out var why);
            if (why is not null) Log?.Invoke("Screenshots are read unresolved: " + why);
            else if (_resolver!.WindowSamples == 0)
            {
                _resolver.Dispose();
                _resolver = null;
            }
        }
        if (_resolver is not null && !_resolver.ResolveWindow(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
        {
            Log?.Invoke("Screenshots are read unresolved: the driver refused to resolve the window");
            _resolver.DrawToWindow();
            _resolver.Dispose();
            _resolver = null;
        }
        var img = Raylib.LoadImageFromScreen();
        _resolver?.DrawToWindow();
        try
        {
            return Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static RColor ToRaylib(EColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _keptFrame?.Dispose();
        _keptFrame = null;
        _resolver?.Dispose();
        _resolver = null;
        foreach (var placed in _textures.Values)
            if (placed.Own) Raylib.UnloadTexture(placed.Texture);
        _textures.Clear();
        _fonts.Dispose();
        if (_atlasReady)
        {
            // Back to Raylib's own white pixel before the page that held ours goes.
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                new Rectangle(0, 0, 1, 1));
            _atlas.Dispose();
            _atlasReady = false;
        }
    }

    static RaylibRenderer()
    {
        // The engine's colour is laid out as R, G, B, A bytes, which is what the upload above relies on.
        if (Marshal.SizeOf<EColor>() != 4) throw new InvalidOperationException("colour layout changed");
    }
}
