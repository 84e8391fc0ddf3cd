using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Memory is handed back once after a burst of load (many requests at once, or a few that made the heap grow),
/// when the service has gone quiet; never for ordinary traffic.
/// </summary>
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

    private const long Mb = 1024 * 1024;

    [Theory]
    [InlineData(1, 100, 100, 1)]
    [InlineData(48, 100, 100, 1)]
    [InlineData(48, 100, 10, 0)]
    [InlineData(48, 10, 100, 0)]
    [InlineData(1, 64, 64, 1)]
    public void A_few_requests_that_grew_the_heap_are_followed_by_one_collection_once_quiet(int atOnce, long allocatedMb, long grownMb, int trims)
    {
        var clock = new ManualClock();
        long allocated = 500 * Mb, held = 80 * Mb;
        using var trim = new LoadTrim(clock, () => allocated, () => held);
        for (var i = 0; i < atOnce; i++)
        {
            trim.Started();
        }
        allocated += allocatedMb * Mb;
        held += grownMb * Mb;
        for (var i = 0; i < atOnce; i++)
        {
            trim.Ended();
        }

        clock.FireDue();
        clock.FireDue();

        Assert.Equal(trims, trim.Trims);
    }

    [Fact]
    public void After_a_collection_only_new_growth_makes_another()
    {
        var clock = new ManualClock();
        long allocated = 0, held = 80 * Mb;
        using var trim = new LoadTrim(clock, () => allocated, () => held);
        void Request(long allocates, long grows)
        {
            trim.Started();
            allocated += allocates * Mb;
            held += grows * Mb;
            trim.Ended();
            clock.FireDue();
        }

        Request(200, 200);
        // What the collection could not give back stays held: it is the new level, not growth.
        Request(100, 0);
        var afterLevel = trim.Trims;
        Request(100, 70);

        Assert.Equal((1, 2), (afterLevel, trim.Trims));
    }
}
