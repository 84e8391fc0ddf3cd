using System.Net;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Online;

/// <summary>How a record is written: always under the mode handed in, never under the one the home screen chose.</summary>
public sealed class ResultUploadTests
{
    [Theory]
    [InlineData(TYPE_MODE.EASY, TYPE_MODE.HARD, true)]
    [InlineData(TYPE_MODE.HARD, TYPE_MODE.EASY, false)]
    [InlineData(TYPE_MODE.HARDEST, TYPE_MODE.HARD, true)]
    public void The_best_record_is_compared_and_kept_under_the_mode_handed_in(TYPE_MODE chosen, TYPE_MODE played, bool sent)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.OK, "{}");
        using var host = OnlineHost.Create(http);
        DataManager.SetFbId("p1");
        // Best: easy 5 in 30 s, hard 2 in 20 s. The new result: easy 5 in 40 s (worse), hard 3 in 25 s (better).
        var best = new LeaderConfig { FbId = "p1", Level_Easy = 5, Time_Easy = 30, Level_Hard = 2, Time_Hard = 20 };
        host.Engine.Prefs.SetString(DataManager.BEST_LEADER, best.ToJson());
        var leader = new LeaderConfig { FbId = "p1", Level_Easy = 5, Time_Easy = 40, Level_Hard = 3, Time_Hard = 25 };
        GameFirebaseConfig.TypeMode = chosen;

        host.Engine.Game().Results.SendScore(leader, played);
        if (sent) host.Pump(() => host.Engine.Log.Contains("Upload complete!"));
        else host.Settle();

        Assert.Equal(chosen, GameFirebaseConfig.TypeMode);
        if (!sent)
        {
            Assert.Empty(http.Requests);
            return;
        }
        var put = Assert.Single(http.Requests);
        Assert.Equal("/Leaderboard/p1.json", put.PathAndQuery);
        Assert.Equal(leader.ToJson(), put.Body);
        var kept = DataManager.GetMeLeader()!;
        Assert.Equal((3, 25f), (kept.Level_Hard, kept.Time_Hard));
    }
}
