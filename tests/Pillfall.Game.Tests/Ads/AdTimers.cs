using Pillfall.Engine.Scenes;
using TarvoGame;

namespace Pillfall.Game.Tests.Ads;

/// <summary>The run state's two ad timers, grown every frame by game time.</summary>
public sealed class AdTimers : Component, IAdTimers
{
    public float TimeAds { get; set; }
    public float TimeReward { get; set; }

    protected override void Update()
    {
        TimeAds += Engine.Clock.DeltaTime;
        TimeReward += Engine.Clock.DeltaTime;
    }
}
