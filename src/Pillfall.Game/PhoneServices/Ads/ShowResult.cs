using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>How a second-network ad ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
