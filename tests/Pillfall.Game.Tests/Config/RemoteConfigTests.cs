using Pillfall.Game.Data;
using Pillfall.Game.Tests.Online;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Config;

public class RemoteConfigTests
{
    private const string Apps = "[{\"appPackage\":\"org.pillfall.tiles\",\"appId\":\"1\",\"appIcon\":\"http://icons.test/tiles.png\",\"appName\":\"Tiles\"},"
        + "{\"appPackage\":\"org.pillfall.bloom\",\"appId\":\"2\",\"appIcon\":\"http://icons.test/bloom.png\",\"appName\":\"Bloom\"}]";

    private static readonly (int, int, int, int, int, int) Fallback = (2, 1, 0, 1, 1, 60);
    private static readonly (int, int, int, int, int, int) Remote = (3, 4, 1, 0, 2, 45);

    private const string Numbers = "\"Admob_Ads\":3,\"Kesto_Ads\":4,\"Pause_Ads\":1,\"Over_Ads\":0,\"Replay_Ads\":2,\"Time_Ads\":45";

    public static TheoryData<string, int, string, (int, int, int, int, int, int), string, bool> Replies => new()
    {
        // name, errorData, data, ad numbers after, sibling apps after ("kept" = the earlier list), test mode after
        { "a full node", 1, "{" + Numbers + ",\"TestMode\":1,\"MoreGame\":" + Apps + "}", Remote, "Tiles Bloom", true },
        { "a failed request", 0, "HTTP/1.1 500 Internal Server Error", Fallback, "kept", false },
        { "an empty reply", 1, "", Fallback, "kept", false },
        { "a missing node", 1, "null", Fallback, "kept", false },
        { "malformed JSON", 1, "{\"Admob_Ads\":", Fallback, "kept", false },
        { "not an object", 1, "[1,2,3]", Fallback, "kept", false },
        { "no MoreGame: ignored as a whole", 1, "{" + Numbers + ",\"TestMode\":1}", Fallback, "kept", false },
        { "MoreGame null", 1, "{" + Numbers + ",\"MoreGame\":null}", Fallback, "kept", false },
        { "MoreGame not an array", 1, "{" + Numbers + ",\"MoreGame\":{}}", Fallback, "kept", false },
        { "a number of the wrong kind", 1, "{\"Admob_Ads\":\"lots\",\"MoreGame\":[]}", Fallback, "kept", false },
        { "an empty MoreGame keeps the apps", 1, "{" + Numbers + ",\"MoreGame\":[]}", Remote, "kept", false },
        { "no Admob_Ads reads as 0", 1, "{\"Kesto_Ads\":4,\"Pause_Ads\":1,\"Over_Ads\":0,\"Replay_Ads\":2,\"Time_Ads\":45,\"MoreGame\":[]}", (0, 4, 1, 0, 2, 45), "kept", false },
        { "unknown keys are ignored", 1, "{" + Numbers + ",\"Extra\":{\"x\":1},\"MoreGame\":[]}", Remote, "kept", false },
        { "null entries are skipped", 1, "{" + Numbers + ",\"MoreGame\":[null,{\"appName\":\"Solo\",\"appIcon\":null}]}", Remote, "Solo", false },
        { "only null entries keep the apps", 1, "{" + Numbers + ",\"MoreGame\":[null]}", Remote, "kept", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ProcessData_applies_a_usable_node_and_falls_back_otherwise(string name, int errorData, string data, (int, int, int, int, int, int) numbers, string apps, bool testMode)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline());
        var earlier = new TarvoApp { appName = "Earlier" };
        var state = new FakeRunState { listApp = [earlier] };

        RemoteConfig.ProcessData(state, errorData, data);

        Assert.True(numbers == state.AdNumbers, $"{name}: {state.AdNumbers}");
        if (apps == "kept") Assert.Same(earlier, Assert.Single(state.listApp));
        else Assert.Equal(apps, string.Join(' ', state.listApp.Select(a => a.appName)));
        Assert.All(state.listApp, a => Assert.NotNull(a.appIcon));
        Assert.Equal(testMode, DataManager.GetTestMode());
    }

    [Fact]
    public void A_test_mode_flag_is_stored_by_a_used_node_and_left_alone_by_the_fallback()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline());
        DataManager.SetTestMode(1);
        var state = new FakeRunState();

        RemoteConfig.ProcessData(state, 0, "offline");
        Assert.True(DataManager.GetTestMode());

        RemoteConfig.ProcessData(state, 1, "{\"TestMode\":0,\"MoreGame\":[]}");
        Assert.False(DataManager.GetTestMode());
    }

    [Fact]
    public void The_fallback_numbers_come_from_the_settings_when_given()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline(), new Dictionary<string, string?>
        {
            [TarvoConfigs.AdmobAdsSetting] = "5",
            [TarvoConfigs.KestoAdsSetting] = "6",
            [TarvoConfigs.PauseAdsSetting] = "1",
            [TarvoConfigs.OverAdsSetting] = "0",
            [TarvoConfigs.ReplayAdsSetting] = "0",
            [TarvoConfigs.TimeAdsSetting] = "90",
        });
        var state = new FakeRunState();
        RemoteConfig.processDefault(state);
        Assert.Equal((5, 6, 1, 0, 0, 90), state.AdNumbers);
    }

    [Fact]
    public void Identifiers_come_only_from_the_settings()
    {
        using (OnlineHost.Create(FakeHttpHandler.Offline()))
        {
            Assert.Equal(["", "", "", "", "", "", ""], Identifiers());
        }
        using (OnlineHost.Create(FakeHttpHandler.Offline(), new Dictionary<string, string?>
        {
            [TarvoConfigs.GameIdSetting] = "1234567",
            [TarvoConfigs.AdmobIdSetting] = "ca-app-pub-1~2",
            [TarvoConfigs.AdmobBannerSetting] = "ca-app-pub-1/3",
            [TarvoConfigs.AdmobInterSetting] = "ca-app-pub-1/4",
            [TarvoConfigs.AdmobRewardSetting] = "ca-app-pub-1/5",
            [TarvoConfigs.TestDeviceSetting] = "0123456789ABCDEF0123456789ABCDEF",
            [TarvoConfigs.AppIdSetting] = "org.pillfall.game",
        }))
        {
            Assert.Equal(["1234567", "ca-app-pub-1~2", "ca-app-pub-1/3", "ca-app-pub-1/4", "ca-app-pub-1/5", "0123456789ABCDEF0123456789ABCDEF", "org.pillfall.game"], Identifiers());
        }

        static string[] Identifiers() =>
            [TarvoConfigs.gameId, TarvoConfigs.ADMOB_ID, TarvoConfigs.ADMOB_BANNER, TarvoConfigs.ADMOB_INTER, TarvoConfigs.ADMOB_REWARD, TarvoConfigs.TEST_DEVICE_ID, TarvoConfigs.APP_ID];
    }
}
