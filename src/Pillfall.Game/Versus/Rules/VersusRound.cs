using Pillfall.Engine.Platform;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus.Rules;

/// <summary>
/// One round of versus: two bottles with the same virus layout and the same pill sequence (each from its own
/// generators seeded alike), each at its player's level and speed. Both set up a virus a step; play starts on
/// both at once 2 s after the slower is done. Every step ticks each bottle and applies its player's input, in that
/// order, as a round alone does; then the halves a finished turn sends go to the other bottle's queue, and the
/// outcome is decided from what both did in this step. Given the seeds and both players' inputs step by step, a
/// round replays exactly.
/// </summary>
public sealed class VersusRound
{
    public const int Width = 8;
    public const int Height = 16;

    private static readonly GameColor[] Colors = [GameColor.RED, GameColor.BLUE, GameColor.YELLOW];

    private readonly Round[] _bottles = new Round[2];
    private readonly EngineRandom[] _columns = new EngineRandom[2];
    private readonly List<GameColor>[] _groups = [new(), new()];
    private readonly bool[] _setupDone = new bool[2];
    private readonly RoundEvent[][] _events = [[], []];
    private readonly int[] _sent = new int[2];
    private float? _startAt;

    public VersusRound(VersusSeeds seeds, PlayerSetup first, PlayerSetup second)
    {
        Seeds = seeds;
        _bottles[0] = NewBottle(seeds, first);
        _bottles[1] = NewBottle(seeds, second);
        _columns[0] = new EngineRandom(seeds.FirstColumns);
        _columns[1] = new EngineRandom(seeds.SecondColumns);
    }

    public VersusSeeds Seeds { get; }

    /// <summary>The time of the last step, in seconds from the round's start.</summary>
    public float Now { get; private set; }

    public VersusOutcome Outcome { get; private set; }

    public bool Ended => Outcome != VersusOutcome.None;

    /// <summary>Play has started on both bottles (set-up and the wait after it are over).</summary>
    public bool Started { get; private set; }

    /// <summary>Player 0's bottle or player 1's.</summary>
    public Round Bottle(int player) => _bottles[player];

    /// <summary>What player 0's or 1's bottle did in the last step.</summary>
    public IReadOnlyList<RoundEvent> EventsOf(int player) => _events[player];

    /// <summary>Lone halves a player's bottle has sent so far this round.</summary>
    public int SentBy(int player) => _sent[player];

    /// <summary>Groups burst so far in the present pill's turn of a player's bottle.</summary>
    public int GroupsThisTurn(int player) => _groups[player].Count;

    private static Round NewBottle(VersusSeeds seeds, PlayerSetup setup) =>
        new(new EngineRandom(seeds.Layout), setup.Level, setup.Speed, Width, Math.Max(LevelRules.MinBoardHeight(setup.Level), Height),
            Colors, Colors, pillRandom: new EngineRandom(seeds.Pills));

    /// <summary>One step of <paramref name="dt"/> seconds with each player's input; nothing once the round is decided.</summary>
    public void Step(RoundInput first, RoundInput second, float dt)
    {
        _events[0] = [];
        _events[1] = [];
        if (Ended) return;
        Now += dt;
        var now = Now;
        for (var i = 0; i < 2; i++)
        {
            var bottle = _bottles[i];
            if (!_setupDone[i] && !bottle.SetupStep()) _setupDone[i] = true;
        }
        if (!Started && _startAt is null && _setupDone[0] && _setupDone[1]) _startAt = now + Round.StartDelay;
        if (_startAt is { } at && now >= at)
        {
            _startAt = null;
            Started = true;
            _bottles[0].Start(now);
            _bottles[1].Start(now);
        }
        Play(0, first, now);
        Play(1, second, now);
        for (var i = 0; i < 2; i++) _events[i] = _bottles[i].TakeEvents();
        for (var i = 0; i < 2; i++) Tally(i);
        Outcome = OutcomeRules.Decide(_bottles[0].IsWon, _bottles[0].IsOver, _bottles[1].IsWon, _bottles[1].IsOver);
    }

    private void Play(int player, RoundInput input, float now)
    {
        var bottle = _bottles[player];
        if (!bottle.Running) return;
        bottle.Tick(now);
        KeyMoves.Apply(bottle, input, now);
    }

    // A turn runs from one pill's entry to the next; its groups are counted as they burst and sent at its end.
    private void Tally(int player)
    {
        var groups = _groups[player];
        foreach (var e in _events[player])
        {
            if (e.Kind == RoundEventKind.Burst)
            {
                AttackRules.AddGroups(e.Pieces!, groups);
                continue;
            }
            if (e.Kind != RoundEventKind.PillEntered) continue;
            Send(player, AttackRules.Sent(groups));
            groups.Clear();
        }
    }

    private void Send(int player, GameColor[] halves)
    {
        if (halves.Length == 0) return;
        var target = _bottles[1 - player];
        var columns = AttackRules.Columns(_columns[player], target.Width, halves.Length);
        for (var i = 0; i < halves.Length; i++) target.QueueIncoming(halves[i], columns[i]);
        _sent[player] += halves.Length;
    }

    /// <summary>A digest of both bottles and the queues between them.</summary>
    public string StateHash() => _bottles[0].StateHash() + ":" + _bottles[1].StateHash();
}
