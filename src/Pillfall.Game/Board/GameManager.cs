using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.Data;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Board;

/// <summary>
/// The board controller: the grid, the round's set-up and the tick loop. The rules it applies live in plain
/// classes beside it: <see cref="LevelRules"/> (virus count, free rows, board height, speed),
/// <see cref="MatchFinder{T}"/>, <see cref="Gravity"/>, <see cref="Scoring"/> and <see cref="LevelProgress"/>.
/// The screen's buttons and panels are <see cref="GameScreenController"/>'s; the board only says it
/// <see cref="Won"/> or <see cref="Lost"/>. Cell (x, y) is at scene position (x, y); rows above the top
/// are open air a pill may pass through but never stored.
/// </summary>
public sealed class GameManager : Component
{
    public const double TICK_RATE_MILLIS_LOW = LevelRules.TICK_RATE_MILLIS_LOW;
    public const double TICK_RATE_MILLIS_MID = LevelRules.TICK_RATE_MILLIS_MID;
    public const double TICK_RATE_MILLIS_HI = LevelRules.TICK_RATE_MILLIS_HI;
    public const double TICK_RATE_PILLS_FALLING_MILLIS = LevelRules.TICK_RATE_PILLS_FALLING_MILLIS;
    public const int MIN_TILES_IN_MATCH = MatchFinder<Square>.MIN_TILES_IN_MATCH;

    // Placement retries at random first, as it always has; only a board this stubborn gets a full search.
    private const int RandomTriesBeforeSearch = 4096;

    public Difficulty difficulty = Difficulty.MID;
    public int width = 8;
    public int height = 16;
    public ObjectTemplate? pipe;
    public ObjectTemplate? pipeCorner;
    public SquareTemplate[] viruses = [];
    public ObjectTemplate? pillHolder;
    public SceneObject? panelStatus;
    public Label? textStatus;
    public Label? textNext;
    public SceneObject? panelPause;
    public Label? textTop;
    public Label? textScore;
    public Label? textLevel;
    public Label? textClock;
    public Label? textVirus;
    // The game screen's promotion tile; the game screen's hooks show and hide it.
    public AdsOther? otherAds;
    public Vector2 pillSpawnLocation;
    public PillHolder? previewPillHolder;
    public PillHolder? activePillHolder;
    public Square?[,]? grid;
    public List<PillPart> fallingPills = new();
    public int currentLevel;
    public int numberOfAliveViruses;
    public float tickRateMillis;
    public bool gameRunning;
    public bool gameOver;
    public bool gameWon;
    public bool loosePillsAreFalling;
    public float lastTick = float.MinValue;
    public int score;
    public int highScore;
    public float totalTime;

    /// <summary>The best score when this round began, so the end panel can tell a new best.</summary>
    public int bestAtRoundStart;

    /// <summary>Clearings in a row since the last pill came in: 1 for the first, 2 for the chain's next step...</summary>
    public int chainStep;

    public Label? textEndScore;
    public Label? textEndTime;
    public SceneObject? textNewBest;

    /// <summary>The last virus went: raised once the round is marked won and the next level stored as open.</summary>
    public event Action? Won;

    /// <summary>A new pill could not enter: raised once the round is marked lost.</summary>
    public event Action? Lost;

    /// <summary>
    /// Pieces are about to burst: the pieces (still on the board), the points they gave and the chain's step.
    /// For what a player sees and hears; nothing the rules depend on listens.
    /// </summary>
    public event Action<IReadOnlySet<Square>, int, int>? Burst;

    private readonly MatchFinder<Square> _matchFinder = new();
    private GameScreenController? _screen;

    private float Now => Engine.Clock.Time;

    private static int Hard => TarvoExecute.Instance.Hard;

    // ---- Scene start and round set-up ----

    protected override void Start()
    {
        currentLevel = StateHolder.virusLevel != -1 ? StateHolder.virusLevel : TarvoExecute.Instance.Level;
        if (StateHolder.difficulty != Difficulty.NONE) difficulty = StateHolder.difficulty;
        height = Math.Max(GetMinBoardHeight(), height);
        pillSpawnLocation = new Vector2(width / 2 - 1, height - 1);
        score = 0;
        SetTickRateForDifficulty();
        SetText(textScore, "0");
        SetupCameraAndUi();
        SetupGame();
        var sound = SoundManager.Instance;
        if (sound.IsMusicOn)
        {
            sound.StopAllMusic();
            sound.PlayMusic(GameTheme.Name, false);
        }
    }

    /// <summary>Hands the board size and the border templates to the layout, which builds and fits the screen.</summary>
    public void SetupCameraAndUi() => GetComponent<BoardDecorator>()?.SetValues(width, height, pipe, pipeCorner);

