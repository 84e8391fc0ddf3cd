using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Tests.Data;

public class LeaderConfigTests
{
    [Fact]
    public void A_record_is_written_as_compact_json_with_its_members_in_field_order()
    {
        var r = new LeaderConfig
        {
            CountryCode = "VN",
            FbId = "10157",
            UserName = "An",
            Level_Easy = 5,
            Time_Easy = 12.5f,
            Level_Hard = 2,
            Time_Hard = 0.1f,
            Level_Hardest = 1,
            Time_Hardest = 300,
        };

        Assert.Equal(
            "{\"CountryCode\":\"VN\",\"FbId\":\"10157\",\"UserName\":\"An\",\"Level_Easy\":5,\"Time_Easy\":12.5," +
            "\"Level_Hard\":2,\"Time_Hard\":0.1,\"Level_Hardest\":1,\"Time_Hardest\":300}",
            r.ToJson());
    }

    [Fact]
    public void A_fresh_record_has_empty_strings_and_zeros()
    {
        Assert.Equal(
            "{\"CountryCode\":\"\",\"FbId\":\"\",\"UserName\":\"\",\"Level_Easy\":0,\"Time_Easy\":0," +
            "\"Level_Hard\":0,\"Time_Hard\":0,\"Level_Hardest\":0,\"Time_Hardest\":0}",
            new LeaderConfig().ToJson());
    }

    [Fact]
    public void Reading_the_text_back_gives_an_equal_record_and_absent_members_stay_at_zero_or_empty()
    {
        var r = new LeaderConfig { CountryCode = "US", UserName = "Zoë \"Z\"", Level_Hardest = 20, Time_Hardest = 1234.75f };

        Assert.Equal(r, JsonUtils.ParserDataFromJsonString<LeaderConfig>(r.ToJson()));
        var partial = JsonUtils.ParserDataFromJsonString<LeaderConfig>("{\"Level_Hard\":3}")!;
        Assert.Equal(new LeaderConfig { Level_Hard = 3 }, partial);
    }
}
