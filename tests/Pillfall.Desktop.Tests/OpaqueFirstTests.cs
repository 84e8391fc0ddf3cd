using Pillfall.Desktop.Graphics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Desktop.Tests;

/// <summary>The renderer's choice of draws that go first, unblended: which move, and that the picture stays the same.</summary>
public sealed class OpaqueFirstTests
{
    // A draw: its box, and whether it is opaque.
    public sealed record Draw(float X, float Y, float W, float H, bool Opaque)
    {
        public RectF Box => new(X, Y, W, H);
    }

    public static TheoryData<string, Draw[], bool[]> Cases => new()
    {
        { "alone", [new(0, 0, 4, 4, true)], [true] },
        { "translucent stays", [new(0, 0, 4, 4, false)], [false] },
        { "under a translucent draw before it", [new(0, 0, 4, 4, false), new(2, 2, 4, 4, true)], [false, false] },
        { "beside a translucent draw", [new(0, 0, 4, 4, false), new(5, 0, 4, 4, true)], [false, true] },
        { "edge to edge with a translucent draw", [new(0, 0, 4, 4, false), new(4, 0, 4, 4, true)], [false, true] },
        { "over an opaque draw that moved", [new(0, 0, 4, 4, true), new(2, 2, 4, 4, true)], [true, true] },
        { "over an opaque draw that had to stay", [new(0, 0, 4, 4, false), new(2, 0, 4, 4, true), new(4, 0, 4, 4, true)], [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opaque_draws_go_first_only_where_nothing_left_behind_touches_them(string name, Draw[] draws, bool[] expected)
    {
        Assert.True(expected.SequenceEqual(Choose(draws)), name);
    }

    // Random frames of boxes on a small grid, painted in their own order and in the chosen one: the same picture.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Painting_in_the_chosen_order_gives_the_same_pixels(int seed)
    {
        var random = new Random(seed);
        var moved = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            var draws = Enumerable.Range(0, random.Next(1, 12)).Select(_ =>
                new Draw(random.Next(0, 14), random.Next(0, 14), random.Next(1, 6), random.Next(1, 6), random.Next(2) == 0)).ToArray();
            var colours = draws.Select(_ => random.Next(256)).ToArray();
            var first = Choose(draws);
            var order = Enumerable.Range(0, draws.Length).Where(i => first[i]).Concat(Enumerable.Range(0, draws.Length).Where(i => !first[i]));
            Assert.Equal(Paint(draws, colours, Enumerable.Range(0, draws.Length)), Paint(draws, colours, order));
            moved += first.Count(f => f) - (first.Length > 0 && first[0] ? 1 : 0);
        }
        Assert.True(moved > 50, $"only {moved} draws moved ahead of others");
    }

    private static bool[] Choose(Draw[] draws)
    {
        var covers = draws.Select(d => d.Box).ToArray();
        var opaque = draws.Select(d => d.Opaque ? d.Box : default).ToArray();
        var first = new bool[draws.Length];
        OpaqueFirst.Choose(covers, opaque, first, new List<RectF>());
        return first;
    }

    // Opaque draws replace a cell's value; translucent ones mix half of theirs in, so their order shows.
    private static int[] Paint(Draw[] draws, int[] colours, IEnumerable<int> order)
    {
        const int size = 20;
        var grid = new int[size * size];
        foreach (var i in order)
        {
            var d = draws[i];
            for (var y = (int)d.Y; y < d.Y + d.H; y++)
                for (var x = (int)d.X; x < d.X + d.W; x++)
                    grid[y * size + x] = d.Opaque ? colours[i] : (grid[y * size + x] + colours[i]) / 2;
        }
        return grid;
    }
}
