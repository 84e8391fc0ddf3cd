using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Platform.Analytics;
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
    public SceneObject[] adsOther = [];
    public bool isLoading;

    /// <summary>The window's grow-in, stopped when the panel closes or opens again.</summary>
    public Tween? growTween;

    private Tween? _leaderTween;
    private int _query;
    private TarvoApp?[] _tileApps = [];

    /// <summary>The app each promotion tile was given last, by tile.</summary>
    public IReadOnlyList<TarvoApp?> TileApps => _tileApps;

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
        _leaderTween?.Kill();
        leaderPanel?.SetActive(false);
        modePanel?.SetActive(true);
        isLoading = true;
        OpenMode = mode;
        // Each query is numbered: a reply to one that a later open or a close overtook is dropped, so
        // one mode's best player never shows (or is kept) under another's title.
        var query = ++_query;
        void Reply(int result, List<LeaderConfig>? ranked)
        {
            if (query != _query || !Exists)
            {
                Debug.Log($"[PanelMode] dropped the best player of {mode}: the panel has moved on");
                return;
            }
            var ok = result > 0 && ranked is { Count: > 0 };
            ProcessPlayerTop(ok ? 1 : 0, ok ? ranked![0] : null);
        }
        // The ranking for the mode asked about, kept under that mode, whatever is chosen by the time it comes.
        var config = GameFirebaseConfig.Instance;
        switch (mode)
        {
            case TYPE_MODE.EASY: config.GetHighRankAllEasy(Reply); break;
            case TYPE_MODE.HARD: config.GetHighRankAllHard(Reply); break;
            default: config.GetHighRankAllHardest(Reply); break;
        }
    }

    public void DisplayOtherAds(bool isShown)
    {
        var apps = TarvoExecute.Instance.listApp;
        var n = apps.Count;
        if (n > 0)
        {
            if (_tileApps.Length != adsOther.Length) _tileApps = new TarvoApp?[adsOther.Length];
            var index = Engine.Random.Range(0, n);
            for (var i = 0; i < adsOther.Length; i++)
            {
                var tile = adsOther[i];
                tile.SetActive(isShown);
                if (index >= apps.Count) index = 0;
                var app = apps[index];
                _tileApps[i] = app;
                HomeServices.SetApp(tile, app);
                if (isShown) HomeServices.LoadImageAds(tile);
                index++;
            }
        }
        if (isShown) HomeServices.ShowBannerRect();
        else HomeServices.ShowBanner();
    }

    public void ProcessPlayerTop(int error, LeaderConfig? leaderItem)
    {
        isLoading = false;
        if (error <= 0 || leaderItem is null) return;
        ShownTop = leaderItem;
        if (playerTop is not null) HomeServices.UpdatePlayer(playerTop, leaderItem);
        if (countryTop is not null) HomeServices.UpdateCountry(countryTop, leaderItem.CountryCode);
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

    public void HighScoreClick()
    {
        if (leaderPanel is null) return;
        if (!leaderPanel.ActiveSelf) leaderPanel.Transform.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        leaderPanel.SetActive(true);
        HomeServices.DisableAds();
        _leaderTween?.Kill();
        var panel = leaderPanel;
        _leaderTween = leaderPanel.Transform.TweenScale(System.Numerics.Vector3.One, 0.25f).OnComplete(() => HomeServices.StartLeader(panel));
    }

    /// <summary>Closes the leaderboard window back to the panel (Escape, or its own close button).</summary>
    public void CloseLeader()
    {
        _leaderTween?.Kill();
        _leaderTween = null;
        if (leaderPanel is null || !leaderPanel.ActiveSelf) return;
        leaderPanel.SetActive(false);
        HomeServices.ShowBannerRect();
    }

    public bool IsLeaderOpen => leaderPanel is { ActiveInHierarchy: true };

    public void HomeClick()
    {
        // Closing stops the grow-in, so its completion never fills or re-shows a closed panel.
        growTween?.Kill();
        growTween = null;
        _leaderTween?.Kill();
        _leaderTween = null;
        _query++;
        isLoading = false;
        OpenMode = null;
        ShownTop = null;
        DisplayOtherAds(false);
        if (playerTop is not null) HomeServices.ResetPlayer(playerTop);
        if (countryTop is not null) HomeServices.ResetCountry(countryTop);
        GameObject.SetActive(false);
    }
}
