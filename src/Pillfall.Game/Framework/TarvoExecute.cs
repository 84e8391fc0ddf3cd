using System.Globalization;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.UI;
using Pillfall.Game.Data;

namespace TarvoGame;

/// <summary>
/// The run state the screens share while the app runs: chosen and unlocked level, mode number, ad timers,
/// country and the ad numbers of the remote configuration. Made once, kept across every scene load; none
/// of it is stored on the device by this object, so every run starts from the creation values.
/// </summary>
public sealed class TarvoExecute : TarvoSingleton<TarvoExecute>, IRunState, IAdTimers
{
    public int Level { get; set; }
    public int LevelUnLock { get; set; }
    public int Hard { get; set; }
    public float TimeAds { get; set; }
    public float TimeReward { get; set; }
    public string? CountyCode { get; set; }
    public int Admob_Ads { get; set; } = 2;
    public int Kesto_Ads { get; set; }
    public int adsPause { get; set; }
    public int adsOver { get; set; }
    public int adsReplay { get; set; } = 1;
    public int Time_Ads { get; set; } = 30;
    public List<TarvoApp> listApp { get; set; } = new();

    public Canvas? loading;

    protected override void Awake()
    {
        listApp = new List<TarvoApp>();
        StartSocialClient();
        Hard = 0;
        Level = LevelUnLock = DataManager.GetLevelUnlock(0);
        TimeAds = TimeReward = 0;
        Engine.Clock.TargetFrameRate = 60;
        StartOnlineLookups();

        // Kept from the moment it exists: a value set in the frame it was made, just before a scene
        // switch, must reach the next scene.
        GameObject.DontDestroyOnLoad();
        Engine.Lifetime.Quitting += OnQuitting;
    }

    // Right after the app list is made: start the social-network client (or send its activation
    // event when it is already running).
    private void StartSocialClient() => RemoteConfigStartup.StartSocialClient(Engine);

    // After the frame rate is set: the country lookup, then the request for the "Config" node. Both
    // answers come back to this object, which outlives the scene that made it.
    private void StartOnlineLookups()
    {
        RemoteConfigStartup.StartCountryLookup(this);
        RemoteConfigStartup.RequestConfig(this);
    }

    public void ProcessData(int errorData, string data) => RemoteConfig.ProcessData(this, errorData, data);

    public void processDefault() => RemoteConfig.processDefault(this);

    public void GetCountryCode() => CountryLookup.GetCountryCode(this, this);

    protected override void Start()
    {
        loading = GameObject.GetComponentInChildren<Canvas>(includeInactive: true);
        loading?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        TimeAds += dt;
        TimeReward += dt;
    }

    public void ShowLoading(bool isShown) => loading?.GameObject.SetActive(isShown);

    protected override void OnDestroy() => Engine.Lifetime.Quitting -= OnQuitting;

    private void OnQuitting() =>
        Debug.Log("Application ending after " + ((float)Engine.Clock.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture) + " seconds");
}
