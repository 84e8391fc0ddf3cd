using Pillfall.Engine.Platform;
using Pillfall.Game.Board;

namespace Pillfall.Game.Board.Rules;

/// <summary>
/// One round on one bottle, with no scene: the grid, the viruses' placement, the active and the next pill, the
/// ticks (a pill one row down, or loose halves one row down, or a clearing, or the next pill in), score, viruses
/// left and the play clock. <see cref="Step"/> runs one frame of it; the game's board component calls the same
/// parts itself, in the frame's order (ticks, then the controls, then set-up and the clock, then the start).
/// Every call adds what happened to <see cref="Events"/>. Given the same generator, seed and inputs, a round
/// makes the same events and the same <see cref="StateHash"/>. Cell (x, y): column x from the left, row y from
/// the bottom; rows above the top are open air a pill may pass through but never stored.
/// </summary>
public sealed class Round
{
    /// <summary>Seconds between the end of set-up and the start of play.</summary>
    public const float StartDelay = 2f;

    /// <summary>How far the play clock moves in one step.</summary>
    public const float ClockStep = 0.1f;

    private readonly EngineRandom _random;
    private readonly EngineRandom _pillRandom;
    private readonly VirusPlacement _placement;
    private readonly GameColor[] _halfColors;
    private readonly RoundPiece?[,] _grid;
    private readonly MatchFinder<RoundPiece> _matchFinder = new();
    private readonly List<RoundPiece> _falling = new();
    private readonly List<RoundPiece> _scan = new();
    private readonly List<RoundEvent> _events = new();
    private readonly IncomingHalves _incoming = new();
    private int _nextId;
    private readonly RoundFrames _frames;
    private bool _setupDone;

    public Round(EngineRandom random, int level, Difficulty difficulty, int width, int height,
        IReadOnlyList<GameColor> virusColors, IReadOnlyList<GameColor> halfColors, int score = 0,
        EngineRandom? pillRandom = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(virusColors);
        ArgumentNullException.ThrowIfNull(halfColors);
        if (width < 2) throw new ArgumentOutOfRangeException(nameof(width), "a pill needs two columns");
        _random = random;
        // Two bottles of different levels draw the same pills only when the pills have a generator of their own.
        _pillRandom = pillRandom ?? random;
        _placement = new VirusPlacement(random, virusColors, width, height);
        _halfColors = halfColors.ToArray();
        Level = level;
        Difficulty = difficulty;
        Width = width;
        Height = height;
        Spawn = (width / 2 - 1, Height - 1);
        Score = score;
        TickRateMillis = LevelRules.TickRateMillis(difficulty);
        _grid = new RoundPiece?[Width, Height];
        _frames = new RoundFrames(this);
        VirusesToPlace = LevelRules.VirusCount(level, Width, Height);
    }

    /// <summary>The level played (a drawn set-up may call its board another level: it is what a win stores).</summary>
    public int Level { get; set; }
    public Difficulty Difficulty { get; }
    public int Width { get; }

    /// <summary>Rows; a board lower than the level's <see cref="LevelRules.MinBoardHeight"/> gets no viruses.</summary>
    public int Height { get; }

    /// <summary>The main half's entry cell; the secondary half enters to its right.</summary>
    public (int X, int Y) Spawn { get; }

    /// <summary>The round's clock: the time of the last step, in seconds.</summary>
    public float Now { get; internal set; }

    public int Score { get; set; }
    /// <summary>Viruses on the board (a drawn set-up may say none are left, as if the last had just burst).</summary>
    public int VirusesLeft { get; set; }
    public int VirusesToPlace { get; private set; }

    /// <summary>Clearings in a row since the last pill came in: 1 for the first, 2 for the chain's next step...</summary>
    public int ChainStep { get; private set; }

    /// <summary>Milliseconds between ticks while a pill falls under control (a set-up may slow them down).</summary>
    public float TickRateMillis { get; set; }

    public float LastTick { get; private set; } = float.MinValue;
    public bool LoosePillsFalling { get; private set; }

    /// <summary>Play time as the screen shows it, in 0.1 s steps.</summary>
    public float TotalTime { get; set; }

