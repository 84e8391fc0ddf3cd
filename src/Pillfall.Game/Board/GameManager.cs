using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Ads;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using Pillfall.Game.Options;
using Pillfall.Game.Replays;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Board;

/// <summary>
/// The board on the game screen: it runs a <see cref="Round"/> on the engine's clock and random numbers, feeds it
/// the player's moves, and turns what the round did into the pieces' views, HUD text, sound, the
/// <see cref="Burst"/> the effects listen to, and the round's outcome (<see cref="Won"/>, <see cref="Lost"/>, the
/// result upload, the level stored as won). Cell (x, y) is at scene position (x, y). The panels and labels are
/// <see cref="GameScreenController"/>'s.
/// </summary>
public sealed class GameManager : Component
{
    // The scene's set-up: the board's size and speed and the templates of its pieces and border.
    public Difficulty difficulty = Difficulty.MID;
    public int width = 8;
    public int height = 16;
    public ObjectTemplate? pipe;
    public ObjectTemplate? pipeCorner;
    public SquareTemplate[] viruses = [];
    public SquareTemplate[] halves = [];
    public ObjectTemplate? pillHolder;

    private Round? _round;
    private RoundViews? _views;
    private GameScreenController? _screen;
    private int _level;

    // The round steps on a clock of its own, 1/60 s a step, however fast the window draws; each is recorded for
    // its replay, and a replay watched steps the same way.
    private readonly FixedStepper _stepper = new();
    private readonly RoundOutcome _outcome;

    public GameManager()
    {
        Recorder = new RoundRecorder(() => Engine.DataPath);
        Watching = new ReplayWatch(this, _stepper, Recorder);
        _outcome = new RoundOutcome(this, Watching, Recorder, Tell);
    }

    /// <summary>The last virus went: raised once the round is marked won and the next level stored as open.</summary>
    public event Action? Won;

    /// <summary>A new pill could not enter: raised once the round is marked lost.</summary>
    public event Action? Lost;

    /// <summary>
    /// Pieces are about to burst: the pieces (still on the board), the points they gave and the chain's step.
    /// For what a player sees and hears; nothing the rules depend on listens.
    /// </summary>
    public event Action<IReadOnlySet<Square>, int, int>? Burst;

    /// <summary>The round being played (a new one for each level and retry).</summary>
    public Round? Round => _round;

    /// <summary>The round's recording for its replay, and the last one kept.</summary>
    public RoundRecorder Recorder { get; }

    /// <summary>The replay watched on this board, if one is.</summary>
    public ReplayWatch Watching { get; }

    public GameScreenController Screen => _screen ??= GetComponent<GameScreenController>() ?? AddComponent<GameScreenController>();

    /// <summary>The views of the pieces in the grid, by cell.</summary>
    public Square?[,]? grid => _views?.Grid;

    public PillHolder? previewPillHolder => _views?.Preview;
    public PillHolder? activePillHolder => _views?.Active;
    public Vector2 pillSpawnLocation { get; private set; }
    public int currentLevel => _round?.Level ?? _level;
    public int numberOfAliveViruses => _round?.VirusesLeft ?? 0;
    public int score => _round?.Score ?? 0;
    public float totalTime => _round?.TotalTime ?? 0;
    public bool gameRunning => _round?.Running ?? false;
    public bool gameOver => _round?.IsOver ?? false;
    public bool gameWon => _round?.IsWon ?? false;

    /// <summary>The scene's pieces for the round's.</summary>
    public RoundViews Views => _views ?? throw new InvalidOperationException("the board has no round yet");

    private float Now => Engine.Clock.Time;

    private static int Hard => TarvoExecute.Instance.Hard;

    private GameScreenHooks? Hooks => GetComponent<GameScreenHooks>();

    protected override void Start()
    {
        if (ReplayLaunch.Take(Engine) is { } watched)
        {
            ReplayViewer.Open(this, watched);
            return;
        }
        _level = StateHolder.virusLevel != -1 ? StateHolder.virusLevel : TarvoExecute.Instance.Level;
        if (StateHolder.difficulty != Difficulty.NONE) difficulty = StateHolder.difficulty;
        height = Math.Max(LevelRules.MinBoardHeight(_level), height);
        pillSpawnLocation = new Vector2(width / 2 - 1, height - 1);
        Screen.ShowScore(0);
        SetupCameraAndUi();
        SetupGame(0);
        if (!SoundManager.Instance.IsMusicOn) return;
        SoundManager.Instance.StopAllMusic();
        SoundManager.Instance.PlayMusic(GameTheme.Name, false);
    }

    /// <summary>Hands the board size and the border templates to the layout, which builds and fits the screen.</summary>
    public void SetupCameraAndUi() => GetComponent<BoardDecorator>()?.SetValues(width, height, pipe, pipeCorner);

