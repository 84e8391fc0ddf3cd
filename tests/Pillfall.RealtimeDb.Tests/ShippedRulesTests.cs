using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>deploy/database.rules.json and deploy/seed.json as the game meets them.</summary>
public sealed class ShippedRulesTests(ShippedFixture server) : IClassFixture<ShippedFixture>
{
    // In the order the service lists members, so answers compare as text.
    private const string Valid = """{"CountryCode":"VN","FbId":"1001","Level_Easy":12,"Level_Hard":3,"Level_Hardest":0,"Time_Easy":31.25,"Time_Hard":80.5,"Time_Hardest":0,"UserName":"Mai"}""";

    [Fact]
    public async Task A_fresh_store_holds_the_shipped_config()
    {
        var reply = await server.Client.GetAsync("/Config.json");
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "shipped", "seed.json")))!["Config"];

        Assert.Equal(200, reply.Status);
        Assert.True(JsonNode.DeepEquals(shipped, JsonNode.Parse(reply.Body)), reply.Body);
        var config = JsonDocument.Parse(reply.Body).RootElement;
        foreach (var member in new[] { "Admob_Ads", "Kesto_Ads", "Pause_Ads", "Over_Ads", "Replay_Ads", "Time_Ads", "TestMode" })
        {
            Assert.Equal(JsonValueKind.Number, config.GetProperty(member).ValueKind);
        }
        var apps = config.GetProperty("MoreGame").EnumerateArray().ToList();
        Assert.True(apps.Count >= 3);
        Assert.All(apps, app => Assert.All(new[] { "appPackage", "appId", "appIcon", "appName" },
            field => Assert.False(string.IsNullOrEmpty(app.GetProperty(field).GetString()))));
    }

    [Theory]
    [InlineData("PUT", "/Config/Admob_Ads.json", "5")]
    [InlineData("PUT", "/Config.json", "{}")]
    [InlineData("DELETE", "/Config.json", null)]
    [InlineData("PATCH", "/Config.json", """{"TestMode":1}""")]
    [InlineData("PUT", "/Other.json", "1")]
    public async Task Config_and_the_rest_are_not_writable(string method, string target, string? body)
    {
        var before = (await server.Client.GetAsync("/Config.json")).Body;

        var reply = await server.Client.SendAsync(method, target, body);

        Assert.Equal((401, RestClient.Error("Permission denied")), (reply.Status, reply.Body));
        Assert.Equal(before, (await server.Client.GetAsync("/Config.json")).Body);
    }

    public static TheoryData<string, string> BadRecords => new()
    {
        { "missing member", """{"CountryCode":"VN","FbId":"1","UserName":"a","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1}""" },
        { "extra member", """{"FbId":"1","UserName":"a","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1,"Admin":true}""" },
        { "level as text", """{"FbId":"1","UserName":"a","Level_Easy":"1","Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "fractional level", """{"FbId":"1","UserName":"a","Level_Easy":1.5,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "negative level", """{"FbId":"1","UserName":"a","Level_Easy":-1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "level past int32", """{"FbId":"1","UserName":"a","Level_Easy":2147483648,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "time as boolean", """{"FbId":"1","UserName":"a","Level_Easy":1,"Time_Easy":true,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "negative time", """{"FbId":"1","UserName":"a","Level_Easy":1,"Time_Easy":-2,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "name too long", """{"FbId":"1","UserName":"#","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""".Replace("#", new string('n', 65)) },
        { "name as number", """{"FbId":"1","UserName":7,"Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "country too long", """{"CountryCode":"VNMM","FbId":"1","UserName":"a","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "not an object", "12" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task A_record_that_is_not_a_leader_config_is_refused(string why, string record)
    {
        var target = "/Leaderboard/bad-" + why.Replace(' ', '-') + ".json";

        var reply = await server.Client.SendAsync("PUT", target, record);

        Assert.Equal(401, reply.Status);
        Assert.Equal("null", (await server.Client.GetAsync(target)).Body);
    }

    [Fact]
    public async Task A_leader_config_is_stored_changed_and_never_deleted()
    {
        var put = await server.Client.SendAsync("PUT", "/Leaderboard/1001.json", Valid);
        var withoutCountry = await server.Client.SendAsync("PUT", "/Leaderboard/1002.json", Valid.Replace("\"CountryCode\":\"VN\",", ""));
        var member = await server.Client.SendAsync("PUT", "/Leaderboard/1001/Level_Easy.json", "13");
        var removeMember = await server.Client.SendAsync("DELETE", "/Leaderboard/1001/Time_Hard.json");
        var delete = await server.Client.SendAsync("DELETE", "/Leaderboard/1001.json");

        Assert.Equal((200, Valid), (put.Status, put.Body));
        Assert.Equal(200, withoutCountry.Status);
        Assert.Equal(200, member.Status);
        Assert.Equal((401, 401), (removeMember.Status, delete.Status));
        Assert.Equal(Valid.Replace("\"Level_Easy\":12", "\"Level_Easy\":13"), (await server.Client.GetAsync("/Leaderboard/1001.json")).Body);
    }

    [Fact]
    public async Task The_ranking_query_answers_the_50_highest_levels()
    {
        var levels = new Dictionary<string, int>();
        for (var i = 0; i < 70; i++)
        {
            var id = "rank" + i;
            levels[id] = (i * 37) % 23;
            var record = Valid.Replace("\"FbId\":\"1001\"", $"\"FbId\":\"{id}\"").Replace("\"Level_Hard\":3", $"\"Level_Hard\":{levels[id]}");
            Assert.Equal(200, (await server.Client.SendAsync("PUT", $"/Leaderboard/{id}.json", record)).Status);
        }
        var expected = levels.OrderBy(l => l.Value).ThenBy(l => l.Key, StringComparer.Ordinal).TakeLast(50).Select(l => l.Key).Order(StringComparer.Ordinal).ToList();

        var reply = await server.Client.GetAsync("/Leaderboard.json?orderBy=\"Level_Hard\"&startAt=0&limitToLast=50");
        var unindexed = await server.Client.GetAsync("/Leaderboard.json?orderBy=\"UserName\"&limitToLast=50");

        var ranked = JsonDocument.Parse(reply.Body).RootElement.EnumerateObject().Select(p => p.Name).Where(n => n.StartsWith("rank")).ToList();
        Assert.Equal(expected, ranked.Order(StringComparer.Ordinal).ToList());
        Assert.Equal((400, RestClient.Error("Index not defined, add \".indexOn\": \"UserName\", for path \"/Leaderboard\", to the rules")), (unindexed.Status, unindexed.Body));
    }

    [Fact]
    public async Task The_root_is_closed_and_the_country_lookup_answers_the_region()
    {
        var root = await server.Client.GetAsync("/.json");
        var country = await server.Client.GetAsync("/json");

        Assert.Equal(401, root.Status);
        Assert.Equal((200, """{"countryCode":"DE"}"""), (country.Status, country.Body));
    }
}
