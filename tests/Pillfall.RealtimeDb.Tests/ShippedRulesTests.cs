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
        { "FbId not its key", """{"FbId":"2","UserName":"a","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "FbId as number", """{"FbId":1,"UserName":"a","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "bell in name", """{"FbId":"1","UserName":"a\u0007b","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "line break in name", """{"FbId":"1","UserName":"a\nb","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "nul in name", """{"FbId":"1","UserName":"a\u0000","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "delete character in name", """{"FbId":"1","UserName":"a\u007fb","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "C1 control in name", """{"FbId":"1","UserName":"a\u0085b","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "right-to-left override in name", """{"FbId":"1","UserName":"\u202Eevil","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "left-to-right embedding in name", """{"FbId":"1","UserName":"\u202Ax","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "isolate in name", """{"FbId":"1","UserName":"x\u2067y\u2069","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
        { "right-to-left mark in name", """{"FbId":"1","UserName":"x\u200Fy","Level_Easy":1,"Time_Easy":1,"Level_Hard":1,"Time_Hard":1,"Level_Hardest":1,"Time_Hardest":1}""" },
    };

    public static TheoryData<string, string> GoodNames => new()
    {
        { "n-plain", "Mai" },
        { "n-accents", "Zoë Ñúñez" },
        { "n-cjk", "李小龙" },
        { "n-arabic", "مريم" },
        { "n-emoji", "😀 star" },
        { "n-apostrophe", "O'Brien-Smith" },
    };

    [Theory]
    [MemberData(nameof(GoodNames))]
    public async Task A_name_in_any_script_is_stored(string id, string name)
    {
        var record = Valid.Replace("1001", id).Replace("\"Mai\"", "\"" + name + "\"");

        var reply = await server.Client.SendAsync("PUT", $"/Leaderboard/{id}.json", record, server.Bearer(id));

        Assert.Equal((200, record), (reply.Status, reply.Body));
        Assert.Equal(record, (await server.Client.GetAsync($"/Leaderboard/{id}.json")).Body);
    }

    public static TheoryData<string, string, string> WholeDecimals => new()
    {
        { "d-point-zero", "\"Level_Easy\":5.0", "\"Level_Easy\":5" },
        { "d-exponent", "\"Level_Easy\":1e3", "\"Level_Easy\":1000" },
        { "d-negative-zero", "\"Level_Hardest\":-0.0", "\"Level_Hardest\":0" },
        { "d-time", "\"Time_Hard\":80.0", "\"Time_Hard\":80" },
    };

    /// <summary>A whole number written with a decimal point is stored and answered as the integer the game reads.</summary>
    [Theory]
    [MemberData(nameof(WholeDecimals))]
    public async Task A_whole_valued_decimal_reads_back_as_an_integer(string id, string written, string stored)
    {
        var member = written[..(written.IndexOf(':') + 1)];
        var original = Valid.Split(',').First(m => m.StartsWith(member, StringComparison.Ordinal));
        var record = Valid.Replace("1001", id).Replace(original, written);
        var expected = Valid.Replace("1001", id).Replace(original, stored);

        var reply = await server.Client.SendAsync("PUT", $"/Leaderboard/{id}.json", record, server.Bearer(id));

        Assert.Equal((200, expected), (reply.Status, reply.Body));
        Assert.Equal(expected, (await server.Client.GetAsync($"/Leaderboard/{id}.json")).Body);
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task A_record_that_is_not_a_leader_config_is_refused(string why, string record)
    {
        // Every record names itself "1" and goes to its own key with its owner's token, so only the rule the row is about refuses it.
        const string target = "/Leaderboard/1.json";

        var reply = await server.Client.SendAsync("PUT", target, record, server.Bearer("1"));

        Assert.True(reply.Status == 401, why);
        Assert.Equal("null", (await server.Client.GetAsync(target)).Body);
    }

    [Fact]
    public async Task A_leader_config_is_stored_changed_and_never_deleted()
    {
        var owner = server.Bearer("1001");
        var put = await server.Client.SendAsync("PUT", "/Leaderboard/1001.json", Valid, owner);
        var withoutCountry = await server.Client.SendAsync("PUT", "/Leaderboard/1002.json", Valid.Replace("\"CountryCode\":\"VN\",", "").Replace("1001", "1002"), server.Bearer("1002"));
        var member = await server.Client.SendAsync("PUT", "/Leaderboard/1001/Level_Easy.json", "13", owner);
        var removeMember = await server.Client.SendAsync("DELETE", "/Leaderboard/1001/Time_Hard.json", (string?)null, owner);
        var delete = await server.Client.SendAsync("DELETE", "/Leaderboard/1001.json", (string?)null, owner);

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
            Assert.Equal(200, (await server.Client.SendAsync("PUT", $"/Leaderboard/{id}.json", record, server.Bearer(id))).Status);
        }
        var expected = levels.OrderBy(l => l.Value).ThenBy(l => l.Key, StringComparer.Ordinal).TakeLast(50).Select(l => l.Key).Order(StringComparer.Ordinal).ToList();

        var reply = await server.Client.GetAsync("/Leaderboard.json?orderBy=\"Level_Hard\"&startAt=0&limitToLast=50");
        var unindexed = await server.Client.GetAsync("/Leaderboard.json?orderBy=\"UserName\"&limitToLast=50");

        var ranked = JsonDocument.Parse(reply.Body).RootElement.EnumerateObject().Select(p => p.Name).Where(n => n.StartsWith("rank")).ToList();
        Assert.Equal(expected, ranked.Order(StringComparer.Ordinal).ToList());
        Assert.Equal((400, RestClient.Error("Index not defined, add \".indexOn\": \"UserName\", for path \"/Leaderboard\", to the rules")), (unindexed.Status, unindexed.Body));
    }

    [Theory]
    [InlineData("/Leaderboard/zz%2ejson", 400, "Append .json to your URL to use the REST API.")]
    [InlineData("/Leaderboard/zz%2Ejson", 400, "Append .json to your URL to use the REST API.")]
    [InlineData("/Leaderboard/zz%2ejson.json", 400, "{\n  \"error\" : \"Invalid path: Invalid token in path\"\n}\n")]
    [InlineData("/Leaderboard%2ejson", 400, "Append .json to your URL to use the REST API.")]
    public async Task An_encoded_json_ending_cannot_reach_another_record(string target, int status, string answer)
    {
        // Read decoded, the target would be the root, and the body's path a record the rules let its owner write.
        var record = Valid.Replace("1001", "p7");

        var reply = await server.Client.SendAsync("PATCH", target, "{\"Leaderboard/p7\":" + record + "}", server.Bearer("p7"));

        Assert.Equal((status, answer), (reply.Status, reply.Body));
        Assert.Equal("null", (await server.Client.GetAsync("/Leaderboard/p7.json")).Body);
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
