namespace TarvoGame;

/// <summary>The time since the last counted interstitial and rewarded video, grown every frame by the run state.</summary>
public interface IAdTimers
{
    /// <summary>Seconds.</summary>
    float TimeAds { get; set; }

    /// <summary>Seconds.</summary>
    float TimeReward { get; set; }
}
