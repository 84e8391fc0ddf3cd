using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices.Ads;
using TarvoGame;

namespace Pillfall.Game.Ads;

/// <summary>
/// What the game screen asks of the leaderboard, the promotion tile and the ads at fixed moments of its
/// round flow. It sits on the board controller's object: while that object is enabled the banner is
/// hidden, and when the scene is left the banner comes back as the screens last wanted it. The other
/// moments are one call each from the controller's handlers, in the place their names say.
/// </summary>
public sealed class GameScreenHooks : Component
{
    /// <summary>The pause and end panels' promotion tile.</summary>
    public AdsOther? otherAds;

    private AdScheduler Ads => Engine.Game().Ads;

    protected override void OnEnable() => Ads.DisableAds();

    protected override void OnDisable() => Ads.EnableAds();

    // ---- The three operations ----

    /// <summary>
    /// Writes a won level into the player's own record and hands it to the leaderboard, for the mode that
    /// was played, and only when it beats what the record holds: a replay never lowers the best.
    /// </summary>
    public void SendScore(int level, float time)
    {
        if (DataManager.GetMeLeader() is null) return;
        var services = Engine.Game();
        if (ModeOf(services.RunState.Hard) is not { } mode)
        {
            Debug.Log("No result upload: no mode was chosen");
            return;
        }
        // The mode played goes with the result; the mode chosen for the leaderboard stays as it is.
        services.Results.SendWonLevel(level, time, mode);
    }

    /// <summary>The mode of a stored mode number: 1 easy, 2 hard, 3 hardest; none for 0 (no mode chosen yet).</summary>
    public static TYPE_MODE? ModeOf(int hard) => hard switch
    {
        1 => TYPE_MODE.EASY,
        2 => TYPE_MODE.HARD,
        3 => TYPE_MODE.HARDEST,
        _ => null,
    };

    /// <summary>Shows the tile with a random sibling app (and loads its icon), or hides it; with no apps the tile is left alone.</summary>
    public void DisplayAdsOther(bool isShown)
    {
        var apps = Engine.Game().RunState.listApp;
        if (apps.Count == 0) return;
        var index = Engine.Random.Range(0, apps.Count);
        if (otherAds is not { Exists: true } tile) return;
        tile.GameObject.SetActive(isShown);
        tile.SetApp(apps[index]);
        if (isShown) tile.LoadImageAds();
    }

    /// <summary>Opens the game's own store page.</summary>
    public void AdsOtherClick()
    {
        Engine.Game().Sound.PlaySound("click");
        StoreLink.Open(TarvoConfigs.APP_ID);
    }

    // ---- The moments of the round flow ----

    /// <summary>Win outcome: right after <c>gameRunning</c> := false and <c>gameWon</c> := true, before the unlock.</summary>
    public void OnWinOutcome(int currentLevel, float totalTime) => SendScore(currentLevel, totalTime);

    /// <summary>Win or loss panel: right after <c>panelStatus</c> is shown (its texts may be set before or after).</summary>
    public void OnEndPanelShown()
    {
        DisplayAdsOther(true);
        Ads.ShowBannerRect();
        if (Ads.GetAdsOver() > 0) Ads.ShowInter();
    }

    /// <summary>"Next" or "Retry" (<c>ProcessWinAndLost</c>): right after <c>panelStatus</c> is hidden.</summary>
    public void OnNextOrRetry()
    {
        DisplayAdsOther(false);
        Ads.DisableAds();
        // No second interstitial when the end panel has just asked for one.
        if (Ads.GetAdsReplay() > 0 && Ads.GetAdsOver() <= 0) Ads.ShowInter();
    }

    /// <summary><c>PauseClick</c>: after the music is paused, before <c>panelPause</c> is shown.</summary>
    public void OnPauseClicked()
    {
        if (Ads.GetAdsPause() > 0) Ads.ShowInter();
    }

    /// <summary><c>PauseClick</c>: right after <c>panelPause</c> is shown, before the time scale goes to 0.</summary>
    public void OnPausePanelShown()
    {
        DisplayAdsOther(true);
        Ads.ShowBannerRect();
    }

    /// <summary><c>ResumeClick</c> and <c>PauseReplayClick</c>: right after <c>panelPause</c> is hidden.</summary>
    public void OnPausePanelHidden()
    {
        DisplayAdsOther(false);
        Ads.DisableAds();
    }

    /// <summary><c>PauseReplayClick</c>: right after the load of "GameScene" is asked for.</summary>
    public void OnReplayLoading()
    {
        if (Ads.GetAdsReplay() > 0) Ads.ShowInter();
    }

    /// <summary><c>HomeClick</c>: right after <c>panelPause</c> is hidden, before "HomeScene" is loaded.</summary>
    public void OnHome()
    {
        DisplayAdsOther(false);
        Ads.ShowBanner();
    }
}