    public bool Running { get; private set; }
    public bool IsOver { get; private set; }
    public bool IsWon { get; private set; }
    public bool Ended => IsOver || IsWon;

    public PillMotion? Active { get; internal set; }
    public PillMotion? Next { get; private set; }

    /// <summary>What the round did since the last <see cref="TakeEvents"/>.</summary>
    public IReadOnlyList<RoundEvent> Events => _events;

    /// <summary>The events so far, and an empty list for the next ones.</summary>
    public RoundEvent[] TakeEvents()
    {
        var all = _events.ToArray();
        _events.Clear();
        return all;
    }

    /// <summary>Forgets the events so far (a caller that only wants the state).</summary>
    public void ClearEvents() => _events.Clear();

    // ---- One whole frame, for a round with no host ----

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds: a tick when one is due, the player's controls, then one virus of
    /// the set-up (or its end), the play clock, and the start of play 2 s after set-up. Returns this frame's events.
    /// </summary>
    public RoundEvent[] Step(RoundInput input, float dt)
    {
        Advance(input, dt);
        return TakeEvents();
    }

    /// <summary>
    /// The round's clock starts at <paramref name="now"/> and set-up takes its first step, as a board does when it
    /// makes the round; frames of <see cref="Advance"/> follow.
    /// </summary>
    public void Begin(float now) => _frames.Begin(now);

    /// <summary>One frame as <see cref="Step"/> runs it, its events left in <see cref="Events"/> for the caller to read.</summary>
    public void Advance(RoundInput input, float dt) => _frames.Advance(input, dt);

    // ---- Set-up ----

    /// <summary>
    /// Places one virus, never lining up four of a colour: true when one went on. When none is left to place (or
    /// none fits anywhere) makes the first pill for the preview box and returns false: set-up is over.
    /// </summary>
    public bool SetupStep()
    {
        if (_setupDone) return false;
        if (VirusesToPlace > 0 && _placement.TryPick(_grid, Height - LevelRules.FreeRowsAtTop(Level), out var x, out var y, out var color))
        {
            PlaceVirus(color, x, y);
            VirusesToPlace--;
            VirusesLeft++;
            return true;
        }
        _setupDone = true;
        MakeNextPill();
        _events.Add(new RoundEvent(RoundEventKind.SetupDone));
        return false;
    }

    private void PlaceVirus(GameColor color, int x, int y)
    {
        var virus = new RoundPiece(_nextId++, color, true, x, y);
        _grid[x, y] = virus;
        _events.Add(new RoundEvent(RoundEventKind.VirusPlaced, virus, X: x, Y: y));
    }

    public bool WouldCauseMatch(GameColor color, int x, int y) => _placement.WouldCauseMatch(_grid, color, x, y);

    /// <summary>Whether a virus of this colour at (x, y) would complete four viruses in a row or a column.</summary>
    public bool WouldCauseMatch(GameColor color, int x, int y, bool horizontal) =>
        MatchFinder<RoundPiece>.WouldCompleteLine(_grid, Width, Height, color, x, y, horizontal);

    /// <summary>Play starts: ticks run from now on.</summary>
    public void Start(float now)
    {
        Now = now;
        Running = true;
        _events.Add(new RoundEvent(RoundEventKind.Started));
    }

    /// <summary>The play clock's step (0.1 s). The step under way when the round ends still counts.</summary>
    public void AdvanceClock()
    {
        TotalTime += ClockStep;
        _events.Add(new RoundEvent(RoundEventKind.Clock));
    }

    // ---- Ticks ----

    /// <summary>Runs a tick when one is due at <paramref name="now"/>: the pill's period, or the loose halves' faster one.</summary>
    public void Tick(float now)
    {
        Now = now;
        if (!Running || !TickDue(now)) return;
        LastTick = now;
        TickOnce(now);
    }

    public bool TickDue(float now)
    {
        var period = LoosePillsFalling ? (float)LevelRules.TICK_RATE_PILLS_FALLING_MILLIS : TickRateMillis;
        return now - period / 1000f > LastTick;
    }