    public void SetupGame()
    {
        totalTime = 0;
        chainStep = 0;
        highScore = DataManager.GetBest(Hard);
        bestAtRoundStart = highScore;
        SetText(textTop, Decimal(highScore));
        CleanUpPreviousRound();
        StartRoutine(CreateViruses());
    }

    public void CleanUpPreviousRound()
    {
        gameOver = false;
        gameWon = false;
        ResetUi();
        if (grid is not null)
        {
            for (var x = 0; x < grid.GetLength(0); x++)
                for (var y = 0; y < grid.GetLength(1); y++)
                {
                    if (grid[x, y] is { } piece) SceneObject.Destroy(piece.GameObject);
                    grid[x, y] = null;
                }
        }
        foreach (var half in fallingPills) SceneObject.Destroy(half.GameObject);
        if (previewPillHolder is not null) SceneObject.Destroy(previewPillHolder.GameObject);
        if (activePillHolder is not null) SceneObject.Destroy(activePillHolder.GameObject);
        previewPillHolder = null;
        activePillHolder = null;
    }

    public void ResetUi()
    {
        highScore = DataManager.GetBest(Hard);
        SetText(textTop, Decimal(highScore));
        SetText(textLevel, Decimal(currentLevel));
        SetText(textVirus, "0");
    }

    public void StartGame()
    {
        gameRunning = true;
        StartRoutine(StartTime());
    }

    /// <summary>The play clock: one 0.1 s step after another while the round runs.</summary>
    public IEnumerator<Wait> StartTime()
    {
        while (gameRunning)
        {
            yield return Wait.Seconds(0.1f);
            totalTime += 0.1f;
            SetText(textClock, ClockText(totalTime));
        }
    }

    /// <summary>
    /// Sets up the round after the end panel: after a win the next level, the score kept and the run state
    /// moved on; after a loss the same level from 0 points. False when the round had not ended.
    /// </summary>
    public bool StartNextRound()
    {
        if (gameWon)
        {
            LevelProgress.AdvanceRun(TarvoExecute.Instance, currentLevel);
            currentLevel++;
            SetupGame();
            return true;
        }
        if (gameOver)
        {
            score = 0;
            SetText(textScore, "0");
            SetupGame();
            return true;
        }
        return false;
    }

    // ---- The screen's handlers, kept here under their own names; the game screen controller holds them ----

    public void ProcessWinAndLost() => Screen.ProcessWinAndLost();

    public void PauseClick() => Screen.PauseClick();

    public void ResumeClick() => Screen.ResumeClick();

    public void PauseReplayClick() => Screen.PauseReplayClick();

    public void HomeClick() => Screen.HomeClick();

    // ---- Result upload and promotion tile: the game screen's hooks do them ----

    public void SendScore(int level, float time) => Hooks?.SendScore(level, time);

    public void DisplayAdsOther(bool isShown) => Hooks?.DisplayAdsOther(isShown);

    public void AdsOtherClick() => Hooks?.AdsOtherClick();

    private GameScreenHooks? Hooks => GetComponent<GameScreenHooks>();

    private GameScreenController Screen => _screen ??= GetComponent<GameScreenController>() ?? AddComponent<GameScreenController>();

    // ---- Grid queries and insertions ----

    public Vector2 GetPositionAtIndex(int x, int y) => new(x, y);

    public bool IsSquareFree(int x, int y)
    {
        if (x < 0 || y < 0 || x >= width) return false;
        if (y >= height) return true;
        return PieceAt(x, y) is null;
    }

    public bool IsSquareFree(Vector2 position) => IsSquareFree((int)position.X, (int)position.Y);

    public static bool IsVirus(Square? square) => square is Virus;

    public static bool IsPillPart(Square? square) => square is PillPart;

    public PillHolder? GetActivePillHolder() => activePillHolder;

    public void AddPillPartToGrid(PillPart pillPart)
    {
        var (x, y) = CellOf(pillPart);
        Grid[x, y] = pillPart;
    }

    public void AddPillPartIfPossible(PillPart partToAdd, PillPart pillPartCounterPart)
    {
        var (x, y) = CellOf(partToAdd);
        // A half over a taken cell is dropped like one above the board: only a pill left overlapping the
        // pieces that blocked its entry can settle there, and it must not push them out of the grid.
        if (y < height && PieceAt(x, y) is null)
        {
            AddPillPartToGrid(partToAdd);
            return;
        }
        SceneObject.Destroy(partToAdd.GameObject);
        pillPartCounterPart.SetSingle();
    }

    public void AddSettledPillToGrid()
    {
        if (activePillHolder is null) return;
        var main = activePillHolder.GetMainPillPart();
        var secondary = activePillHolder.GetSecondaryPillPart();
        if (main is null || secondary is null) return;
        AddPillPartIfPossible(main, secondary);
        AddPillPartIfPossible(secondary, main);
    }

