/*
 * Pins how text settings become typed sections: the default of each key, the values that are
 * accepted and the values that fall back. Read maps a key to the property of its section, so the
 * theories can walk over keys of different types with one assert. It throws for a key it does not
 * know, so a new key needs an arm there before it can have a row in a theory. The last test
 * compares whole sections instead of single keys.
 */
using Pillfall.Engine.Hosting;
using Pillfall.Game.Configuration;
using Xunit;

namespace Pillfall.Game.Tests.Config;

/// <summary>The game's sections, read from the flat "Section:Key" values the desktop and the tests give.</summary>
public class SettingsSectionTests
{
    /// <summary>
    /// Holds this one key and nothing else, so the value read back can come only from it or from
    /// the default.
    /// </summary>
    private static Settings With(string key, string value) => new([new(key, value)]);

    // Every key the game's sections bind, read back through its section.
    private static object? Read(Settings s, string key) => key switch
    {
        DatabaseSettings.UrlKey => s.Section<DatabaseSettings>().Url,
        DatabaseSettings.TableKey => s.Section<DatabaseSettings>().Table,
        DatabaseSettings.TimeoutSecondsKey => s.Section<DatabaseSettings>().TimeoutSeconds,
        GeolocationSettings.UrlKey => s.Section<GeolocationSettings>().Url,
        AdsSettings.EnabledKey => s.Section<AdsSettings>().Enabled,
        AdsSettings.GameIdKey => s.Section<AdsSettings>().GameId,
        AdsSettings.AdmobAppIdKey => s.Section<AdsSettings>().AdmobAppId,
        AdsSettings.AdmobBannerUnitKey => s.Section<AdsSettings>().AdmobBannerUnit,
        AdsSettings.AdmobInterstitialUnitKey => s.Section<AdsSettings>().AdmobInterstitialUnit,
        AdsSettings.AdmobRewardUnitKey => s.Section<AdsSettings>().AdmobRewardUnit,
        AdsSettings.TestDeviceIdKey => s.Section<AdsSettings>().TestDeviceId,
        AdFallbackSettings.PauseAdsKey => s.Section<AdFallbackSettings>().PauseAds,
        AdFallbackSettings.OverAdsKey => s.Section<AdFallbackSettings>().OverAds,
        AdFallbackSettings.ReplayAdsKey => s.Section<AdFallbackSettings>().ReplayAds,
        AdFallbackSettings.TimeAdsKey => s.Section<AdFallbackSettings>().TimeAds,
        AdFallbackSettings.KestoAdsKey => s.Section<AdFallbackSettings>().KestoAds,
        AdFallbackSettings.AdmobAdsKey => s.Section<AdFallbackSettings>().AdmobAds,
        AdTestSettings.FillKey => s.Section<AdTestSettings>().Fill,
        AdTestSettings.FailKey => s.Section<AdTestSettings>().Fail,
        AdTestSettings.LoadSecondsKey => s.Section<AdTestSettings>().LoadSeconds,
        AdTestSettings.InterstitialSecondsKey => s.Section<AdTestSettings>().InterstitialSeconds,
        AdTestSettings.VideoSecondsKey => s.Section<AdTestSettings>().VideoSeconds,
        AdTestSettings.OpenKey => s.Section<AdTestSettings>().Open,
        SocialSettings.GraphUrlKey => s.Section<SocialSettings>().GraphUrl,
        SocialSettings.AppIdKey => s.Section<SocialSettings>().AppId,
        SocialSettings.ClientTokenKey => s.Section<SocialSettings>().ClientToken,
        AnalyticsSettings.EnabledKey => s.Section<AnalyticsSettings>().Enabled,
        AppSettings.PackageIdKey => s.Section<AppSettings>().PackageId,
        AppSettings.MakerPageUrlKey => s.Section<AppSettings>().MakerPageUrl,
        StoreSettings.WebUrlKey => s.Section<StoreSettings>().WebUrl,
        GameSettings.FirstSceneKey => s.Section<GameSettings>().FirstScene,
        HelpSettings.FirstGameKey => s.Section<HelpSettings>().FirstGame,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no section binds it"),
    };

