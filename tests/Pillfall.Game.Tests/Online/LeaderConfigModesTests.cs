using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Xunit;

namespace Pillfall.Game.Tests.Online;

public class LeaderConfigModesTests
{
    [Theory]
    [InlineData(0, "Level: 1,234 Time: 5.50s", 1234, 5.5f, "Level_Easy")]
    [InlineData(1, "Level: 7 Time: 1,000.00s", 7, 1000f, "Level_Hard")]
    [InlineData(2, "Level: 0 Time: 0.13s", 0, 0.126f, "Level_Hardest")]
    [InlineData(9, "Level: 3 Time: 2.00s", 3, 2f, "Level_Hardest")] // any other mode value is HARDEST
    public void Each_mode_reads_and_writes_its_own_level_and_time(int mode, string rank, int level, float time, string key)
    {
        var record = LeaderConfigModes.Create("p1", "Ann", "VN");
        var typeMode = (TYPE_MODE)mode;
        record.SetValue(typeMode, level, time);

        Assert.Equal((level, time), (record.GetLevel(typeMode), record.GetTime(typeMode)));
        Assert.Equal(rank, record.GetRank(typeMode));
        Assert.Equal(key, LeaderConfigModes.LevelKey(typeMode));
        var others = new[] { record.Level_Easy, record.Level_Hard, record.Level_Hardest }.Count(l => l == level);
        Assert.True(level == 0 || others == 1);
        Assert.Equal(("p1", "Ann", "VN"), (record.FbId, record.UserName, record.CountryCode));
    }
}
