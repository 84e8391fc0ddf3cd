using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>The two banner sizes, in density-independent pixels as the ad network gives them.</summary>
public enum AdSize
{
    /// <summary>320 × 50, a strip.</summary>
    Banner,

    /// <summary>300 × 250, the rectangle the game shows.</summary>
    MediumRectangle,
}
