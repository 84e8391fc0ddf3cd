using System.Numerics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Online;

/// <summary>
/// Scrolls the leaderboard's rows inside their window: the mouse wheel over it, dragging it, the arrow
/// keys (a row), Page Up and Page Down (a window's worth), Home and End. Rows wholly outside the window
/// are switched off; the ones cut by its edges pass under the panel's header and footer.
/// </summary>
public sealed class LeaderScroll : Component, IPointerDownHandler, IPointerDragHandler
{
    /// <summary>The rows' container; its first child is the top row.</summary>
    public Transform? content;
    public float rowHeight = 120;

    private float _offset;
    private float _dragStartY;
    private float _dragStartOffset;
    private int _laidOutCount = -1;
    private float _laidOutOffset = float.NaN;

    /// <summary>How far the list is scrolled, in canvas units from the top.</summary>
    public float Offset => _offset;

    public float ViewHeight => GetComponent<UiRect>()?.Size.Y ?? 0;

    public int RowCount
    {
        get
        {
            if (content is null) return 0;
            // Indexed, not foreach: an interface's enumerator is boxed, and this runs every frame.
            var rows = content.Children;
            var n = 0;
            for (var k = 0; k < rows.Count; k++) if (rows[k].GameObject.Exists) n++;
            return n;
        }
    }

    public float MaxOffset => MathF.Max(0, RowCount * rowHeight - ViewHeight);

    public void ScrollTo(float offset) => _offset = Math.Clamp(offset, 0, MaxOffset);

    public void ScrollBy(float delta) => ScrollTo(_offset + delta);

    /// <summary>Whether the row at this index shows at least in part.</summary>
    public bool IsRowVisible(int index) => (index + 1) * rowHeight > _offset && index * rowHeight < _offset + ViewHeight;

    public void OnPointerDown(PointerEvent e)
    {
        _dragStartY = e.Position.Y;
        _dragStartOffset = _offset;
    }

    public void OnPointerDrag(PointerEvent e)
    {
        var scale = GetComponent<UiRect>()?.Canvas?.Scale ?? 1;
        // The rows follow the pointer: dragging up brings later rows in.
        ScrollTo(_dragStartOffset + (_dragStartY - e.Position.Y) / scale);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.Wheel != 0 && GetComponent<UiRect>() is { } rect && rect.ScreenRect.Contains(input.PointerPosition))
            ScrollBy(-input.Wheel * rowHeight);
        if (input.GetKeyDown(Key.Down)) ScrollBy(rowHeight);
        if (input.GetKeyDown(Key.Up)) ScrollBy(-rowHeight);
        if (input.GetKeyDown(Key.PageDown)) ScrollBy(PageStep());
        if (input.GetKeyDown(Key.PageUp)) ScrollBy(-PageStep());
        if (input.GetKeyDown(Key.Home)) ScrollTo(0);
        if (input.GetKeyDown(Key.End)) ScrollTo(MaxOffset);
        Layout();
    }

    /// <summary>Places the rows for the current offset; cheap when nothing changed.</summary>
    public void Layout()
    {
        if (content is null) return;
        ScrollTo(_offset);
        var count = content.Children.Count;
        if (count == _laidOutCount && _offset == _laidOutOffset) return;
        _laidOutCount = count;
        _laidOutOffset = _offset;
        var top = ViewHeight / 2;
        // Rows of an older list may still be on their way out this frame: they take no place.
        var i = -1;
        var rows = content.Children;
        for (var k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            if (!row.GameObject.Exists) continue;
            i++;
            row.LocalPosition = new Vector3(0, top - (i + 0.5f) * rowHeight + _offset, 0);
            var visible = IsRowVisible(i);
            if (row.GameObject.ActiveSelf != visible) row.GameObject.SetActive(visible);
        }
    }

    private float PageStep() => MathF.Max(rowHeight, MathF.Floor(ViewHeight / rowHeight) * rowHeight);
}
