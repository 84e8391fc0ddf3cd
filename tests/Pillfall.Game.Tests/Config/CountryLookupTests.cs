using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using Pillfall.Game.Tests.Online;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Config;

public class CountryLookupTests
{
    private static FakeRunState NewState() => new SceneObject("run state").AddComponent<FakeRunState>();

    [Theory]
    [InlineData(HttpStatusCode.OK, "{\"status\":\"success\",\"countryCode\":\"VN\"}", "VN")]
    [InlineData(HttpStatusCode.OK, "{\"countryCode\":\"\"}", "US")]
    [InlineData(HttpStatusCode.OK, "{}", null)]
    [InlineData(HttpStatusCode.OK, "{\"countryCode\":null}", null)]
    [InlineData(HttpStatusCode.OK, "{\"countryCode\":84}", null)]
    [InlineData(HttpStatusCode.OK, "null", null)]
    [InlineData(HttpStatusCode.OK, "[\"VN\"]", null)]
    [InlineData(HttpStatusCode.OK, "<html>gateway</html>", null)]
    [InlineData(HttpStatusCode.OK, "", null)]
    [InlineData(HttpStatusCode.ServiceUnavailable, "{\"countryCode\":\"VN\"}", null)]
    public void The_country_comes_from_the_countryCode_member_and_an_empty_one_means_US(HttpStatusCode status, string body, string? expected)
    {
        var http = FakeHttpHandler.Always(status, body);
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { [CountryLookup.SettingKey] = "http://geo.test/" });
        var state = NewState();

        var routine = CountryLookup.GetCountryCode(state, state);
        host.Pump(() => !routine.IsRunning);

        Assert.Equal(expected, state.CountyCode);
        Assert.Equal("http://geo.test/json", Assert.Single(http.Requests).Url);
        if (status != HttpStatusCode.OK) Assert.True(host.Engine.Log.Contains("HTTP/1.1 503 Service Unavailable"));
    }

    [Fact]
    public void With_the_database_off_no_country_is_asked_for_even_at_a_given_address()
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{\"countryCode\":\"VN\"}");
        using var host = OnlineHost.Create(http, new Dictionary<string, string?>
        {
            ["Database:Url"] = "off",
            [CountryLookup.SettingKey] = "http://geo.test/",
        });
        var state = NewState();

        var routine = CountryLookup.GetCountryCode(state, state);
        host.Pump(() => !routine.IsRunning);

        Assert.Null(state.CountyCode);
        Assert.Empty(http.Requests);
    }

    [Fact]
    public void A_failed_lookup_keeps_the_earlier_code_and_logs_the_error()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline(), new Dictionary<string, string?> { [CountryLookup.SettingKey] = "http://geo.test" });
        var state = NewState();
        state.CountyCode = "FR";

        var routine = CountryLookup.GetCountryCode(state, state);
        host.Pump(() => !routine.IsRunning);

        Assert.Equal("FR", state.CountyCode);
        Assert.True(host.Engine.Log.Contains("No route to host"));
    }

    [Fact]
    public void The_embedded_service_answers_the_lookup_once_it_is_up()
    {
        var http = FakeHttpHandler.ByPath(new Dictionary<string, string> { ["/json"] = "{\"countryCode\":\"SE\"}" });
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = "embedded" });
        var up = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        DatabaseEndpoint.For(host.Engine).Set(up.Task);
        var state = NewState();

        var routine = CountryLookup.GetCountryCode(state, state);
        host.Frames(10);
        Assert.Empty(http.Requests);
        up.SetResult("http://127.0.0.1:41000");
        host.Pump(() => !routine.IsRunning);

        Assert.Equal("SE", state.CountyCode);
        Assert.Equal("http://127.0.0.1:41000/json", Assert.Single(http.Requests).Url);
    }

    [Fact]
    public void With_the_embedded_service_already_up_the_lookup_goes_out_without_waiting_a_frame()
    {
        var http = FakeHttpHandler.ByPath(new Dictionary<string, string> { ["/json"] = "{\"countryCode\":\"SE\"}" });
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = "embedded" });
        DatabaseEndpoint.For(host.Engine).Set("http://127.0.0.1:41000");
        var state = NewState();
        var frames = host.Engine.Clock.FrameCount;

        var routine = CountryLookup.GetCountryCode(state, state);
        // No frame runs here: the request must already be on its way.
        Assert.True(SpinWait.SpinUntil(() => http.Requests.Count == 1, 5000));
        Assert.Equal(frames, host.Engine.Clock.FrameCount);
        host.Pump(() => !routine.IsRunning);

        Assert.Equal("SE", state.CountyCode);
    }

    [Theory]
    [InlineData("embedded", "http://db.test")]   // no local service to ask
    [InlineData("geo.test", "embedded")]        // not an address
    [InlineData("http://geo.test/?key=1", "embedded")]
    public void Without_a_usable_service_no_request_is_made(string geolocation, string database)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{\"countryCode\":\"VN\"}");
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { [CountryLookup.SettingKey] = geolocation, ["Database:Url"] = database });
        DatabaseEndpoint.For(host.Engine).Set("http://127.0.0.1:41000");
        var state = NewState();

        var routine = CountryLookup.GetCountryCode(state, state);
        host.Pump(() => !routine.IsRunning);

        Assert.Null(state.CountyCode);
        Assert.Empty(http.Requests);
        Assert.True(host.Engine.Log.Contains("no country lookup"));
    }
}
