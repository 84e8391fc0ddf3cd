using System.Text.Json;
using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Tests.Framework;

public class JsonUtilsTests
{
    [Theory]
    [InlineData("null")]
    [InlineData("  null  ")]
    public void The_json_null_literal_gives_no_record(string json)
    {
        Assert.Null(JsonUtils.ParserDataFromJsonString<LeaderConfig>(json));
    }

    [Fact]
    public void Members_map_to_fields_by_exact_name_and_unknown_or_differently_cased_members_are_ignored()
    {
        var r = JsonUtils.ParserDataFromJsonString<LeaderConfig>(
            "{\"UserName\":\"An\",\"level_easy\":9,\"Level_Hard\":4,\"Time_Hard\":12.5,\"Extra\":[1,2]}")!;

        Assert.Equal(("An", 0, 4, 12.5f, ""), (r.UserName, r.Level_Easy, r.Level_Hard, r.Time_Hard, r.CountryCode));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Level_Easy\":\"many\"}")]
    [InlineData("{\"Level_Easy\":1e40}")]
    public void Text_that_is_not_a_record_throws_a_json_error(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonUtils.ParserDataFromJsonString<LeaderConfig>(json));
    }
}
