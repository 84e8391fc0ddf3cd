using Pillfall.Engine.Scenes;
using TarvoGame;

namespace Pillfall.Game.Tests.Ads;

/// <summary>The ad numbers with the run state's construction defaults, and its two timers grown every frame by game time.</summary>
public sealed class AdRunState : Component, IRunState, IAdTimers
{
    public string? CountyCode { get; set; }
    public int Admob_Ads { get; set; } = 2;
    public int Kesto_Ads { get; set; }
    public int adsPause { get; set; }
    public int adsOver { get; set; }
    public int adsReplay { get; set; } = 1;
    public int Time_Ads { get; set; } = 30;
    public List<TarvoApp> listApp { get; set; } = new();
    public float TimeAds { get; set; }
    public float TimeReward { get; set; }

    protected override void Update()
    {
        TimeAds += Engine.Clock.DeltaTime;
        TimeReward += Engine.Clock.DeltaTime;
    }
}
