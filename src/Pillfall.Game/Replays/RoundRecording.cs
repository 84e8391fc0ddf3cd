using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>
/// What the player did in a round, step by step, kept compact: each entry is one step's input bits with the moves
/// made just before it (at most <see cref="MovesPerEntry"/>), and how many steps in a row were exactly that. A held
/// key is one entry however long it is held. An entry flagged <see cref="NoStep"/> holds moves with no step after
/// them (more moves between two steps than one entry takes, or moves after the last step).
/// </summary>
public sealed class RoundRecording
{
    public const int MovesPerEntry = 8;
    public const uint NoStep = 1u << ReplayInput.Bits;
    private const int MovesShift = ReplayInput.Bits + 1;

    private readonly List<ReplayEntry> _entries = new();
    private uint _moves;
    private int _moveCount;

    public RoundRecording(ReplayHeader header) => Header = header;

    public ReplayHeader Header { get; set; }

    public IReadOnlyList<ReplayEntry> Entries => _entries;

    /// <summary>Steps recorded so far.</summary>
    public int Steps { get; private set; }

    /// <summary>A move between two steps, kept for the next step's entry.</summary>
    public void AddMove(ReplayMove move)
    {
        if (_moveCount == MovesPerEntry) Append(NoStep | _moves << MovesShift);
        _moves |= (uint)move << (3 * _moveCount);
        _moveCount++;
    }

    public void AddStep(RoundInput input)
    {
        Append((uint)ReplayInput.Pack(input) | _moves << MovesShift);
        Steps++;
    }

    /// <summary>Moves made after the last step are kept too, in an entry of their own.</summary>
    public void Finish()
    {
        if (_moveCount > 0) Append(NoStep | _moves << MovesShift);
    }

    /// <summary>A recording read from a file: its entries as written.</summary>
    public static RoundRecording From(ReplayHeader header, IEnumerable<ReplayEntry> entries)
    {
        var r = new RoundRecording(header);
        foreach (var e in entries)
        {
            r._entries.Add(e);
            if ((e.Value & NoStep) == 0) r.Steps += e.Run;
        }
        return r;
    }

    /// <summary>The moves in an entry's value, in the order they were made.</summary>
    public static int MovesOf(uint value, Span<ReplayMove> into)
    {
        var n = 0;
        for (var v = value >> MovesShift; v != 0 && n < MovesPerEntry; v >>= 3) into[n++] = (ReplayMove)(v & 7);
        return n;
    }

    /// <summary>A copy with only the first <paramref name="steps"/> steps (and the moves before each).</summary>
    public RoundRecording Prefix(int steps, ReplayHeader header)
    {
        var r = new RoundRecording(header);
        var left = steps;
        foreach (var e in _entries)
        {
            if (left <= 0) break;
            if ((e.Value & NoStep) != 0)
            {
                r._entries.Add(e);
                continue;
            }
            var take = Math.Min(left, e.Run);
            r._entries.Add(e with { Run = take });
            r.Steps += take;
            left -= take;
        }
        return r;
    }

    private void Append(uint value)
    {
        _moves = 0;
        _moveCount = 0;
        if (_entries.Count > 0 && _entries[^1].Value == value && (value & NoStep) == 0)
        {
            _entries[^1] = _entries[^1] with { Run = _entries[^1].Run + 1 };
            return;
        }
        _entries.Add(new ReplayEntry(value, 1));
    }
}
