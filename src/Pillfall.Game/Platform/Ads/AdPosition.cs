namespace Pillfall.Game.Platform.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}