    public bool IsSquareAtLocationFallingPillPart(int x, int y) => Gravity.CanFall(Grid, fallingPills, x, y);

    // ---- Virus placement and level rules ----

    public int GetVirusMinDistanceFromTopForCurrentLevel() => LevelRules.FreeRowsAtTop(currentLevel);

    public int GetMinBoardHeight() => LevelRules.MinBoardHeight(currentLevel);

    public int GetNumberOfVirusesForCurrentLevel() => LevelRules.VirusCount(currentLevel, width, height);

    public int GetMaxVirusesForBoard() => LevelRules.VirusArea(currentLevel, width, height);

    public bool WouldCauseMatch(GameColor color, int x, int y) =>
        WouldCauseMatchHorizontal(color, x, y) || WouldCauseMatchVertical(color, x, y);

    public bool WouldCauseMatchHorizontal(GameColor color, int x, int y) => WouldCauseMatch(color, x, y, true);

    public bool WouldCauseMatchVertical(GameColor color, int x, int y) => WouldCauseMatch(color, x, y, false);

    public bool WouldCauseMatch(GameColor color, int x, int y, bool horizontal) =>
        MatchFinder<Square>.WouldCompleteLine(Grid, width, height, color, x, y, horizontal);

    /// <summary>Places the level's viruses, one per frame, never lining up four of a colour.</summary>
    public IEnumerator<Wait> CreateViruses()
    {
        grid = new Square?[width, height];
        var virusesStillToPlace = GetNumberOfVirusesForCurrentLevel();
        numberOfAliveViruses = 0;
        var rows = height - GetVirusMinDistanceFromTopForCurrentLevel();
        while (virusesStillToPlace > 0)
        {
            if (!TryPlaceVirus(rows))
            {
                Debug.LogWarning($"Virus placement stopped with {numberOfAliveViruses} viruses placed and {virusesStillToPlace} left: no free cell takes any colour");
                break;
            }
            virusesStillToPlace--;
            numberOfAliveViruses++;
            UpdateVirusCounterUi();
            yield return Wait.NextFrame;
        }
        SetupDone();
    }

    // Random cells and colours, tried until one fits; a board that keeps refusing gets one full search,
    // so a frame can never spin for ever on a virus area where no cell takes any colour.
    private bool TryPlaceVirus(int rows)
    {
        if (viruses.Length == 0 || rows <= 0) return false;
        for (var attempt = 0; attempt < RandomTriesBeforeSearch; attempt++)
        {
            var x = Engine.Random.Range(0, width);
            var y = Engine.Random.Range(0, rows);
            if (PieceAt(x, y) is not null) continue;
            var template = viruses[Engine.Random.Range(0, viruses.Length)];
            if (WouldCauseMatch(template.Color, x, y)) continue;
            PlaceVirus(template, x, y);
            return true;
        }
        var fits = new List<(int X, int Y, SquareTemplate Template)>();
        for (var x = 0; x < width; x++)
            for (var y = 0; y < rows; y++)
            {
                if (PieceAt(x, y) is not null) continue;
                foreach (var t in viruses)
                    if (!WouldCauseMatch(t.Color, x, y)) fits.Add((x, y, t));
            }
        if (fits.Count == 0) return false;
        var pick = fits[Engine.Random.Range(0, fits.Count)];
        PlaceVirus(pick.Template, pick.X, pick.Y);
        return true;
    }

    private void PlaceVirus(SquareTemplate template, int x, int y)
    {
        var virus = template.Instantiate<Virus>(new Vector3(GetPositionAtIndex(x, y), 0));
        Grid[x, y] = virus;
    }

    public void UpdateVirusCounterUi() => SetText(textVirus, Decimal(numberOfAliveViruses));

    public void SetupDone()
    {
        CreateUpcomingPill();
        After(2f, StartGame);
    }

    // ---- The falling pill ----

    public void CreateUpcomingPill()
    {
        if (pillHolder is null) throw new InvalidOperationException("the board has no pill template");
        var obj = pillHolder.Instantiate(new Vector3(width + 5, height - 2, 0));
        var pill = obj.GetComponent<PillHolder>() ?? throw new InvalidOperationException("the pill template makes no PillHolder");
        pill.gameManager = this;
        pill.MakeHalves();
        previewPillHolder = pill;
    }

    public void PillHolderMovedByPlayer() => lastTick = Now;

    public void SetPillSettled()
    {
        AddSettledPillToGrid();
        activePillHolder = null;
    }

    // ---- Tick loop ----

    protected override void Update()
    {
        if (!gameRunning) return;
        if (!ShouldTick()) return;
        lastTick = Now;
        Tick();
    }

