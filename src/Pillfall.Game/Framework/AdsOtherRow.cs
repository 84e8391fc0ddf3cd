using Pillfall.Engine.Hosting;

namespace TarvoGame;

/// <summary>A row of promotion tiles (the home screen's mode panel): consecutive apps from a random start.</summary>
public static class AdsOtherRow
{
    /// <summary>
    /// Shows the tiles with consecutive sibling apps from a random start, wrapping after the last (or hides
    /// them), then asks for the rectangle banner when shown and the ordinary one when hidden. With no apps
    /// the tiles keep their visibility.
    /// </summary>
    public static void DisplayOtherAds(IReadOnlyList<AdsOther?> tiles, bool isShown)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var engine = EngineContext.Current;
        var services = engine.Game();
        var apps = services.RunState.listApp;
        if (apps.Count > 0)
        {
            var index = engine.Random.Range(0, apps.Count);
            foreach (var tile in tiles)
            {
                if (tile is not { Exists: true }) continue;
                tile.GameObject.SetActive(isShown);
                if (index >= apps.Count) index = 0;
                tile.SetApp(apps[index]);
                if (isShown) tile.LoadImageAds();
                index++;
            }
        }
        var ads = services.Ads;
        if (isShown) ads.ShowBannerRect();
        else ads.ShowBanner();
    }
}
