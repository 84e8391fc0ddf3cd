using Pillfall.Engine.Graphics;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Which opaque draws of a frame can go first, in a pass without blending: software GL blends every sample of
/// every pixel it fills, and an opaque draw blended gives just what it gives unblended. A draw may move ahead
/// of the draws before it only if none of those that stay behind touches it; the moved draws keep their order
/// among themselves. So every pixel ends as it would in the frame's own order.
/// </summary>
public static class OpaqueFirst
{
    /// <summary>Past this many draws staying behind, the rest stay too: each one moved is checked against them all.</summary>
    public const int MaxBehind = 256;

    /// <summary>
    /// Marks in <paramref name="first"/> the draws that go first. <paramref name="covers"/> holds the screen box
    /// of each draw, <paramref name="opaque"/> the same box for an opaque draw and an empty one otherwise;
    /// <paramref name="behind"/> is scratch space.
    /// </summary>
    public static void Choose(ReadOnlySpan<RectF> covers, ReadOnlySpan<RectF> opaque, Span<bool> first, List<RectF> behind)
    {
        ArgumentNullException.ThrowIfNull(behind);
        behind.Clear();
        for (var i = 0; i < covers.Length; i++)
        {
            var o = opaque[i];
            first[i] = o.Width > 0 && o.Height > 0 && behind.Count <= MaxBehind && !Touches(behind, o);
            if (!first[i]) behind.Add(covers[i]);
        }
    }

    private static bool Touches(List<RectF> boxes, RectF r)
    {
        foreach (var b in boxes)
            if (b.Overlaps(r)) return true;
        return false;
    }
}
