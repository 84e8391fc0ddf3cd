using Pillfall.Engine.Scenes;
using TarvoGame;

namespace Pillfall.Game.Tests.Config;

/// <summary>The run-state values with the construction defaults of the real run state.</summary>
public sealed class FakeRunState : Component, IRunState
{
    public string? CountyCode { get; set; }
    public int Admob_Ads { get; set; } = 2;
    public int Kesto_Ads { get; set; }
    public int adsPause { get; set; }
    public int adsOver { get; set; }
    public int adsReplay { get; set; } = 1;
    public int Time_Ads { get; set; } = 30;
    public List<TarvoApp> listApp { get; set; } = new();

    public (int Admob, int Kesto, int Pause, int Over, int Replay, int Time) AdNumbers =>
        (Admob_Ads, Kesto_Ads, adsPause, adsOver, adsReplay, Time_Ads);
}
