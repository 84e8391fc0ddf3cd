using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
using Pillfall.Game.Ads;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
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
        Screen.ShowBestAtStart(DataManager.GetBest(Hard));
        _views?.Clear();
        Screen.ShowLevel(_level, 0);
        var rate = _round?.TickRateMillis ?? LevelRules.TickRateMillis(difficulty);
        _round = new Round(Engine.Random, _level, difficulty, width, height, Array.ConvertAll(viruses, t => t.Color), Array.ConvertAll(halves, t => t.Color), points) { TickRateMillis = rate };
        _views = new RoundViews(this, width, height);
        StartRoutine(CreateViruses(_round));
    }

    private IEnumerator<Wait> CreateViruses(Round round)
    {
        while (round.SetupStep())
        {
            Show();
            Screen.ShowVirusesLeft(round.VirusesLeft);
            yield return Wait.NextFrame;
        }
        if (round.VirusesToPlace > 0)
            Debug.LogWarning($"Virus placement stopped with {round.VirusesLeft} viruses placed and {round.VirusesToPlace} left: no free cell takes any colour");
        Show();
        After(Round.StartDelay, () => StartGame(round));
    }

    private void StartGame(Round round)
    {
        round.Start(Now);
        StartRoutine(StartTime(round));
    }

    /// <summary>The play clock: one 0.1 s step after another while the round runs.</summary>
    private IEnumerator<Wait> StartTime(Round round)
    {
        while (round.Running)
        {
            yield return Wait.Seconds(Round.ClockStep);
            round.AdvanceClock();
            Show();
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
            _level = currentLevel + 1;
            SetupGame(score);
            return true;
        }
        if (!gameOver) return false;
        _level = currentLevel;
        Screen.ShowScore(0);
        SetupGame(0);
        return true;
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

    /// <summary>A move of the pill under control (a key, the pad or an on-screen control), at the engine's time.</summary>
    public void Move(Action<Round, float> move)
    {
        if (_round is null) return;
        move(_round, Now);
        Show();
    }

    protected override void Update()
    {
        if (_round is null) return;
        _round.Tick(Now);
        Show();
    }

    /// <summary>The play clock as the screen shows it ("12.3s").</summary>
    public static string ClockText(float seconds) =>
        Math.Round((double)seconds, 2, MidpointRounding.ToEven).ToString("G15", CultureInfo.InvariantCulture) + "s";

    /// <summary>Shows what the round did since the last look: views made, moved and gone, HUD, sound, outcome.</summary>
    public void Show()
    {
        if (_round is not { } round || _views is not { } views) return;
        var events = round.Events;
        for (var i = 0; i < events.Count; i++)
            if (!views.Show(round, events[i])) ShowOutcome(round, events[i]);
        round.ClearEvents();
        views.Sync(round);
    }

    private void ShowOutcome(Round round, RoundEvent e)
    {
        var sound = SoundManager.Instance;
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
                Screen.ShowClock(ClockText(round.TotalTime));
                break;
            case RoundEventKind.Won:
                sound.PlaySound(SoundEffects.Win);
                Hooks?.OnWinOutcome(round.Level, round.TotalTime);
                LevelProgress.StoreWin(round.Level, Hard);
                Won?.Invoke();
                break;
            case RoundEventKind.Lost:
                sound.PlaySound(SoundEffects.GameOver);
                Lost?.Invoke();
                break;
        }
    }
}
