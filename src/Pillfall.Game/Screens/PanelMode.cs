using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices.Analytics;
using TarvoGame;

namespace Pillfall.Game.Screens;

/// <summary>
/// The mode panel: names the chosen mode, shows its best player and the promotion tiles, and has its own
/// play, leaderboard and close buttons. Play turns the mode into the speed and the stored mode number
/// and opens the level list, or the game straight away while only level 1 is open.
/// </summary>
public sealed class PanelMode : TarvoSingleton<PanelMode>
{
    public const string LevelScene = "LevelScene";
    public const string GameScene = "GameScene";

    public SceneObject? textMode;
    public SceneObject? modePanel;
    public SceneObject? leaderPanel;
    public SceneObject? playerTop;
    public SceneObject? countryTop;
    public AdsOther[] adsOther = [];
    public bool isLoading;

    /// <summary>The window's grow-in, stopped when the panel closes or opens again.</summary>
    public Tween? growTween;

    private int _query;
    private LeaderManager? _boundLeader;

    /// <summary>The app each promotion tile was given last, by tile.</summary>
    public IReadOnlyList<TarvoApp?> TileApps => adsOther.Select(t => t.appCap).ToArray();

    private LeaderManager? Leader => leaderPanel?.GetComponent<LeaderManager>();

    /// <summary>The best player last handed to the tiles, until the panel closes.</summary>
    public LeaderConfig? ShownTop { get; private set; }

    /// <summary>The mode whose best player the panel waits for or shows.</summary>
    public TYPE_MODE? OpenMode { get; private set; }

    public static string Title(TYPE_MODE mode) => mode switch
    {
        TYPE_MODE.EASY => "EASY MODE",
        TYPE_MODE.HARD => "HARD MODE",
        _ => "HARDEST MODE",
    };

    /// <summary>The speed and stored mode number a mode plays with.</summary>
    public static (Difficulty Difficulty, int Hard) Map(TYPE_MODE mode) => mode switch
    {
        TYPE_MODE.EASY => (Difficulty.LOW, 1),
        TYPE_MODE.HARD => (Difficulty.MID, 2),
        _ => (Difficulty.HI, 3),
    };

    public void LoadData()
    {
        var mode = GameFirebaseConfig.TypeMode;
        if (textMode?.GetComponent<Label>() is { } title) title.Text = Title(mode);
        DisplayOtherAds(true);
        leaderPanel?.SetActive(false);
        modePanel?.SetActive(true);
        isLoading = true;
        OpenMode = mode;
        // Each query is numbered: a reply to one that a later open or a close overtook is dropped, so
        // one mode's best player never shows (or is kept) under another's title.
        var query = ++_query;
        void Reply(int result, LeaderConfig? top)
        {
            if (query != _query || !Exists)
            {
                Debug.Log($"[PanelMode] dropped the best player of {mode}: the panel has moved on");
                return;
            }
            ProcessPlayerTop(result > 0 && top is not null ? 1 : 0, top);
        }
        // Asked again on every open, so a record written since (by anyone) shows; the answer is kept under
        // the mode asked about, whatever is chosen by the time it comes.
        GameFirebaseConfig.Instance.GetRankTop(mode, Reply);
    }

    public void DisplayOtherAds(bool isShown) => AdsOtherRow.DisplayOtherAds(adsOther, isShown);

    public void ProcessPlayerTop(int error, LeaderConfig? leaderItem)
    {
        isLoading = false;
        if (error <= 0 || leaderItem is null) return;
        ShownTop = leaderItem;
        playerTop?.GetComponent<PlayerItem>()?.UpdatePlayer(leaderItem);
        countryTop?.GetComponent<CountryItem>()?.UpdateCountry(leaderItem.CountryCode);
    }

    public void PlayClick()
    {
        var mode = GameFirebaseConfig.TypeMode;
        var (difficulty, hard) = Map(mode);
        StateHolder.difficulty = difficulty;
        var unlocked = LevelManager.ClampUnlocked(DataManager.GetLevelUnlock(hard));
        var run = TarvoExecute.Instance;
        run.LevelUnLock = unlocked;
        run.Level = unlocked;
        run.Hard = hard;
        AnalyticsClient.For(Engine).LogEvent("play_mode", mode.ToString());
        Debug.Log($"Playing {mode} mode at {difficulty}, level {unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        Engine.Scenes.LoadScene(unlocked >= 2 ? LevelScene : GameScene);
    }

    /// <summary>Opens the leaderboard window: it grows in, then fills itself for the chosen mode.</summary>
    public void HighScoreClick()
    {
        if (Leader is not { } leader) return;
        if (!ReferenceEquals(_boundLeader, leader))
        {
            // However the window closes (its own button, Escape, this panel), the rectangle banner comes back.
            leader.Closed += OnLeaderClosed;
            _boundLeader = leader;
        }
        leader.Open();
        TarvoAdsManager.Instance.DisableAds();
    }

    /// <summary>Closes the leaderboard window back to the panel (Escape, or its own close button).</summary>
    public void CloseLeader()
    {
        if (leaderPanel is null || !leaderPanel.ActiveSelf) return;
        Leader?.CloseLeaderBoard();
    }

    private void OnLeaderClosed()
    {
        if (Exists && GameObject.ActiveInHierarchy) TarvoAdsManager.Instance.ShowBannerRect();
    }

    public bool IsLeaderOpen => leaderPanel is { ActiveInHierarchy: true };

    protected override void OnDestroy()
    {
        if (_boundLeader is not null) _boundLeader.Closed -= OnLeaderClosed;
        _boundLeader = null;
    }

    public void HomeClick()
    {
        // Closing stops the grow-in, so its completion never fills or re-shows a closed panel.
        growTween?.Kill();
        growTween = null;
        _query++;
        isLoading = false;
        OpenMode = null;
        ShownTop = null;
        DisplayOtherAds(false);
        playerTop?.GetComponent<PlayerItem>()?.ResetData();
        countryTop?.GetComponent<CountryItem>()?.ResetData();
        GameObject.SetActive(false);
    }
}
