using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Analytics;

/// <summary>What the analytics client's start-up check found; 0 means it can be used.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}
