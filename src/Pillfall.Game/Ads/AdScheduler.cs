using Pillfall.Engine.Audio;
using Pillfall.Engine.Hosting;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Ads;

/// <summary>
/// When, where and from which network ads show, kept once per running game: the screens' ad manager
/// components come and go with their scenes, but the rotation counters, the banner and its two flags, the
/// loaded ads and their handlers stay, so a scene load neither skips the time gap nor registers a handler
/// twice. Every operation runs on the main thread; the clients deliver their events there too.
/// </summary>
public sealed class AdScheduler
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string TestKeyword = "game";
    public const float NoBannerHeight = 100f;

    private readonly AdCycle _inter = new();
    private readonly AdCycle _reward = new();
    private readonly List<AudioSource> _pausedMusic = new();
    private EngineContext? _engine;
    private IRunState? _numbers;
    private IAdTimers? _timers;
    private bool _initialised;

    public static AdScheduler For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = engine.Local<AdScheduler>();
        s._engine ??= engine;
        return s;
    }

    public static AdScheduler Current => For(EngineContext.Current);

    public IBannerView? bannerRectView { get; private set; }
    public IInterstitialAd? interstitialAM { get; private set; }
    public IRewardBasedVideoAd? rewardBasedVideoAM { get; private set; }
    public bool beRewardedAM { get; private set; }
    public bool isSetuped { get; private set; }
    public int typeAds { get; private set; } = TarvoConstant.AdsType.ADMOB;
    public bool isBannerRect { get; private set; }
    public bool isShowBanner { get; private set; } = true;

    public int currentAds
    {
        get => _inter.Position;
        set => _inter.Position = value;
    }

    public int currentReward
    {
        get => _reward.Position;
        set => _reward.Position = value;
    }

    /// <summary>The ad numbers and the gap timers: the run state, unless a test hands in others.</summary>
    public void UseRunState(IRunState numbers, IAdTimers timers)
    {
        _numbers = numbers ?? throw new ArgumentNullException(nameof(numbers));
        _timers = timers ?? throw new ArgumentNullException(nameof(timers));
    }

    private IRunState Numbers => _numbers ?? TarvoExecute.Instance;
    private IAdTimers Timers => _timers ?? TarvoExecute.Instance;
    private IAdmobClient Admob => AdClients.For(_engine!).Admob;
    private IKestoClient Kesto => AdClients.For(_engine!).Kesto;

    // ---- Start-up ----

    /// <summary>The manager's first frame (or the first ask, on a screen without one): start both networks, once per running game.</summary>
    public void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        Admob.Initialize(TarvoConfigs.ADMOB_ID);
        if (Kesto.IsSupported && !Kesto.IsInitialized) Kesto.Initialize(TarvoConfigs.gameId, true);
    }

    public void setup()
    {
        Initialise();
        if (isSetuped) return;
        isSetuped = true;
        Admob.SetMediationConsent(true);
        var video = Admob.RewardBasedVideo;
        rewardBasedVideoAM = video;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdOpening += HandleAdOpening;
        video.LoadAd(createAdRequest(), TarvoConfigs.ADMOB_REWARD);
        RequestBannerRectAM();
        RequestInterstitalAM();
    }

    public AdRequest createAdRequest()
    {
        var builder = new AdRequest.Builder()
            .AddTestDevice(AdRequest.TestDeviceSimulator)
            .AddKeyword(TestKeyword);
        if (TarvoConfigs.TEST_DEVICE_ID is { Length: > 0 } device) builder.AddTestDevice(device);
        return builder.TagForChildDirectedTreatment(false).Build();
    }

    public void RequestBannerRectAM()
    {
        bannerRectView?.Destroy();
        var banner = Admob.CreateBanner(TarvoConfigs.ADMOB_BANNER, AdSize.MediumRectangle, AdPosition.Bottom);
        bannerRectView = banner;
        banner.OnAdLoaded += () =>
        {
            if (!ReferenceEquals(banner, bannerRectView)) return;
            if (isBannerRect && isShowBanner) banner.Show();
            else banner.Hide();
        };
        banner.LoadAd(createAdRequest());
    }

    public void RequestInterstitalAM()
    {
        interstitialAM?.Destroy();
        var inter = Admob.CreateInterstitial(TarvoConfigs.ADMOB_INTER);
        interstitialAM = inter;
        inter.OnAdOpening += HandleAdOpening;
        inter.OnAdClosed += HandleInterstitialClosed;
        inter.LoadAd(createAdRequest());
    }

    // ---- Queries ----

    public int GetAdsPause() => Numbers.adsPause;
    public int GetAdsOver() => Numbers.adsOver;
    public int GetAdsReplay() => Numbers.adsReplay;

    public float CalculateBannerRectHeight() => bannerRectView?.GetHeightInPixels() ?? NoBannerHeight;

    public bool CheckHasReward() => rewardBasedVideoAM?.IsLoaded() == true || Kesto.IsReady(RewardedPlacement);

    // ---- Banner ----

    public void ShowBannerRect()
    {
        isBannerRect = true;
        isShowBanner = true;
        bannerRectView?.Show();
    }

    /// <summary>Plain-banner mode: the game has no plain banner, so the rectangle goes away.</summary>
    public void ShowBanner()
    {
        isBannerRect = false;
        isShowBanner = true;
        bannerRectView?.Hide();
    }

    public void EnableAds()
    {
        isShowBanner = true;
        if (isBannerRect) bannerRectView?.Show();
        else bannerRectView?.Hide();
    }

    public void DisableAds()
    {
        isShowBanner = false;
        bannerRectView?.Hide();
    }

    /// <summary>Destroys the banner for good: no new one is asked for.</summary>
    public void HideBanner()
    {
        isShowBanner = false;
        bannerRectView?.Destroy();
        bannerRectView = null;
    }

    // ---- Interstitials ----

    public void ShowInter()
    {
        Initialise();
        var n = Numbers;
        var timers = Timers;
        var turn = _inter.Take(timers.TimeAds, n.Admob_Ads, n.Kesto_Ads, n.Time_Ads);
        if (turn == AdTurn.TooSoon) return;
        timers.TimeAds = 0;
        switch (turn)
        {
            case AdTurn.Admob:
                typeAds = TarvoConstant.AdsType.ADMOB;
                if (interstitialAM?.IsLoaded() == true)
                {
                    interstitialAM.Show();
                }
                else
                {
                    RequestInterstitalAM();
                    if (Kesto.IsReady()) Kesto.Show();
                }
                break;
            case AdTurn.Kesto:
                typeAds = TarvoConstant.AdsType.KESTO;
                if (Kesto.IsReady()) Kesto.Show();
                else if (interstitialAM?.IsLoaded() == true) interstitialAM.Show();
                else RequestInterstitalAM();
                break;
        }
    }

    // ---- Rewarded videos ----

    public void ShowVideoReward()
    {
        Initialise();
        var n = Numbers;
        var timers = Timers;
        var turn = _reward.Take(timers.TimeReward, n.Admob_Ads, n.Kesto_Ads, n.Time_Ads);
        if (turn == AdTurn.TooSoon) return;
        timers.TimeReward = 0;
        if (turn == AdTurn.Admob)
        {
            typeAds = TarvoConstant.AdsType.ADMOB;
            ShowRewardAdmob();
        }
        else if (turn == AdTurn.Kesto)
        {
            typeAds = TarvoConstant.AdsType.KESTO;
            ShowRewardKesto();
        }
    }

    public void ShowRewardAdmob()
    {
        if (rewardBasedVideoAM?.IsLoaded() == true)
        {
            beRewardedAM = false;
            rewardBasedVideoAM.Show();
            return;
        }
        (rewardBasedVideoAM ?? Admob.RewardBasedVideo).LoadAd(createAdRequest(), TarvoConfigs.ADMOB_REWARD);
        if (typeAds == TarvoConstant.AdsType.ADMOB) ShowRewardKesto();
    }

    public void ShowRewardKesto()
    {
        if (Kesto.IsReady(RewardedPlacement)) Kesto.Show(RewardedPlacement, HandleShowResult);
    }

    /// <summary>The second network's result: a failure on its own turn hands over to the first network.</summary>
    public void HandleShowResult(ShowResult result)
    {
        if (result == ShowResult.Failed && typeAds == TarvoConstant.AdsType.KESTO) ShowRewardAdmob();
    }

    // ---- Client events ----

    private void HandleAdOpening()
    {
        var sound = SoundManager.Instance;
        if (!sound.IsMusicOn) return;
        // Only what is playing now is paused, so the close brings back only that (never music that a
        // pause panel had stopped before the ad opened).
        foreach (var source in sound.musicList)
        {
            if (!source.Exists || !source.IsPlaying) continue;
            source.Pause();
            if (!_pausedMusic.Contains(source)) _pausedMusic.Add(source);
        }
    }

    private void HandleInterstitialClosed()
    {
        RequestInterstitalAM();
        ResumePausedMusic();
    }

    private void HandleRewardBasedVideoRewarded(AdReward reward) => beRewardedAM = true;

    private void HandleRewardBasedVideoClosed()
    {
        beRewardedAM = false;
        (rewardBasedVideoAM ?? Admob.RewardBasedVideo).LoadAd(createAdRequest(), TarvoConfigs.ADMOB_REWARD);
        ResumePausedMusic();
    }

    private void ResumePausedMusic()
    {
        var paused = _pausedMusic.ToArray();
        _pausedMusic.Clear();
        if (!SoundManager.Instance.IsMusicOn) return;
        foreach (var source in paused)
            if (source.Exists) source.UnPause();
    }
}
