using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Screens;

/// <summary>
/// Where the menus reach the ad manager, the promotion tiles, the best-player tiles and the leaderboard
/// window. Each call only notes itself in the log until those services are part of the game; the menus
/// already call them at the moments they need them.
/// </summary>
public static class HomeServices
{
    private const string Tag = "[HomeServices] ";

    /// <summary>The rectangle banner's height in screen pixels when none exists yet.</summary>
    public const float DefaultBannerRectHeight = 100;

    /// <summary>Sets the ad networks up for the home screen.</summary>
    public static void SetupAds() => Note("SetupAds");

    /// <summary>The rectangle banner's height in screen pixels.</summary>
    public static float CalculateBannerRectHeight()
    {
        Note("CalculateBannerRectHeight");
        return DefaultBannerRectHeight;
    }

    public static void ShowBannerRect() => Note("ShowBannerRect");

    public static void ShowBanner() => Note("ShowBanner");

    public static void DisableAds() => Note("DisableAds");

    public static void ShowVideoReward() => Note("ShowVideoReward");

    /// <summary>Gives a promotion tile the app it advertises.</summary>
    public static void SetApp(SceneObject tile, TarvoApp app) => Note($"SetApp {tile.Name} {app.appName}");

    /// <summary>Makes a promotion tile load its app's picture.</summary>
    public static void LoadImageAds(SceneObject tile) => Note($"LoadImageAds {tile.Name}");

    /// <summary>Shows a leaderboard record in the best-player tile.</summary>
    public static void UpdatePlayer(SceneObject playerTop, LeaderConfig leader) => Note($"UpdatePlayer {leader.UserName}");

    public static void ResetPlayer(SceneObject playerTop) => Note("ResetPlayer");

    /// <summary>Shows a country's flag and name in the country tile.</summary>
    public static void UpdateCountry(SceneObject countryTop, string countryCode) => Note($"UpdateCountry {countryCode}");

    public static void ResetCountry(SceneObject countryTop) => Note("ResetCountry");

    /// <summary>Starts the leaderboard window once it has grown into view.</summary>
    public static void StartLeader(SceneObject leaderPanel) => Note("StartLeader");

    private static void Note(string what) => Debug.Log(Tag + what);
}
