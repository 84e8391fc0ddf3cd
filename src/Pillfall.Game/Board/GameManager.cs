using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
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

    // The round steps on a clock of its own, 1/60 s a step, however fast the window draws: the real time not yet
    // stepped, the frame that made the round (its time passed before the round was there), and the presses of
    // frames that ran no step, kept for the next one.
    private float _owed;
    private long _madeAtFrame;
    private RoundInput _presses;
    private RoundRecording? _recording;
    private bool _kept;
    private int _endedAtStep = -1;
    private bool _keepEnded;

    /// <summary>Steps a replay goes on after the round's end: the end panel's delay, so the clock's last step is in.</summary>
    public const int StepsAfterEnd = (int)(GameScreenController.EndPanelDelay / ReplayPlayer.StepSeconds);
    private ReplayPlayer? _replay;
    private bool _seeking;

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

    /// <summary>What the player has done in this round so far, step by step: what its replay is made of.</summary>
    public RoundRecording? Recording => _recording;

    /// <summary>The replay being watched, or null while a round is played.</summary>
    public ReplayPlayer? Replay => _replay;

    /// <summary>A round played on from a replay: it is recorded, but never opens a level, stores a best or uploads.</summary>
    public bool IsPractice => _replay is null && (_recording?.Header.Practice ?? false);

    /// <summary>How fast a replay runs (0.25 to 8); above 2 it is silent.</summary>
    public float ReplaySpeed { get; set; } = 1;

    public bool ReplayPaused { get; set; }

    // Sounds and effects stay off while a replay runs fast or seeks.
    private bool Quiet => _seeking || (_replay is not null && ReplaySpeed > 2);

    /// <summary>The last round's whole recording, once it ended or was left.</summary>
    public RoundRecording? LastRecording { get; private set; }

    /// <summary>The end panel's WATCH: the round just played, shown in the replay viewer.</summary>
    public void WatchLastRound()
    {
        if (_round is { } round && _replay is null) KeepReplay(round, _keepEnded && round.Ended);
        if (LastRecording is { } recording) ReplayFiles.Watch(Engine, recording, Scenes.HomeScene.Name);
    }

    /// <summary>Where the last round's replay was kept (null when it was not).</summary>
    public string? LastReplayPath { get; private set; }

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
            width = watched.Header.Width;
            height = watched.Header.Height;
            difficulty = watched.Header.Difficulty;
            _level = watched.Header.VirusLevel;
            pillSpawnLocation = new Vector2(width / 2 - 1, height - 1);
            SetupCameraAndUi();
            Watch(watched);
            // Watching is no first game: the help that opens over one stays shut.
            if (GetComponent<Overlays.FirstGameHelp>() is { } help) help.Enabled = false;
            var viewer = GetComponent<ReplayViewer>() ?? AddComponent<ReplayViewer>();
            if (ReplayLaunch.LeaveTo(Engine) is { Length: > 0 } back) viewer.LeaveTo = back;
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

    // A new round on the level, from these points; its viruses go on one a frame, and play starts 2 s after.
    private void SetupGame(int points)
    {
        if (_round is { } last && _replay is null) KeepReplay(last, _keepEnded && last.Ended);
        Screen.ShowBestAtStart(DataManager.GetBest(Hard));
        _views?.Clear();
        Screen.ShowLevel(_level, 0);
        var rate = _round?.TickRateMillis ?? LevelRules.TickRateMillis(difficulty);
        // Each round has a generator of its own, seeded from the engine's: its seed is all a replay needs of it.
        var header = new ReplayHeader(ReplayVersion.Current, ReplayCodec.RulesVersion, false, Hard, TarvoExecute.Instance.Level, _level,
            difficulty, width, height, Array.ConvertAll(viruses, t => t.Color), Array.ConvertAll(halves, t => t.Color),
            Engine.Random.Range(int.MinValue, int.MaxValue), Now, points, rate);
        BeginRound(ReplayPlayer.NewRound(header), new RoundRecording(header));
    }

    // The round's views start empty; its viruses go on one a step, and play starts 2 s after the last.
    private void BeginRound(Round round, RoundRecording recording)
    {
        _round = round;
        _recording = recording;
        LastReplayPath = null;
        _kept = false;
        _endedAtStep = -1;
        _views = new RoundViews(this, width, height);
        _owed = 0;
        _presses = RoundInput.None;
        _madeAtFrame = Engine.Clock.FrameCount;
        round.Begin(Now);
        Show();
    }

    /// <summary>
    /// Sets up the round after the end panel: after a win the next level, the score kept and the run state
    /// moved on; after a loss the same level from 0 points. False when the round had not ended.
    /// </summary>
    public bool StartNextRound()
    {
        if (gameWon && !IsPractice)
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

    // ---- Replays ----

    /// <summary>Shows a recorded round from its start on this board, its steps taken from the recording.</summary>
    public void Watch(RoundRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        _views?.Clear();
        _replay = new ReplayPlayer(recording);
        _round = _replay.Round;
        _recording = null;
        _kept = true;
        _level = recording.Header.VirusLevel;
        _views = new RoundViews(this, width, height);
        _owed = 0;
        _madeAtFrame = Engine.Clock.FrameCount;
        Screen.ShowBestAtStart(DataManager.GetBest(recording.Header.Mode));
        Screen.ShowLevel(_level, 0);
        ShowHud(_round);
        Show();
    }

    /// <summary>
    /// Goes to step <paramref name="step"/> of the replay: forwards from here, backwards by playing it again from its
    /// start, silently; the views follow every step on the way.
    /// </summary>
    public void SeekReplay(int step)
    {
        if (_replay is not { } replay) return;
        step = Math.Clamp(step, 0, replay.TotalSteps);
        _seeking = true;
        try
        {
            if (step < replay.StepsDone)
            {
                _views?.Clear();
                replay = _replay = new ReplayPlayer(replay.Recording);
                _round = replay.Round;
                _views = new RoundViews(this, width, height);
                Show();
            }
            while (replay.StepsDone < step && replay.StepOnce()) Show();
            ShowHud(replay.Round);
        }
        finally
        {
            _seeking = false;
        }
        _owed = 0;
    }

    /// <summary>
    /// Play on from here: the replay's round, as it stands, becomes a live one under the player's control; it is
    /// recorded from the round's start (the replay's steps so far, then the player's), marked practice.
    /// </summary>
    public void PlayOn()
    {
        if (_replay is not { } replay || replay.Round.Ended) return;
        var header = replay.Recording.Header with { Practice = true, GameVersion = ReplayVersion.Current };
        _recording = replay.Recording.Prefix(replay.StepsDone, header);
        _replay = null;
        _kept = false;
        _owed = 0;
        _presses = RoundInput.None;
        ReplaySpeed = 1;
        ReplayPaused = false;
    }

    private void ShowHud(Round round)
    {
        Screen.ShowScore(round.Score);
        Screen.ShowVirusesLeft(round.VirusesLeft);
        Screen.ShowClock(GameScreenController.ClockText(round.TotalTime));
    }

    private void StepReplay(ReplayPlayer replay)
    {
        if (ReplayPaused) return;
        if (Engine.Clock.FrameCount != _madeAtFrame) _owed += Engine.Clock.DeltaTime * ReplaySpeed;
        while (_owed >= ReplayPlayer.StepSeconds && _replay == replay)
        {
            _owed -= ReplayPlayer.StepSeconds;
            if (!replay.StepOnce())
            {
                _owed = 0;
                ReplayPaused = true;
                break;
            }
            Show();
        }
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
        if (!_kept) _recording?.AddMove(move);
        ReplayInput.Apply(_round, move);
        Show();
    }

    // The keys and the pad, as bound, go into the round's steps; under the pause panel they walk its menu instead.
    protected override void Update()
    {
        if (_replay is { } replay)
        {
            StepReplay(replay);
            return;
        }
        if (_round is not { } round) return;
        var keys = Screen.panelPause is { ActiveSelf: true } ? RoundInput.None : KeyMoves.Read(Engine.Input, PlayerSettings.For(Engine).Bindings);
        var input = ReplayInput.Or(_presses, keys);
        if (Engine.Clock.FrameCount != _madeAtFrame) _owed += Engine.Clock.DeltaTime;
        var stepped = false;
        while (_owed >= ReplayPlayer.StepSeconds && _round == round)
        {
            _owed -= ReplayPlayer.StepSeconds;
            // Past the longest round a replay file holds, the recording stops: the replay ends there.
            if (!_kept && _recording is { Steps: < ReplayCodec.MaxSteps } recording) recording.AddStep(input);
            round.Advance(input, ReplayPlayer.StepSeconds);
            input = ReplayInput.HeldOnly(input);
            stepped = true;
            Show();
            if (_endedAtStep >= 0 && _recording is { } r && r.Steps >= _endedAtStep + StepsAfterEnd) KeepReplay(round, _keepEnded);
        }
        _presses = stepped ? RoundInput.None : ReplayInput.Or(_presses, ReplayInput.PressesOnly(keys));
        Show();
    }

    /// <summary>Shows what the round did since the last look: views made, moved and gone, HUD, sound, outcome.</summary>
    public void Show()
    {
        if (_round is not { } round || _views is not { } views) return;
        var events = round.Events;
        var placed = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is RoundEventKind.VirusPlaced or RoundEventKind.SetupDone) placed = true;
            if (e.Kind == RoundEventKind.SetupDone && round.VirusesToPlace > 0)
                Debug.LogWarning($"Virus placement stopped with {round.VirusesLeft} viruses placed and {round.VirusesToPlace} left: no free cell takes any colour");
            if (!views.Show(round, e)) ShowOutcome(round, e);
        }
        round.ClearEvents();
        views.Sync(round);
        if (placed) Screen.ShowVirusesLeft(round.VirusesLeft);
    }

    // A replay, or a round played on from one: the same views, HUD and sounds, and nothing stored or sent; a practice
    // round's end shows its panel (and keeps its replay) as any round's does.
    private void ShowWatched(Round round, RoundEvent e, bool quiet)
    {
        var sound = SoundManager.Instance;
        switch (e.Kind)
        {
            case RoundEventKind.Settled:
                if (!quiet) sound.PlaySound(SoundEffects.MoveFast);
                Views.Settle();
                break;
            case RoundEventKind.Burst:
                Screen.ShowScore(round.Score);
                if (!_seeking) Burst?.Invoke(Views.Of(e.Pieces!), e.Points, e.Chain);
                break;
            case RoundEventKind.Cleared:
                if (e.Piece!.IsVirus)
                {
                    if (!quiet) sound.PlaySound(SoundEffects.Burst);
                    Screen.ShowVirusesLeft(e.VirusesLeft);
                }
                Views.Destroy(e.Piece);
                break;
            case RoundEventKind.Clock:
                Screen.ShowClock(GameScreenController.ClockText(round.TotalTime));
                break;
            case RoundEventKind.Won:
                if (!quiet) sound.PlaySound(SoundEffects.Win);
                if (_replay is not null) break;
                EndRecording(keep: false);
                Won?.Invoke();
                break;
            case RoundEventKind.Lost:
                if (!quiet) sound.PlaySound(SoundEffects.GameOver);
                if (_replay is not null) break;
                EndRecording(keep: false);
                Lost?.Invoke();
                break;
        }
    }

    // The recording goes on for the end panel's delay (the clock's last step falls in it), then is kept.
    private void EndRecording(bool keep)
    {
        if (_recording is null || _endedAtStep >= 0) return;
        _endedAtStep = _recording.Steps;
        _keepEnded = keep;
    }

    // The round's replay goes to the data folder once, when it ends or is left; a failed write costs only the replay.
    private void KeepReplay(Round round, bool keep)
    {
        if (_kept || _recording is not { } recording || recording.Steps == 0) return;
        _kept = true;
        recording.Finish();
        LastRecording = recording;
        if (Engine.DataPath is not { } data) return;
        try
        {
            LastReplayPath = new ReplayStore(data).Save(recording, ReplayStore.Of(recording.Header, round, DateTime.UtcNow, keep));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The round's replay could not be kept: " + ex.Message);
        }
    }

    // A round left before its end is kept as "left".
    protected override void OnDestroy()
    {
        if (_round is { } round && _replay is null) KeepReplay(round, _keepEnded && round.Ended);
    }

    private void ShowOutcome(Round round, RoundEvent e)
    {
        var sound = SoundManager.Instance;
        var quiet = Quiet;
        if (_replay is not null || IsPractice)
        {
            ShowWatched(round, e, quiet);
            return;
        }
        switch (e.Kind)
        {
            case RoundEventKind.Settled:
                sound.PlaySound(SoundEffects.MoveFast);
                Views.Settle();
                break;
            case RoundEventKind.Burst:
                Screen.ShowScoreAndBest(round.Score, Hard);
                Burst?.Invoke(Views.Of(e.Pieces!), e.Points, e.Chain);
                break;
            case RoundEventKind.Cleared:
                if (e.Piece!.IsVirus)
                {
                    sound.PlaySound(SoundEffects.Burst);
                    Screen.ShowVirusesLeft(e.VirusesLeft);
                }
                Views.Destroy(e.Piece);
                break;
            case RoundEventKind.Clock:
                Screen.ShowClock(GameScreenController.ClockText(round.TotalTime));
                break;
            case RoundEventKind.Won:
                sound.PlaySound(SoundEffects.Win);
                Hooks?.OnWinOutcome(round.Level, round.TotalTime);
                var firstWin = DataManager.GetLevelUnlock(Hard) <= round.Level;
                LevelProgress.StoreWin(round.Level, Hard);
                EndRecording(keep: firstWin || Screen.IsNewBest);
                Won?.Invoke();
                break;
            case RoundEventKind.Lost:
                sound.PlaySound(SoundEffects.GameOver);
                EndRecording(keep: Screen.IsNewBest);
                Lost?.Invoke();
                break;
        }
    }
}
