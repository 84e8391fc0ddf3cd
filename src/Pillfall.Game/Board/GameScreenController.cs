using System.Globalization;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using Pillfall.Game.Scenes;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Board;

/// <summary>
/// The game screen's handlers: the pause button and the pause panel (resume, replay, home) and the end panel
/// shown after the board wins or loses a round. The result upload, promotion tile and ads run at fixed steps
/// inside these handlers, so they are called there directly; anything else attaches to the events here.
/// </summary>
public sealed class GameScreenController : Component
{
    public const string WinTitle = "GAME WIN";
    public const string WinButton = "Next";
    public const string LossTitle = "GAME OVER";
    public const string LossButton = "Retry";
    public const string NewBest = "NEW BEST";
    public const string ScoreCaption = "SCORE";
    public const string TimeCaption = "TIME";

    /// <summary>Seconds between the round's end and its panel.</summary>
    public const float EndPanelDelay = 0.5f;

    public GameManager? gameManager;

    // The HUD's values, the end panel and the pause panel, as the scene made them.
    public Label? textTop;
    public Label? textScore;
    public Label? textLevel;
    public Label? textClock;
    public Label? textVirus;
    public SceneObject? panelStatus;
    public Label? textStatus;
    public Label? textNext;
    public Label? textEndScore;
    public Label? textEndTime;
    public SceneObject? textNewBest;
    public SceneObject? panelPause;

    // The game screen's promotion tile; the game screen's hooks show and hide it.
    public AdsOther? otherAds;

    /// <summary>The board won or lost; the argument is true for a win. Raised at the outcome, before the panel.</summary>
    public event Action<bool>? RoundEnded;

    /// <summary>The end panel has just shown; true after a win.</summary>
    public event Action<bool>? EndPanelShown;

    /// <summary>The end panel's button set up the next round (true: the next level) or the same one again.</summary>
    public event Action<bool>? NextRoundStarted;

    public event Action? Paused;
    public event Action? Resumed;

    /// <summary>Raised just before the scene is left: for a replay of the level, or for the home screen.</summary>
    public event Action<string>? Leaving;

    private GameManager Board => gameManager ??= GetComponent<GameManager>()
        ?? throw new InvalidOperationException("the game screen needs the board controller on its object");

    private GameManager? _bound;

    // The result upload, the promotion tile and the ads, where the scene gave the board them.
    private GameScreenHooks? Hooks => GetComponent<GameScreenHooks>();

    // Bound as soon as the board is there: at wake-up, or at the first frame when the board came second.
    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        gameManager ??= GetComponent<GameManager>();
        if (_bound is not null || gameManager is null) return;
        _bound = gameManager;
        _bound.Won += OnWon;
        _bound.Lost += OnLost;
    }

    protected override void OnDestroy()
    {
        if (_bound is null) return;
        _bound.Won -= OnWon;
        _bound.Lost -= OnLost;
        _bound = null;
    }

    private void OnWon()
    {
        RoundEnded?.Invoke(true);
        After(EndPanelDelay, () => ShowEndPanel(true));
    }

    private void OnLost()
    {
        RoundEnded?.Invoke(false);
        After(EndPanelDelay, () => ShowEndPanel(false));
    }

    private void ShowEndPanel(bool won)
    {
        var board = Board;
        panelStatus?.SetActive(true);
        Hooks?.OnEndPanelShown();
        SetText(textStatus, won ? WinTitle : LossTitle);
        SetText(textNext, won ? WinButton : LossButton);
        SetText(textEndScore, ScoreCaption + " " + Decimal(board.score));
        SetText(textEndTime, TimeCaption + " " + ClockText(board.totalTime));
        textNewBest?.SetActive(IsNewBest);
        EndPanelShown?.Invoke(won);
    }

    /// <summary>The end panel's button: the next level after a win, the same level from 0 points after a loss.</summary>
    public void ProcessWinAndLost()
    {
        var board = Board;
        var won = board.gameWon;
        var next = board.StartNextRound();
        panelStatus?.SetActive(false);
        Hooks?.OnNextOrRetry();
        if (next) NextRoundStarted?.Invoke(won);
    }

    /// <summary>Stops game time: ticks, the clock, pill timing and hold repeats all stand still. No click.</summary>
    public void PauseClick()
    {
        var sound = SoundManager.Instance;
        if (sound.IsMusicOn) sound.PauseMusic(GameTheme.Name);
        Hooks?.OnPauseClicked();
        panelPause?.SetActive(true);
        Hooks?.OnPausePanelShown();
        Engine.Clock.TimeScale = 0;
        Paused?.Invoke();
    }

    public void ResumeClick()
    {
        Engine.Clock.TimeScale = 1;
        var sound = SoundManager.Instance;
        sound.PlaySound(SoundEffects.Click);
        panelPause?.SetActive(false);
        Hooks?.OnPausePanelHidden();
        if (sound.IsMusicOn) sound.ResumeMusic(GameTheme.Name);
        Resumed?.Invoke();
    }

    /// <summary>Plays the level again from scratch: the scene is loaded anew, so the score starts from 0.</summary>
    public void PauseReplayClick()
    {
        Engine.Clock.TimeScale = 1;
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        panelPause?.SetActive(false);
        var hooks = Hooks;
        hooks?.OnPausePanelHidden();
        Leave(GameScene.Name);
        hooks?.OnReplayLoading();
    }

    public void HomeClick()
    {
        SoundManager.Instance.PlaySound(SoundEffects.Click);
        Engine.Clock.TimeScale = 1;
        panelPause?.SetActive(false);
        Hooks?.OnHome();
        Leave(HomeScene.Name);
    }

    /// <summary>Whether the pause panel is open (or, without one, game time stands still).</summary>
    public bool IsPaused => panelPause?.ActiveSelf ?? Engine.Clock.TimeScale == 0;

    private void Leave(string scene)
    {
        Leaving?.Invoke(scene);
        Engine.Scenes.LoadScene(scene);
    }

    // ---- The HUD ----

    /// <summary>The best score when this round began, so the end panel can tell a new best.</summary>
    public int bestAtRoundStart { get; private set; }

    /// <summary>The best as the HUD shows it: the stored one, or this round's score once it beats that.</summary>
    public int highScore { get; private set; }

    /// <summary>Whether this round's score beats the best there was when it began.</summary>
    public bool IsNewBest => Board.score > 0 && Board.score > bestAtRoundStart;

    /// <summary>A round begins: the best as stored now, shown and kept to tell a new best by.</summary>
    public void ShowBestAtStart(int best)
    {
        highScore = bestAtRoundStart = best;
        ShowBest(best);
    }

    /// <summary>The score, and the best with it when the score beats it (stored at once, for this mode).</summary>
    public void ShowScoreAndBest(int score, int hard)
    {
        ShowScore(score);
        if (score <= highScore) return;
        highScore = score;
        ShowBest(score);
        DataManager.SetBest(score, hard);
    }

    public void ShowScore(int score) => SetText(textScore, Decimal(score));

    public void ShowBest(int best) => SetText(textTop, Decimal(best));

    public void ShowVirusesLeft(int viruses) => SetText(textVirus, Decimal(viruses));

    public void ShowLevel(int level, int viruses)
    {
        SetText(textLevel, Decimal(level));
        ShowVirusesLeft(viruses);
    }

    public void ShowClock(string text) => SetText(textClock, text);

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>The play clock as the screen shows it ("12.3s").</summary>
    public static string ClockText(float seconds) =>
        Math.Round((double)seconds, 2, MidpointRounding.ToEven).ToString("G15", CultureInfo.InvariantCulture) + "s";
}
