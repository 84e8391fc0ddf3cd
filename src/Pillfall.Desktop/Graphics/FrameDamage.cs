using Pillfall.Engine.Graphics;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Where a frame can differ from the one before it, from the two frames' lists of draws. Draws are matched in
/// order (the ones both frames share at their start and end, then the longest run in common in between): a
/// pixel that no unmatched draw touches is painted by the same draws in the same order, so it comes out the same.
/// Every pixel an unmatched draw of either frame may touch is damaged. One finder serves frame after frame: its
/// working space is kept, so a frame allocates nothing.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Past this many boxes, the two that join with the fewest pixels more are joined.</summary>
    public const int MaxBoxes = 8;

    // Past this many pairs of unmatched draws, the middle of both lists is taken as changed whole.
    private const int MaxPairs = 1 << 16;

    // Boxes closer than this merge: drawing one larger box costs less than another pass over the frame's draws.
    private const float Near = 4;

    /// <summary>
    /// Adds to <paramref name="damage"/> (empty on entry) at most <see cref="MaxBoxes"/> boxes that hold every pixel
    /// where the frame <paramref name="now"/> may differ from <paramref name="before"/>; each draw comes with the
    /// box it stays within.
    /// </summary>
    public void Find<T>(ReadOnlySpan<T> before, ReadOnlySpan<RectF> beforeCovers, ReadOnlySpan<T> now, ReadOnlySpan<RectF> nowCovers, List<RectF> damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        var eq = EqualityComparer<T>.Default;
        var head = 0;
        var shorter = Math.Min(before.Length, now.Length);
        while (head < shorter && eq.Equals(before[head], now[head])) head++;
        var tail = 0;
        while (tail < shorter - head && eq.Equals(before[before.Length - 1 - tail], now[now.Length - 1 - tail])) tail++;
        var b = before[head..(before.Length - tail)];
        var n = now[head..(now.Length - tail)];
        var bc = beforeCovers[head..(before.Length - tail)];
        var nc = nowCovers[head..(now.Length - tail)];
        if (b.Length == n.Length)
        {
            // The usual change: some draws moved or changed in place.
            for (var i = 0; i < b.Length; i++)
            {
                if (eq.Equals(b[i], n[i])) continue;
                Add(damage, bc[i]);
                Add(damage, nc[i]);
            }
        }
        else if ((long)b.Length * n.Length <= MaxPairs)
        {
            Common(b, n, eq);
            for (var i = 0; i < b.Length; i++)
                if (!_matchedBefore[i]) Add(damage, bc[i]);
            for (var i = 0; i < n.Length; i++)
                if (!_matchedNow[i]) Add(damage, nc[i]);
        }
        else
        {
            foreach (var r in bc) Add(damage, r);
            foreach (var r in nc) Add(damage, r);
        }
    }

    private int[] _length = [];
    private bool[] _matchedBefore = [];
    private bool[] _matchedNow = [];

    // The longest run of draws both lists hold in the same order, marked in each.
    private void Common<T>(ReadOnlySpan<T> b, ReadOnlySpan<T> n, EqualityComparer<T> eq)
    {
        var cols = n.Length + 1;
        var cells = (b.Length + 1) * cols;
        if (_length.Length < cells) _length = new int[Math.Max(cells, 2 * _length.Length)];
        var length = _length;
        // The last row and column stay 0: the run that starts past either list's end is empty.
        Array.Clear(length, 0, cells);
        for (var i = b.Length - 1; i >= 0; i--)
            for (var j = n.Length - 1; j >= 0; j--)
                length[i * cols + j] = eq.Equals(b[i], n[j])
                    ? length[(i + 1) * cols + j + 1] + 1
                    : Math.Max(length[(i + 1) * cols + j], length[i * cols + j + 1]);
        if (_matchedBefore.Length < b.Length) _matchedBefore = new bool[Math.Max(b.Length, 2 * _matchedBefore.Length)];
        if (_matchedNow.Length < n.Length) _matchedNow = new bool[Math.Max(n.Length, 2 * _matchedNow.Length)];
        var mb = _matchedBefore;
        var mn = _matchedNow;
        Array.Clear(mb, 0, b.Length);
        Array.Clear(mn, 0, n.Length);
        for (int i = 0, j = 0; i < b.Length && j < n.Length;)
        {
            if (eq.Equals(b[i], n[j]))
            {
                mb[i++] = true;
                mn[j++] = true;
            }
            else if (length[(i + 1) * cols + j] >= length[i * cols + j + 1]) i++;
            else j++;
        }
    }

    private static void Add(List<RectF> damage, RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        for (var i = 0; i < damage.Count;)
        {
            if (damage[i].Grown(Near).Overlaps(r))
            {
                r = Union(damage[i], r);
                damage.RemoveAt(i);
                i = 0;
            }
            else i++;
        }
        damage.Add(r);
        if (damage.Count > MaxBoxes) MergeCheapest(damage);
    }

    // Merges the two boxes whose joint box adds the fewest pixels, and whatever that then reaches.
    private static void MergeCheapest(List<RectF> damage)
    {
        var (best, a, b) = (float.MaxValue, 0, 1);
        for (var i = 0; i < damage.Count; i++)
            for (var j = i + 1; j < damage.Count; j++)
            {
                var added = Area(Union(damage[i], damage[j])) - Area(damage[i]) - Area(damage[j]);
                if (added < best) (best, a, b) = (added, i, j);
            }
        var merged = Union(damage[a], damage[b]);
        damage.RemoveAt(b);
        damage.RemoveAt(a);
        Add(damage, merged);
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static RectF Union(RectF a, RectF b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new RectF(x, y, Math.Max(a.X + a.Width, b.X + b.Width) - x, Math.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }
}
