using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.PhoneServices.Ads;

namespace Pillfall.Game.Ads;

/// <summary>
/// Keeps a banner off every <see cref="AdClearance"/> box: at the window's edge it was asked for when that leaves
/// them clear (the bottom middle, in a tall window under the board), else in the first corner that does (in a
/// wide window the pause panel stands over the bottom middle). It looks again only when the window or a marked box
/// moves, so a frame with nothing new costs a few comparisons.
/// </summary>
public sealed class BannerPlacement : Component
{
    public UiRect? banner;
    public bool bottom = true;

    // Where the banner may stand, in order of preference: the asked-for edge's middle, then its corners, then the other edge's.
    private static readonly Vector2[] FromBottom = [new(0, -1), new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];
    private static readonly Vector2[] FromTop = [new(0, 1), new(-1, 1), new(1, 1), new(-1, -1), new(1, -1)];

    // What the banner was last placed for: the window's size and the marked boxes, compared exactly.
    private (int Width, int Height) _placedFor;
    private readonly List<RectF> _placedAround = new();

    protected override void Update()
    {
        if (banner is not { Exists: true } rect) return;
        var clear = Engine.Local<AdClearance.Registry>().Active;
        var size = (Engine.Screen.Width, Engine.Screen.Height);
        if (size == _placedFor && SameBoxes(clear)) return;
        _placedFor = size;
        _placedAround.Clear();
        foreach (var c in clear)
            if (c.Box is { } box) _placedAround.Add(box.ScreenRect);
        Place(rect, clear);
    }

    private bool SameBoxes(List<AdClearance> clear)
    {
        var n = 0;
        foreach (var c in clear)
        {
            if (c.Box is not { } box) continue;
            if (n >= _placedAround.Count || _placedAround[n] != box.ScreenRect) return false;
            n++;
        }
        return n == _placedAround.Count;
    }

    private void Place(UiRect rect, List<AdClearance> clear)
    {
        var spots = bottom ? FromBottom : FromTop;
        foreach (var spot in spots)
        {
            Put(rect, spot);
            if (!Covers(rect.ScreenRect, clear)) return;
        }
        // Nowhere is clear (a window too small for both): the edge it was asked for.
        Put(rect, spots[0]);
    }

    private static void Put(UiRect rect, Vector2 anchor)
    {
        rect.Anchor = anchor;
        rect.Transform.LocalPosition = new Vector3(-anchor.X * rect.Size.X / 2, -anchor.Y * rect.Size.Y / 2, 0);
    }

    private static bool Covers(RectF box, List<AdClearance> clear)
    {
        for (var i = 0; i < clear.Count; i++)
            if (clear[i].Box is { } r && box.Overlaps(r.ScreenRect)) return true;
        return false;
    }
}