    /// <summary>
    /// Each key that Read knows has a row here. The values are compared as objects, so the type
    /// counts too: 10f asks for a float and 60 for an int, and changing a property's type breaks
    /// its row even if the number stays. WebUrl and FirstScene default to null where other texts
    /// default to an empty string or a word, which lets their readers tell a key that was not given
    /// from one given as empty.
    /// </summary>
    [Theory]
    [InlineData(DatabaseSettings.UrlKey, "embedded")]
    [InlineData(DatabaseSettings.TableKey, "Leaderboard")]
    [InlineData(DatabaseSettings.TimeoutSecondsKey, 10f)]
    [InlineData(GeolocationSettings.UrlKey, "embedded")]
    [InlineData(AdsSettings.EnabledKey, true)]
    [InlineData(AdsSettings.GameIdKey, "")]
    [InlineData(AdsSettings.AdmobAppIdKey, "")]
    [InlineData(AdsSettings.AdmobBannerUnitKey, "")]
    [InlineData(AdsSettings.AdmobInterstitialUnitKey, "")]
    [InlineData(AdsSettings.AdmobRewardUnitKey, "")]
    [InlineData(AdsSettings.TestDeviceIdKey, "")]
    [InlineData(AdFallbackSettings.PauseAdsKey, 0)]
    [InlineData(AdFallbackSettings.OverAdsKey, 1)]
    [InlineData(AdFallbackSettings.ReplayAdsKey, 1)]
    [InlineData(AdFallbackSettings.TimeAdsKey, 60)]
    [InlineData(AdFallbackSettings.KestoAdsKey, 1)]
    [InlineData(AdFallbackSettings.AdmobAdsKey, 2)]
    [InlineData(AdTestSettings.FillKey, true)]
    [InlineData(AdTestSettings.FailKey, false)]
    [InlineData(AdTestSettings.LoadSecondsKey, 0.5f)]
    [InlineData(AdTestSettings.InterstitialSecondsKey, 5f)]
    [InlineData(AdTestSettings.VideoSecondsKey, 15f)]
    [InlineData(AdTestSettings.OpenKey, "")]
    [InlineData(SocialSettings.GraphUrlKey, "")]
    [InlineData(SocialSettings.AppIdKey, "")]
    [InlineData(SocialSettings.ClientTokenKey, "")]
    [InlineData(AnalyticsSettings.EnabledKey, true)]
    [InlineData(AppSettings.PackageIdKey, "")]
    [InlineData(AppSettings.MakerPageUrlKey, "")]
    [InlineData(StoreSettings.WebUrlKey, null)]
    [InlineData(GameSettings.FirstSceneKey, null)]
    [InlineData(HelpSettings.FirstGameKey, true)]
    public void A_key_not_given_reads_as_its_default(string key, object? expected) => Assert.Equal(expected, Read(new Settings(), key));

    /// <summary>
    /// Numbers use a decimal point, and true and false are read in either case, as "False" shows.
    /// Values are passed on as they stand: negative numbers are not clamped, so -1 seconds reaches
    /// the reader of the timeout, the blanks around " Video " are not trimmed, and {id} is left for
    /// others to fill in. An empty WebUrl or FirstScene stays empty and does not turn back into
    /// null.
    /// </summary>
    [Theory]
    [InlineData(DatabaseSettings.UrlKey, "http://127.0.0.1:9000", "http://127.0.0.1:9000")]
    [InlineData(DatabaseSettings.TableKey, "Scores", "Scores")]
    [InlineData(DatabaseSettings.TimeoutSecondsKey, "0.75", 0.75f)]
    [InlineData(DatabaseSettings.TimeoutSecondsKey, "-1", -1f)]
    [InlineData(AdsSettings.EnabledKey, "False", false)]
    [InlineData(AdsSettings.GameIdKey, "1234567", "1234567")]
    [InlineData(AdFallbackSettings.TimeAdsKey, "90", 90)]
    [InlineData(AdFallbackSettings.PauseAdsKey, "-2", -2)]
    [InlineData(AdTestSettings.FailKey, "true", true)]
    [InlineData(AdTestSettings.VideoSecondsKey, "0.05", 0.05f)]
    [InlineData(AdTestSettings.OpenKey, " Video ", " Video ")]
    [InlineData(SocialSettings.AppIdKey, "app1", "app1")]
    [InlineData(AnalyticsSettings.EnabledKey, "false", false)]
    [InlineData(AppSettings.PackageIdKey, "org.pillfall.game", "org.pillfall.game")]
    [InlineData(StoreSettings.WebUrlKey, "https://store.example/{id}", "https://store.example/{id}")]
    [InlineData(StoreSettings.WebUrlKey, "", "")]
    [InlineData(GameSettings.FirstSceneKey, "GameScene", "GameScene")]
    [InlineData(GameSettings.FirstSceneKey, "", "")]
    [InlineData(HelpSettings.FirstGameKey, "false", false)]
    public void A_given_value_is_read_in_the_invariant_culture(string key, string value, object expected) =>
        Assert.Equal(expected, Read(With(key, value), key));