    /// <summary>One step: won, or gravity, or a clearing, or the active pill down, or the next pill in.</summary>
    public void TickOnce(float now)
    {
        if (VirusesLeft == 0)
        {
            Running = false;
            IsWon = true;
            _events.Add(new RoundEvent(RoundEventKind.Won));
            return;
        }

        Gravity.FindLoose(_grid, Width, Height, _falling);
        if (_falling.Count > 0)
        {
            LoosePillsFalling = true;
            Gravity.Drop(_grid, _falling);
            foreach (var half in _falling) half.MoveTo(half.X, half.Y - 1);
            _events.Add(new RoundEvent(RoundEventKind.Fell, Pieces: _falling.ToArray()));
            return;
        }
        LoosePillsFalling = false;

        var matches = _matchFinder.Find(_grid, Width, Height);
        if (matches.Count > 0)
        {
            ChainStep++;
            var points = Scoring.PointsFor(Difficulty, Scoring.VirusesIn(matches));
            Score += points;
            var pieces = matches.ToArray();
            _events.Add(new RoundEvent(RoundEventKind.Burst, Pieces: pieces, Points: points, Chain: ChainStep));
            foreach (var piece in pieces) Clear(piece);
            return;
        }

        if (Active is not null)
        {
            MoveDownOrSettle(now);
            return;
        }

        if (Next is null) MakeNextPill();
        var next = Next!;
        Active = next;
        Next = null;
        ChainStep = 0;
        next.MoveBy(Spawn.X - next.Main.X, Spawn.Y - next.Main.Y);
        _events.Add(new RoundEvent(RoundEventKind.PillEntered, next.Main, next.Secondary));
        if (!IsSquareFree(Spawn.X, Spawn.Y) || !IsSquareFree(Spawn.X + 1, Spawn.Y))
        {
            IsOver = true;
            Running = false;
            _events.Add(new RoundEvent(RoundEventKind.Lost));
            return;
        }
        next.Controllable = true;
        MakeNextPill();
    }

    /// <summary>The player gives the round up: it is lost as if the next pill could not enter.</summary>
    public void Resign()
    {
        if (Ended) return;
        IsOver = true;
        Running = false;
        _events.Add(new RoundEvent(RoundEventKind.Lost));
    }

    private void Clear(RoundPiece piece)
    {
        if (piece.IsVirus) VirusesLeft--;
        if (InBoard(piece.X, piece.Y) && ReferenceEquals(_grid[piece.X, piece.Y], piece)) _grid[piece.X, piece.Y] = null;
        Remove(piece);
        _events.Add(new RoundEvent(RoundEventKind.Cleared, piece, VirusesLeft: VirusesLeft));
    }

    // A piece that goes leaves its other half single (and only that half: a single half stays one).
    internal void Remove(RoundPiece piece)
    {
        piece.OnBoard = false;
        if (piece.Mate is { OnBoard: true, Single: false } other)
        {
            other.Single = true;
            _events.Add(new RoundEvent(RoundEventKind.Singled, other));
        }
    }

    /// <summary>Makes the pill for the preview box: a random colour for the main half, then one for the secondary.</summary>
    public void MakeNextPill()
    {
        if (_halfColors.Length == 0) throw new InvalidOperationException("a pill needs at least one half colour");
        int x = Width + 5, y = Height - 2;
        var main = new RoundPiece(_nextId++, _halfColors[_pillRandom.Range(0, _halfColors.Length)], false, x, y);
        var secondary = new RoundPiece(_nextId++, _halfColors[_pillRandom.Range(0, _halfColors.Length)], false, x + 1, y);
        main.Mate = secondary;
        secondary.Mate = main;
        Next = new PillMotion(main, secondary, IsSquareFree);
        _events.Add(new RoundEvent(RoundEventKind.NextPillMade, main, secondary));
    }

    // ---- The active pill's moves ----

    public void Left(float now) => Sideways(-1, now);

    public void Right(float now) => Sideways(1, now);

    private void Sideways(int dx, float now)
    {
        if (Active is not { } pill) return;
        if (!(dx < 0 ? pill.CanMoveLeft() : pill.CanMoveRight())) return;
        if (!pill.SidewaysStepDue(now)) return;
        pill.StepSideways(dx, now);
        _events.Add(new RoundEvent(RoundEventKind.Moved, X: dx));
    }

