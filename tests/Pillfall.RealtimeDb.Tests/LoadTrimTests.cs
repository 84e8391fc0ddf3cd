using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>Memory is handed back once after a burst of load, when the service has gone quiet; never for ordinary traffic.</summary>
public sealed class LoadTrimTests
{
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(LoadTrim.BurstRequests - 1, 0, 0)]
    [InlineData(LoadTrim.BurstRequests, 0, 1)]
    [InlineData(LoadTrim.BurstRequests * 10, 0, 1)]
    [InlineData(LoadTrim.BurstRequests * 10, 1, 0)]
    public void A_burst_is_followed_by_one_collection_once_quiet(int atOnce, int stillRunning, int trims)
    {
        var clock = new ManualClock();
        using var trim = new LoadTrim(clock);
        for (var i = 0; i < atOnce; i++)
        {
            trim.Started();
        }
        for (var i = 0; i < atOnce; i++)
        {
            trim.Ended();
        }
        for (var i = 0; i < stillRunning; i++)
        {
            trim.Started();
        }

        clock.FireDue();
        clock.FireDue();

        Assert.Equal(trims, trim.Trims);
    }

    [Fact]
    public void A_request_during_the_quiet_time_puts_the_collection_off_until_it_ends()
    {
        var clock = new ManualClock();
        using var trim = new LoadTrim(clock);
        for (var i = 0; i < LoadTrim.BurstRequests; i++)
        {
            trim.Started();
        }
        for (var i = 0; i < LoadTrim.BurstRequests; i++)
        {
            trim.Ended();
        }

        trim.Started();
        clock.FireDue();
        var whileBusy = trim.Trims;
        trim.Ended();
        clock.FireDue();
        var afterwards = trim.Trims;
        trim.Started();
        trim.Ended();
        clock.FireDue();

        Assert.Equal((0, 1, 1), (whileBusy, afterwards, trim.Trims));
    }
}
