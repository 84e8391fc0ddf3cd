using Pillfall.Game.PhoneServices.Ads;
namespace Pillfall.Game.Ads;

/// <summary>What one ask for a full-screen ad comes to in the rotation.</summary>
public enum AdTurn
{
    /// <summary>Inside the gap after the last counted ad: nothing counted, nothing shown.</summary>
    TooSoon,
    Admob,
    Kesto,
    /// <summary>One past the cycle's last slot: the cycle starts again and nothing shows.</summary>
    EndOfCycle,
}
