using System.Numerics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.UI;

/// <summary>Text in its rectangle; <see cref="FontSize"/> is in canvas units. Lines break at '\n'.</summary>
public sealed class Label : UiGraphic
{
    public const string Ellipsis = "…";

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color? Shadow { get; set; }

    /// <summary>Where the last frame drew the text, in window pixels (empty when nothing was drawn): what automation checks against the box.</summary>
    public RectF Drawn { get; private set; }
    /// <summary>What a line wider than the box does; by default it runs over.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    // The lines of the text last drawn: a label is redrawn every frame, its text seldom changes.
    private string? _splitText;
    private string[] _lines = [];

    // The lines as last fitted, with their widths, and what they were fitted for: fitting measures a line
    // many times, so it is done again only when the text, the size, the box's width or the mode change.
    private string? _fitText;
    private float _fitSize = float.NaN;
    private float _fitWidth = float.NaN;
    private TextOverflow _fitMode;
    private IRenderer? _fitRenderer;
    private int _fitVersion;
    private string[] _shownLines = [];
    private float[] _shownWidths = [];
    private float _shownSize;
    private string _shown = "";

    /// <summary>The text as last drawn: shortened with "…" where a line did not fit.</summary>
    public string ShownText => _fitText is null ? Text : _shown;

    /// <summary>The widest line as last drawn, in window pixels.</summary>
    public float ShownWidth => Drawn.Width;

    /// <summary>The font size as last drawn, in window pixels.</summary>
    public float ShownSize => _shownSize;

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Drawn = default;
        if (string.IsNullOrEmpty(Text) || Color.A == 0) return;
        var size = MathF.Max(1, FontSize * pixelsPerUnit * MathF.Abs(Transform.LossyScale.Y));
        var text = Text;
        Fit(renderer, text, size, rect.Width);
        size = _shownSize;
        var lineCount = _shownLines.Length;
        var lineHeight = size * 1.15f;
        var y = rect.Center.Y - lineHeight * lineCount / 2 + (lineHeight - size) / 2;
        for (var i = 0; i < lineCount; i++)
        {
            DrawLine(renderer, rect, _shownLines[i], _shownWidths[i], y, size);
            y += lineHeight;
        }
    }

    private void Fit(IRenderer renderer, string text, float size, float width)
    {
        if (ReferenceEquals(_fitText, text) && _fitSize == size && _fitWidth == width && _fitMode == Overflow && ReferenceEquals(_fitRenderer, renderer)
            && _fitVersion == renderer.TextVersion) return;
        _fitRenderer = renderer;
        _fitVersion = renderer.TextVersion;
        _fitText = text;
        _fitSize = size;
        _fitWidth = width;
        _fitMode = Overflow;
        var lines = Lines(text);
        if (_shownLines.Length != lines.Length)
        {
            _shownLines = new string[lines.Length];
            _shownWidths = new float[lines.Length];
        }
        var widest = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            _shownLines[i] = lines[i];
            _shownWidths[i] = renderer.MeasureText(lines[i], size).X;
            widest = MathF.Max(widest, _shownWidths[i]);
        }
        _shownSize = size;
        if (Overflow == TextOverflow.Shrink && widest > width && width > 0)
        {
            // Text scales with its size, near enough; a second pass takes in what rounding left over.
            var smaller = MathF.Max(1, size * width / widest);
            for (var pass = 0; pass < 2; pass++)
            {
                widest = 0;
                for (var i = 0; i < lines.Length; i++)
                {
                    _shownWidths[i] = renderer.MeasureText(lines[i], smaller).X;
                    widest = MathF.Max(widest, _shownWidths[i]);
                }
                if (widest <= width || smaller <= 1) break;
                smaller = MathF.Max(1, smaller * width / widest * 0.99f);
            }
            _shownSize = smaller;
        }
        else if (Overflow == TextOverflow.Ellipsis)
        {
            for (var i = 0; i < lines.Length; i++)
            {
                if (_shownWidths[i] <= width) continue;
                _shownLines[i] = Shorten(renderer, lines[i], size, width);
                _shownWidths[i] = _shownLines[i].Length == 0 ? 0 : renderer.MeasureText(_shownLines[i], size).X;
            }
        }
        _shown = lines.Length == 1 ? _shownLines[0] : string.Join('\n', _shownLines);
    }

    private string[] Lines(string text)
    {
        if (ReferenceEquals(_splitText, text)) return _lines;
        _lines = text.Contains('\n', StringComparison.Ordinal) ? text.Split('\n') : [text];
        _splitText = text;
        return _lines;
    }

    // The longest start of the line that fits with "…" after it; "…" alone if none does, nothing if not even that.
    private static string Shorten(IRenderer renderer, string line, float size, float width)
    {
        if (renderer.MeasureText(Ellipsis, size).X > width) return "";
        var best = Ellipsis;
        // Kept characters, from 1 to all but one: a start that fits means every shorter one does.
        int lo = 1, hi = line.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var cut = Cut(line, mid);
            if (renderer.MeasureText(cut, size).X <= width)
            {
                best = cut;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    private static string Cut(string line, int count)
    {
        // Never between the two halves of a character outside the basic plane.
        if (count > 0 && count < line.Length && char.IsLowSurrogate(line[count])) count--;
        return line.AsSpan(0, count).TrimEnd().ToString() + Ellipsis;
    }

    private void DrawLine(IRenderer renderer, RectF rect, string line, float w, float y, float size)
    {
        if (line.Length == 0) return;
        var x = Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - w,
            _ => rect.Center.X - w / 2,
        };
        if (Shadow is { } sh) renderer.DrawText(line, new Vector2(x + size * 0.06f, y + size * 0.06f), size, sh);
        renderer.DrawText(line, new Vector2(x, y), size, Color);
        var drawn = new RectF(x, y, w, size);
        Drawn = Drawn.Width <= 0 ? drawn : Union(Drawn, drawn);
    }

    private static RectF Union(RectF a, RectF b)
    {
        var left = MathF.Min(a.X, b.X);
        var top = MathF.Min(a.Y, b.Y);
        return new RectF(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }
}