    /// <summary>A sideways control let go: the next press moves at once again.</summary>
    public void ReleaseSideways()
    {
        if (Active is { } pill) pill.MovesDuringHold = 0;
    }

    /// <summary>A held Down: one row every 60 ms, settling the pill when it cannot go lower.</summary>
    public void Down(float now)
    {
        if (Active is not { } pill || !pill.DownStepDue(now)) return;
        pill.LastDownPress = now;
        MoveDownOrSettle(now);
    }

    public void Turn(bool clockwise)
    {
        if (Active is not { } pill) return;
        var done = pill.Turn(clockwise);
        _events.Add(new RoundEvent(RoundEventKind.Turned, pill.Main, pill.Secondary, Done: done));
    }

    private void MoveDownOrSettle(float now)
    {
        var pill = Active!;
        if (!pill.CanMoveDown())
        {
            Settle(pill);
            return;
        }
        pill.MoveBy(0, -1);
        LastTick = now;
        _events.Add(new RoundEvent(RoundEventKind.Moved, Y: -1));
    }

    /// <summary>Every piece in a line of four or more of one colour, each once, as the next tick would burst them.</summary>
    public IReadOnlySet<RoundPiece> FindMatches() => _matchFinder.Find(_grid, Width, Height);

    /// <summary>The halves the next tick would drop, in the order it drops them (the list is reused by the next look).</summary>
    public IReadOnlyList<RoundPiece> FindLoose()
    {
        Gravity.FindLoose(_grid, Width, Height, _scan);
        return _scan;
    }

    /// <summary>Stops the pill under control where it is, as a blocked step down would.</summary>
    public void Settle()
    {
        if (Active is { } pill) Settle(pill);
    }

    private void Settle(PillMotion pill)
    {
        pill.Controllable = false;
        Active = null;
        _events.Add(new RoundEvent(RoundEventKind.Settled, pill.Main, pill.Secondary));
        AddIfPossible(pill.Main);
        AddIfPossible(pill.Secondary);
        if (_incoming.Waiting.Count > 0) _incoming.DropInto(this);
    }

    // ---- Halves sent by another bottle ----

    /// <summary>Lone halves waiting to drop in at the next settle, in the order they were sent.</summary>
    public IReadOnlyList<IncomingHalf> Incoming => _incoming.Waiting;

    /// <summary>A lone half of this colour to drop into this column's top cell when the next pill settles.</summary>
    public void QueueIncoming(GameColor color, int column)
    {
        if (column < 0 || column >= Width) throw new ArgumentOutOfRangeException(nameof(column));
        _incoming.Queue(new IncomingHalf(color, column));
    }


    // A half over a taken cell is dropped like one above the board: only a pill left overlapping the
    // pieces that blocked its entry can settle there, and it must not push them out of the grid.
    private void AddIfPossible(RoundPiece half)
    {
        if (half.Y < Height && PieceAt(half.X, half.Y) is null)
        {
            _grid[half.X, half.Y] = half;
            return;
        }
        half.OnBoard = false;
        _events.Add(new RoundEvent(RoundEventKind.HalfDropped, half));
        if (half.Mate is { } other && !other.Single)
        {
            other.Single = true;
            _events.Add(new RoundEvent(RoundEventKind.Singled, other));
        }
    }

    // ---- Grid ----

    public RoundPiece? PieceAt(int x, int y) => BoardCells.PieceAt(_grid, x, y);

    /// <summary>Inside the walls and the floor, and empty; open air above the top counts as free.</summary>
    public bool IsSquareFree(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width) return false;
        if (y >= Height) return true;
        return PieceAt(x, y) is null;
    }

    internal bool InBoard(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    // For the set-ups by hand in RoundSetup: the grid itself and the next piece's id.
    internal RoundPiece?[,] Cells => _grid;

    internal RoundPiece NewPiece(GameColor color, bool isVirus, int x, int y) => new(_nextId++, color, isVirus, x, y);

    internal void Emit(RoundEvent e) => _events.Add(e);

    internal bool SetupDone => _setupDone;

    // ---- State hash ----

    /// <summary>A digest of everything the rules read: the same on every run and machine (see <see cref="RoundHash"/>).</summary>
    public string StateHash() => RoundHash.Of(this);
}
