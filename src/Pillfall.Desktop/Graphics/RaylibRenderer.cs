using System.Numerics;
using Pillfall.Desktop.Platform;
using Pillfall.Engine.Graphics;
using Raylib_cs;
using EColor = Pillfall.Engine.Graphics.Color;
using EImage = Pillfall.Engine.Graphics.Image;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Draws the engine's frame with Raylib. Images are drawn from the textures of <see cref="TextureCache"/>; text from one
/// TTF font loaded large and filtered, so it stays smooth at every window size, with glyphs added as texts need them
/// (<see cref="FontCache"/>). A frame's draws are recorded (<see cref="DrawList"/>) until its end, then drawn
/// (<see cref="FramePainter"/>) and shown one of three ways (<see cref="IFramePresenter"/>), chosen at the first
/// frame from the settings and what the driver can do: redrawn only where they differ from the last frame's into the
/// window's back buffer, shown a changed box at a time; the same into a buffer of their own, copied to the window and
/// swapped; or drawn whole. A frame is not always swapped, so the window host paces the frames and polls the events.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts = new();
    private readonly DrawList _frame;
    private readonly FramePainter _painter;
    private IFramePresenter? _presenter;
    private readonly ScreenshotWriter _screenshots;

    public RaylibRenderer()
    {
        _frame = new DrawList(_fonts);
        _painter = new FramePainter(_frame, _fonts, _textures);
        _screenshots = new ScreenshotWriter(line => Log?.Invoke(line));
    }

    /// <summary>Runs as each frame begins to draw, a picture's too (the window host's pacing counts from the first).</summary>
    public Action? FrameBegun { get; set; }

    /// <summary>Runs once a frame is drawn, before it is presented (a screenshot is taken there).</summary>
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

    /// <summary>
    /// Whether kept frames are kept in the window's back buffer and shown a changed box at a time, where the driver
    /// can (set before the first frame). Off, they are kept in a buffer of their own and the window is swapped whole.
    /// </summary>
    public bool ShowChangesOnly { get; set; } = true;

    /// <summary>How frames reach the screen and why (known after the first frame).</summary>
    public string? PresentNote { get; private set; }

    /// <summary>
    /// Draw the frame again into the window's buffer (through the kept frame, like any frame) without starting or
    /// presenting a frame: a picture taken between frames. Presenting would come with polling the window's events, and
    /// the next frame's input would lose what arrived before.
    /// </summary>
    public bool Redrawing { get; set; }

    /// <summary>
    /// Rasterises the font's start-up glyphs into an image, which needs no window: a start-up does it while the window
    /// opens, and <see cref="LoadFont"/> then only uploads it. From one thread at a time; a second call does nothing.
    /// </summary>
    public void PrepareFont() => _fonts.Prepare();

    /// <summary>Uploads the font's glyphs (rasterising them first if <see cref="PrepareFont"/> has not); needs the window.</summary>
    public void LoadFont() => _fonts.Load();

    public void BeginFrame(int width, int height, EColor clear)
    {
        _textures.EnsureAtlas();
        if (_fonts.Loaded) _fonts.Update();
        if (Redrawing) Rlgl.LoadIdentity();
        else Raylib.BeginDrawing();
        FrameBegun?.Invoke();
        _frame.Begin(width, height, clear);
    }

    public void DrawImage(EImage image, RectF dest, float rotationClockwise, bool flipX, bool flipY, EColor tint)
    {
        if (tint.A == 0) return;
        _frame.Add(new DrawCommand(DrawKind.Image, dest, tint, Placed: _textures.PlaceOf(image), Image: image, Rotation: rotationClockwise, FlipX: flipX, FlipY: flipY));
    }

    public void FillRect(RectF rect, EColor color, float cornerRadius = 0)
    {
        if (color.A != 0) _frame.Add(new DrawCommand(DrawKind.Box, rect, color, cornerRadius));
    }

    public void OutlineRect(RectF rect, EColor color, float thickness, float cornerRadius = 0)
    {
        if (color.A != 0) _frame.Add(new DrawCommand(DrawKind.Outline, rect, color, cornerRadius, thickness));
    }

    public void DrawText(string text, Vector2 topLeft, float size, EColor color)
    {
        if (color.A != 0 && !string.IsNullOrEmpty(text))
            _frame.Add(new DrawCommand(DrawKind.Text, new RectF(topLeft.X, topLeft.Y, 0, 0), color, Line: size, Text: text, Glyphs: _fonts.Version));
    }

    // A glyph that came in where the box stood may be wider or narrower: labels fitted to their boxes measure again.
    public int TextVersion => _fonts.Version;

    public Vector2 MeasureText(string text, float size) => _fonts.MeasureText(text, size);

    /// <summary>Draws the frame recorded and presents it (not a picture's: that is only drawn).</summary>
    public void EndFrame()
    {
        _frame.Close();
        var presenter = _presenter ??= ChoosePresenter();
        presenter.Draw();
        // This frame's draws are the next one's "before".
        _frame.Keep();
        BeforePresent?.Invoke();
        Rlgl.DrawRenderBatchActive();
        if (!Redrawing) presenter.Present();
    }

    // At the first frame, with the window shown and its callbacks installed or not: the way frames reach the screen.
    private IFramePresenter ChoosePresenter()
    {
        if (!KeepFrames || !ShowChangesOnly) PresentNote = "frames are shown whole, as the settings ask";
        else if (!WindowCallbacks.Installed) PresentNote = "frames are shown whole: the window does not say when it is uncovered";
        else if (PartialPresent.Create(out var why) is { } partial)
        {
            PresentNote = "frames are shown a changed box at a time";
            return new ChangedBoxesPresenter(_frame, _painter, partial);
        }
        else PresentNote = "frames are shown whole: " + why;
        return KeepFrames ? new KeptFramePresenter(_frame, _painter, line => Log?.Invoke(line)) : new WholeFramePresenter(_painter);
    }

    /// <summary>
    /// Saves what has been drawn so far this frame (call before it is presented), as the window shows it: a
    /// multisampled window's buffer is resolved first, as showing it does.
    /// </summary>
    public bool SaveScreen(string path) => _screenshots.Save(path);

    public void Dispose()
    {
        _presenter?.Dispose();
        _presenter = null;
        _screenshots.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
