using Pillfall.Engine.Platform;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus.Rules;

/// <summary>
/// What a chain sends the other bottle. A group is the burst pieces of one colour that touch side by side (a row
/// line and a column line sharing a piece are one group). Two or more groups burst in one pill's turn send one
/// lone half per group, in the group's colour, four at most; one group sends nothing. The halves drop into
/// different columns, picked at random.
/// </summary>
public static class AttackRules
{
    public const int MinGroups = 2;
    public const int MaxSent = 4;

    /// <summary>Adds the colour of each group in one clearing to <paramref name="colors"/>, in the clearing's order.</summary>
    public static void AddGroups<T>(IReadOnlyList<T> burst, List<GameColor> colors) where T : IBoardPiece
    {
        ArgumentNullException.ThrowIfNull(burst);
        ArgumentNullException.ThrowIfNull(colors);
        var seen = new bool[burst.Count];
        var stack = new Stack<int>();
        for (var i = 0; i < burst.Count; i++)
        {
            if (seen[i]) continue;
            seen[i] = true;
            colors.Add(burst[i].Color);
            stack.Push(i);
            while (stack.Count > 0)
            {
                var p = burst[stack.Pop()].Cell;
                for (var j = 0; j < burst.Count; j++)
                {
                    if (seen[j]) continue;
                    var q = burst[j].Cell;
                    if (burst[j].Color != burst[i].Color || Math.Abs(q.X - p.X) + Math.Abs(q.Y - p.Y) != 1) continue;
                    seen[j] = true;
                    stack.Push(j);
                }
            }
        }
    }

    /// <summary>The halves a turn's groups send: none under <see cref="MinGroups"/>, else the first four groups' colours.</summary>
    public static GameColor[] Sent(IReadOnlyList<GameColor> groupColors)
    {
        ArgumentNullException.ThrowIfNull(groupColors);
        if (groupColors.Count < MinGroups) return [];
        return groupColors.Take(MaxSent).ToArray();
    }

    /// <summary><paramref name="count"/> different columns of a bottle <paramref name="width"/> wide, in random order.</summary>
    public static int[] Columns(EngineRandom random, int width, int count)
    {
        ArgumentNullException.ThrowIfNull(random);
        var all = Enumerable.Range(0, width).ToArray();
        var n = Math.Min(count, width);
        for (var i = 0; i < n; i++)
        {
            var j = random.Range(i, width);
            (all[i], all[j]) = (all[j], all[i]);
        }
        return all[..n];
    }
}
