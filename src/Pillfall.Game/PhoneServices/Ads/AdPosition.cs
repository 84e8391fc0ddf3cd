/*
 * Two ad positions; Top is 0, so an unset value reads as Top.
 */
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}