    public bool ShouldTick()
    {
        var period = loosePillsAreFalling ? (float)TICK_RATE_PILLS_FALLING_MILLIS : tickRateMillis;
        return Now - period / 1000f > lastTick;
    }

    public void SetTickRateForDifficulty() => tickRateMillis = LevelRules.TickRateMillis(difficulty);

    /// <summary>One step: won, or gravity, or a clearing, or the active pill down, or the next pill in.</summary>
    public void Tick()
    {
        if (IsGameWon())
        {
            Win();
            return;
        }

        UpdateLoosePills();
        if (fallingPills.Count > 0)
        {
            loosePillsAreFalling = true;
            DropLoosePills();
            return;
        }
        loosePillsAreFalling = false;

        var matches = CheckForMatches();
        if (matches.Count > 0)
        {
            var before = score;
            chainStep++;
            UpdateAndDisplayScore(matches);
            Burst?.Invoke(matches, score - before, chainStep);
            RemoveMatches(matches);
            return;
        }

        if (activePillHolder is not null)
        {
            activePillHolder.Tick();
            return;
        }

        if (previewPillHolder is null) CreateUpcomingPill();
        var next = previewPillHolder!;
        activePillHolder = next;
        chainStep = 0;
        next.Transform.Position = new Vector3(pillSpawnLocation, 0);
        if (IsGameOver())
        {
            Lose();
            return;
        }
        next.SetControllable();
        CreateUpcomingPill();
    }

    /// <summary>The play clock as the screen shows it ("12.3s").</summary>
    public static string ClockText(float seconds) =>
        Math.Round((double)seconds, 2, MidpointRounding.ToEven).ToString("G15", CultureInfo.InvariantCulture) + "s";

    /// <summary>Whether this round's score beats the best there was when it began.</summary>
    public bool IsNewBest => score > 0 && score > bestAtRoundStart;

    public void UpdateLoosePills() => Gravity.FindLoose(Grid, width, height, fallingPills);

    public void DropLoosePills()
    {
        Gravity.Drop(Grid, fallingPills);
        foreach (var half in fallingPills)
        {
            var (x, y) = CellOf(half);
            half.Transform.Position = new Vector3(x, y - 1, 0);
        }
    }

    /// <summary>Every piece in a line of four or more of one colour, each once.</summary>
    public IReadOnlySet<Square> CheckForMatches() => _matchFinder.Find(Grid, width, height);

    public int GetNumberOfVirussesInMatches(IReadOnlySet<Square> matches) => Scoring.VirusesIn(matches);

    public int GetScoreForKilledViruses(int virusesKilled) => Scoring.PointsFor(difficulty, virusesKilled);

    public void UpdateAndDisplayScore(IReadOnlySet<Square> matches)
    {
        var points = GetScoreForKilledViruses(GetNumberOfVirussesInMatches(matches));
        score += points;
        SetText(textScore, Decimal(score));
        if (score > highScore)
        {
            highScore = score;
            SetText(textTop, Decimal(highScore));
            DataManager.SetBest(highScore, Hard);
        }
    }

    public void RemoveMatches(IReadOnlySet<Square> matches)
    {
        foreach (var piece in matches)
        {
            if (IsVirus(piece))
            {
                SoundManager.Instance.PlaySound(SoundEffects.Burst);
                numberOfAliveViruses--;
                UpdateVirusCounterUi();
            }
            var (x, y) = CellOf(piece);
            if (grid is not null && InBoard(x, y) && ReferenceEquals(grid[x, y], piece)) grid[x, y] = null;
            SceneObject.Destroy(piece.GameObject);
        }
    }

    public bool IsGameOver() =>
        !IsSquareFree(pillSpawnLocation) || !IsSquareFree(pillSpawnLocation + new Vector2(1, 0));

    public bool IsGameWon() => numberOfAliveViruses == 0;

    private void Win()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Win);
        gameRunning = false;
        gameWon = true;
        Hooks?.OnWinOutcome(currentLevel, totalTime);
        LevelProgress.StoreWin(currentLevel, Hard);
        Won?.Invoke();
    }

    private void Lose()
    {
        gameOver = true;
        SoundManager.Instance.PlaySound(SoundEffects.GameOver);
        gameRunning = false;
        Lost?.Invoke();
    }

    // ---- Helpers ----

    private Square?[,] Grid => grid ??= new Square?[width, height];

    private bool InBoard(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    // A destroyed piece reads as absent at once, even before its object is cleaned away.
    private Square? PieceAt(int x, int y) => grid is null ? null : BoardCells.PieceAt(grid, x, y);

    private static (int X, int Y) CellOf(Component piece)
    {
        var p = piece.Transform.Position;
        return ((int)p.X, (int)p.Y);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
