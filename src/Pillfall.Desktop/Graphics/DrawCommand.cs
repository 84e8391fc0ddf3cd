using Pillfall.Engine.Graphics;
using EColor = Pillfall.Engine.Graphics.Color;
using EImage = Pillfall.Engine.Graphics.Image;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// One draw of a frame, kept until the frame ends and compared with the last frame's. Line is an outline's thickness
/// or a text's size; a text's Glyphs is the font cache's version it was drawn at, so a text drawn with stand-in
/// boxes differs from itself drawn once its glyphs are in.
/// </summary>
internal readonly record struct DrawCommand(DrawKind Kind, RectF Rect, EColor Color, float Radius = 0, float Line = 0,
    TexturePlace Placed = default, EImage? Image = null, float Rotation = 0, bool FlipX = false, bool FlipY = false, string? Text = null,
    int Glyphs = 0);
