using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace TarvoGame;

/// <summary>Makes an object a promotion tile: a placeholder box until the icon arrives, clickable for the store page.</summary>
public static class AdsOtherTile
{
    public static readonly Color Placeholder = new(58, 64, 112);

    public static AdsOther Build(SceneObject place)
    {
        ArgumentNullException.ThrowIfNull(place);
        var image = place.GetComponent<UiImage>() ?? place.AddComponent<UiImage>();
        image.Color = Placeholder;
        image.CornerRadius = 0.3f;
        image.PreserveAspect = true;
        image.RaycastTarget = true;
        var tile = place.GetComponent<AdsOther>() ?? place.AddComponent<AdsOther>();
        (place.GetComponent<Button>() ?? place.AddComponent<Button>()).Clicked += tile.OnClickAds;
        return tile;
    }
}