    /// <summary>
    /// Reading never throws: text that does not fit the type gives the default. So "1" for the ads
    /// gives true because that is the default, not because 1 means true, and "off" or "no" do not
    /// switch anything off; only the word false does. "0,5" gives the default 0.5 and not 5, which
    /// a parser that takes the comma as a group separator would return. An empty database address,
    /// table or geolocation address counts as not given, unlike the empty store address above.
    /// </summary>
    [Theory]
    [InlineData(DatabaseSettings.UrlKey, "", "embedded")]
    [InlineData(DatabaseSettings.TableKey, "", "Leaderboard")]
    [InlineData(DatabaseSettings.TimeoutSecondsKey, "ten", 10f)]
    [InlineData(GeolocationSettings.UrlKey, "", "embedded")]
    [InlineData(AdsSettings.EnabledKey, "1", true)]
    [InlineData(AdFallbackSettings.AdmobAdsKey, "two", 2)]
    [InlineData(AdFallbackSettings.TimeAdsKey, "60.5", 60)]
    [InlineData(AdFallbackSettings.OverAdsKey, "", 1)]
    [InlineData(AdTestSettings.FillKey, "nope", true)]
    [InlineData(AdTestSettings.LoadSecondsKey, "0,5", 0.5f)]
    [InlineData(AdTestSettings.InterstitialSecondsKey, "later", 5f)]
    [InlineData(AnalyticsSettings.EnabledKey, "off", true)]
    [InlineData(HelpSettings.FirstGameKey, "no", true)]
    public void A_value_that_cannot_be_read_gives_the_default(string key, string value, object expected) =>
        Assert.Equal(expected, Read(With(key, value), key));

    /// <summary>
    /// The theory on defaults pins the single values; this test ties each section's Defaults object
    /// to what binding from nothing yields. Code that takes Defaults directly and code that reads a
    /// Settings without keys therefore see the same values.
    /// </summary>
    [Fact]
    public void Each_section_s_defaults_are_what_an_empty_settings_binds()
    {
        var s = new Settings();
        // The sections are listed by hand and nothing searches for them, so a new section is
        // covered only once it has its own line here.
        Assert.Equal(DatabaseSettings.Defaults, s.Section<DatabaseSettings>());
        Assert.Equal(GeolocationSettings.Defaults, s.Section<GeolocationSettings>());
        Assert.Equal(AdsSettings.Defaults, s.Section<AdsSettings>());
        Assert.Equal(AdFallbackSettings.Defaults, s.Section<AdFallbackSettings>());
        Assert.Equal(AdTestSettings.Defaults, s.Section<AdTestSettings>());
        Assert.Equal(SocialSettings.Defaults, s.Section<SocialSettings>());
        Assert.Equal(AnalyticsSettings.Defaults, s.Section<AnalyticsSettings>());
        Assert.Equal(AppSettings.Defaults, s.Section<AppSettings>());
        Assert.Equal(StoreSettings.Defaults, s.Section<StoreSettings>());
        Assert.Equal(GameSettings.Defaults, s.Section<GameSettings>());
        Assert.Equal(HelpSettings.Defaults, s.Section<HelpSettings>());
    }
}
