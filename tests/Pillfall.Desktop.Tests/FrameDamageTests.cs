using Pillfall.Desktop.Graphics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Desktop.Tests;

/// <summary>Where a frame may differ from the last: every changed pixel is inside the damage, and little else is.</summary>
public sealed class FrameDamageTests
{
    // A draw: its box and a colour; two draws are the same draw when all four and the colour match.
    public sealed record Draw(int X, int Y, int W, int H, int Colour)
    {
        public RectF Box => new(X, Y, W, H);
    }

    private static readonly Draw A = new(0, 0, 4, 4, 1), B = new(10, 0, 4, 4, 2), C = new(20, 0, 4, 4, 3), D = new(30, 0, 4, 4, 4);

    public static TheoryData<string, Draw[], Draw[], RectF[]> Cases => new()
    {
        { "the same frame", [A, B, C], [A, B, C], [] },
        { "one draw moved", [A, B, C], [A, B with { Y = 2 }, C], [new(10, 0, 4, 6)] },
        { "one draw recoloured", [A, B, C], [A, B with { Colour = 9 }, C], [new(10, 0, 4, 4)] },
        { "a draw added in the middle", [A, B, D], [A, B, C, D], [new(20, 0, 4, 4)] },
        { "a draw taken away", [A, B, C, D], [A, C, D], [new(10, 0, 4, 4)] },
        { "two draws swapped", [A, B, C, D], [A, C, B, D], [new(10, 0, 4, 4), new(20, 0, 4, 4)] },
        { "everything new", [A, B], [C with { Colour = 7 }], [new(0, 0, 4, 4), new(10, 0, 4, 4), new(20, 0, 4, 4)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_damage_is_the_boxes_of_the_draws_that_changed(string name, Draw[] before, Draw[] now, RectF[] expected)
    {
        var damage = Damage(before, now);
        Assert.True(expected.OrderBy(r => r.X).SequenceEqual(damage.OrderBy(r => r.X)), $"{name}: {string.Join(", ", damage)}");
    }

    [Fact]
    public void Many_scattered_changes_are_joined_into_a_few_boxes_that_still_hold_them_all()
    {
        var before = Enumerable.Range(0, 40).Select(i => new Draw(i % 8 * 50, i / 8 * 50, 5, 5, 1)).ToArray();
        var now = before.Select(d => d with { Colour = 2 }).ToArray();
        var damage = Damage(before, now);
        Assert.InRange(damage.Count, 1, FrameDamage.MaxBoxes);
        foreach (var d in now)
            Assert.Contains(damage, r => r.X <= d.X && r.Y <= d.Y && r.X + r.Width >= d.X + d.W && r.Y + r.Height >= d.Y + d.H);
    }

    // Random frames on a small grid, each changed a little from the one before: repainting only the damage, over
    // the last picture, gives the picture painted whole.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Repainting_only_the_damage_gives_the_whole_picture(int seed)
    {
        var random = new Random(seed);
        Draw NewDraw() => new(random.Next(0, 28), random.Next(0, 28), random.Next(1, 8), random.Next(1, 8), random.Next(1, 256));
        var frame = Enumerable.Range(0, 12).Select(_ => NewDraw()).ToList();
        var kept = Paint(frame, null, null);
        // One finder for every frame, as the renderer keeps one: what it kept from a frame must not leak into the next.
        var finder = new FrameDamage();
        var partial = 0;
        for (var step = 0; step < 300; step++)
        {
            var next = new List<Draw>(frame);
            for (var changes = random.Next(0, 3); changes > 0; changes--)
            {
                var at = random.Next(next.Count + 1);
                switch (random.Next(4))
                {
                    case 0: next.Insert(at, NewDraw()); break;
                    case 1 when next.Count > 1: next.RemoveAt(Math.Min(at, next.Count - 1)); break;
                    case 2 when next.Count > 0: next[Math.Min(at, next.Count - 1)] = NewDraw(); break;
                    default:
                        if (next.Count > 1)
                        {
                            var i = Math.Min(at, next.Count - 2);
                            (next[i], next[i + 1]) = (next[i + 1], next[i]);
                        }
                        break;
                }
            }
            var damage = Damage([.. frame], [.. next], finder);
            kept = Paint(next, kept, damage);
            Assert.Equal(Paint(next, null, null), kept);
            if (damage.Sum(r => r.Width * r.Height) < Size * Size / 2f) partial++;
            frame = next;
        }
        Assert.True(partial > 150, $"only {partial} of 300 frames repainted less than half the picture");
    }

    private const int Size = 36;

    private static List<RectF> Damage(Draw[] before, Draw[] now, FrameDamage? finder = null)
    {
        var damage = new List<RectF>();
        (finder ?? new FrameDamage()).Find<Draw>(before, before.Select(d => d.Box).ToArray(), now, now.Select(d => d.Box).ToArray(), damage);
        return damage;
    }

    // Each draw mixes its colour into what is there, so order shows. With a kept picture, only the damage is
    // cleared and repainted, by the draws that touch it, as the renderer does.
    private static int[] Paint(List<Draw> draws, int[]? kept, List<RectF>? damage)
    {
        var grid = kept is null ? new int[Size * Size] : (int[])kept.Clone();
        bool Repainted(int x, int y) => damage is null || damage.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                if (Repainted(x, y)) grid[y * Size + x] = 0;
        foreach (var d in draws)
            for (var y = d.Y; y < Math.Min(Size, d.Y + d.H); y++)
                for (var x = d.X; x < Math.Min(Size, d.X + d.W); x++)
                    if (Repainted(x, y)) grid[y * Size + x] = (grid[y * Size + x] * 31 + d.Colour) % 100_003;
        return grid;
    }
}
