using Pillfall.Engine.Platform;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus.Computer;

/// <summary>
/// The computer at the controls of one bottle. When a pill comes in it tries every place the pill can reach
/// (<see cref="PlacementSearch"/>) on a copy of the board (<see cref="TrialBoard"/>) and picks the best by
/// <see cref="PlacementScore"/>; then it steers the pill there through the same <see cref="RoundInput"/> a player
/// gives, one press every few frames as its strength allows, letting go of a sideways key before the next press.
/// When the ticks take the pill below the way it meant to go, it finds the way again from where the pill is, or a
/// new place. Its doubt comes from its own seeded generator, so the same seed plays the same way.
/// </summary>
public sealed class ComputerPlayer
{
    private readonly EngineRandom _random;
    private readonly List<PillMove> _path = new();
    private PlacementSearch? _search;
    private TrialBoard? _before;
    private TrialBoard? _after;
    private int _pill = -1;
    private PillState _target;
    private int _wait;
    private bool _released = true;
    private bool _dropping;

    public ComputerPlayer(ComputerStrength strength, int seed)
    {
        Strength = strength;
        Profile = ComputerProfile.For(strength);
        _random = new EngineRandom(seed);
    }

    public ComputerStrength Strength { get; }
    public ComputerProfile Profile { get; }

    /// <summary>Where it means to settle the present pill.</summary>
    public PillState Target => _target;

    /// <summary>This frame's input for the round's pill under control.</summary>
    public RoundInput Next(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        if (round.Active is not { Controllable: true } pill) return RoundInput.None;
        if (pill.Main.Id != _pill)
        {
            _pill = pill.Main.Id;
            _target = Think(round);
            _dropping = false;
            // Its first press comes as late as any other: it sees the pill come in, then moves.
            _wait = Profile.FramesPerMove;
        }
        if (!_released)
        {
            _released = true;
            return new RoundInput(SidewaysReleased: true);
        }
        if (_wait > 0)
        {
            _wait--;
            return _dropping && Profile.HoldsDown ? new RoundInput(DownHeld: true) : RoundInput.None;
        }
        _wait = Profile.FramesPerMove - 1;

        var search = Search(round);
        var now = StateOf(pill);
        search.Search(round, now);
        if (!search.Reached(_target))
        {
            _target = Choose(round, now);
            search.Search(round, now);
        }
        search.PathTo(_target, _path);
        if (_path.TrueForAll(m => m == PillMove.Down))
        {
            _dropping = true;
            // The easy computer lets the ticks bring the pill down; the others hold Down.
            return Profile.HoldsDown || _path.Count == 0 ? new RoundInput(DownHeld: true) : RoundInput.None;
        }
        switch (_path[0])
        {
            case PillMove.Left:
                _released = false;
                return new RoundInput(LeftHeld: true);
            case PillMove.Right:
                _released = false;
                return new RoundInput(RightHeld: true);
            case PillMove.Down:
                return new RoundInput(DownHeld: true);
            case PillMove.TurnClockwise:
                return new RoundInput(TurnClockwise: true);
            default:
                return new RoundInput(TurnCounterClockwise: true);
        }
    }

    /// <summary>Picks the place for the round's pill under control from where it stands (the think of one pill).</summary>
    public PillState Think(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        if (round.Active is not { } pill) throw new InvalidOperationException("no pill to place");
        return Choose(round, StateOf(pill));
    }

    private PillState Choose(Round round, PillState from)
    {
        var pill = round.Active!;
        var search = Search(round);
        search.Search(round, from);
        _before ??= new TrialBoard(round.Width, round.Height);
        _after ??= new TrialBoard(round.Width, round.Height);
        _before.Load(round);
        var best = from;
        var bestScore = float.NegativeInfinity;
        foreach (var place in search.Resting)
        {
            var main = (place.X, place.Y);
            var secondary = place.Secondary;
            _after.CopyFrom(_before);
            _after.Settle(main, pill.Main.Color, secondary, pill.Secondary.Color);
            var score = PlacementScore.Of(_before, _after, main, pill.Main.Color, secondary, pill.Secondary.Color, Profile);
            if (Profile.Doubt > 0) score += _random.Value() * Profile.Doubt;
            if (score > bestScore)
            {
                bestScore = score;
                best = place;
            }
        }
        return best;
    }

    private PlacementSearch Search(Round round) => _search ??= new PlacementSearch(round.Width, round.Height);

    private static PillState StateOf(PillMotion pill) => new(pill.Main.X, pill.Main.Y, pill.Position);
}