    // A new round on the level from these points, on empty views: viruses go on one a step, play starts 2 s after.
    private void SetupGame(int points)
    {
        LeaveRound();
        Screen.ShowBestAtStart(DataManager.GetBest(Hard));
        _views?.Clear();
        Screen.ShowLevel(_level, 0);
        var rate = _round?.TickRateMillis ?? LevelRules.TickRateMillis(difficulty);
        // Each round has a generator of its own, seeded from the engine's: its seed is all a replay needs of it.
        var header = new ReplayHeader(ReplayVersion.Current, ReplayCodec.RulesVersion, false, Hard, TarvoExecute.Instance.Level, _level,
            difficulty, width, height, Array.ConvertAll(viruses, t => t.Color), Array.ConvertAll(halves, t => t.Color),
            Engine.Random.Range(int.MinValue, int.MaxValue), Now, points, rate);
        var round = _round = ReplayPlayer.NewRound(header);
        Recorder.Begin(new RoundRecording(header));
        _views = new RoundViews(this, width, height);
        _stepper.Restart(Engine.Clock);
        round.Begin(Now);
        Show();
    }

    /// <summary>
    /// Sets up the round after the end panel: after a win the next level, the score kept and the run state
    /// moved on; after a loss the same level from 0 points. False when the round had not ended.
    /// </summary>
    public bool StartNextRound()
    {
        if (gameWon && !Recorder.IsPractice)
        {
            LevelProgress.AdvanceRun(TarvoExecute.Instance, currentLevel);
            _level = currentLevel + 1;
            SetupGame(score);
            return true;
        }
        if (!gameOver && !gameWon) return false;
        _level = currentLevel;
        Screen.ShowScore(0);
        SetupGame(0);
        return true;
    }

    /// <summary>A round not started here on fresh views: a replay's.</summary>
    internal void UseRound(Round round, int level)
    {
        _views?.Clear();
        _round = round;
        _level = level;
        pillSpawnLocation = new Vector2(width / 2 - 1, height - 1);
        _views = new RoundViews(this, width, height);
    }

    /// <summary>A round left before its end is kept as "left"; a replay keeps nothing.</summary>
    internal void LeaveRound()
    {
        if (_round is { } round && Watching.Player is null) Recorder.Leave(round);
    }

    // ---- The screen's handlers and hooks, kept here under their own names ----

    public void ProcessWinAndLost() => Screen.ProcessWinAndLost();
    public void PauseClick() => Screen.PauseClick();
    public void ResumeClick() => Screen.ResumeClick();
    public void PauseReplayClick() => Screen.PauseReplayClick();
    public void HomeClick() => Screen.HomeClick();
    public void SendScore(int level, float time) => Hooks?.SendScore(level, time);
    public void DisplayAdsOther(bool isShown) => Hooks?.DisplayAdsOther(isShown);
    public void AdsOtherClick() => Hooks?.AdsOtherClick();

    // ---- Playing ----

    public bool IsSquareFree(int x, int y) => _round?.IsSquareFree(x, y) ?? false;
    public bool IsSquareFree(Vector2 position) => IsSquareFree((int)position.X, (int)position.Y);
    public PillHolder? GetActivePillHolder() => activePillHolder;

    /// <summary>A move of the pill under control outside the round's steps, at the engine's time (not recorded).</summary>
    public void Move(Action<Round, float> move)
    {
        if (_round is null) return;
        move(_round, Now);
        Show();
    }

    /// <summary>An on-screen control's move, made at once at the round's clock and kept in its recording.</summary>
    public void Move(ReplayMove move)
    {
        if (_round is null) return;
        Recorder.AddMove(move);
        ReplayInput.Apply(_round, move);
        Show();
    }

    // The keys and the pad, as bound, go into the round's steps; under the pause panel they walk its menu instead.
    protected override void Update()
    {
        if (Watching.Player is not null)
        {
            Watching.Step();
            return;
        }
        if (_round is not { } round) return;
        var keys = Screen.panelPause is { ActiveSelf: true } ? RoundInput.None : KeyMoves.Read(Engine.Input, PlayerSettings.For(Engine).Bindings);
        var input = Recorder.Input(keys);
        _stepper.Accrue(Engine.Clock);
        var stepped = false;
        while (_round == round && _stepper.TakeStep())
        {
            Recorder.AddStep(input);
            round.Advance(input, ReplayPlayer.StepSeconds);
            input = ReplayInput.HeldOnly(input);
            stepped = true;
            Show();
            Recorder.Stepped(round);
        }
        Recorder.EndFrame(stepped, keys);
        Show();
    }

    /// <summary>Shows what the round did since the last look: views made, moved and gone, HUD, sound, outcome.</summary>
    public void Show()
    {
        if (_round is { } round && _views is { } views) _outcome.Show(round, views);
    }

    protected override void OnDestroy() => LeaveRound();

    // The effects hear of bursts, and the screen of the round's end, here.
    private void Tell(RoundEvent e)
    {
        if (e.Kind == RoundEventKind.Burst && !Watching.Seeking) Burst?.Invoke(Views.Of(e.Pieces!), e.Points, e.Chain);
        if (Watching.Player is not null) return;
        if (e.Kind == RoundEventKind.Won) Won?.Invoke();
        if (e.Kind == RoundEventKind.Lost) Lost?.Invoke();
    }
}
