namespace Pillfall.RealtimeDb.Tests;

/// <summary>The service's limits: slow bodies, the queue, the store size, the write rate, a full disk.</summary>
public sealed class LimitTests(SlowBodyFixture slow, QueueFixture queue, StoreLimitFixture store, RateLimitFixture rate, DiskFullFixture disk)
    : IClassFixture<SlowBodyFixture>, IClassFixture<QueueFixture>, IClassFixture<StoreLimitFixture>, IClassFixture<RateLimitFixture>, IClassFixture<DiskFullFixture>
{
    private static string E(string message) => RestClient.Error(message);

    [Theory]
    [InlineData("PUT", "5", null)]
    [InlineData("PATCH", """{"a":5}""", null)]
    [InlineData("POST", "5", null)]
    [InlineData("PUT", "5", "a\r\n\"ab")]
    [InlineData("PUT", "5", "1\r\n5\r\n")]
    public async Task Bodies_still_arriving_hold_no_turn_and_time_out(string method, string body, string? chunkedStart)
    {
        // A body of a stated length of which only the start is sent, or chunks that stop before the last one.
        var (headers, start) = chunkedStart is null
            ? ($"Content-Length: {body.Length + 50}\r\n", body)
            : ("Transfer-Encoding: chunked\r\n", chunkedStart);
        var before = await slow.EverythingAsync();
        var trickles = new List<RawHttp>();
        try
        {
            // More slow senders than there are turns, each a few bytes into its body.
            for (var i = 0; i < SlowBodyFixture.Turns * 3; i++)
            {
                var raw = await RawHttp.ConnectAsync(slow.Client.BaseUri);
                trickles.Add(raw);
                await raw.StartAsync(slow.Client.BaseUri, method, $"/slow/s{i}.json", headers, start);
            }

            var quick = await slow.Client.SendAsync(method, "/slow/quick.json", body);
            var stored = await slow.Client.GetAsync("/slow/quick.json");
            var late = await Task.WhenAll(trickles.Select(t => t.ReadReplyAsync()));

            Assert.Equal(200, quick.Status);
            Assert.NotEqual("null", stored.Body);
            Assert.All(late, r => Assert.Equal((408, E("The request body did not arrive in time.")), (r.Status, r.Body)));
            Assert.Equal("null", (await slow.Client.GetAsync("/slow/s0.json")).Body);
        }
        finally
        {
            trickles.ForEach(t => t.Dispose());
            await slow.Client.SendAsync("DELETE", "/slow.json");
        }
        Assert.Equal(before, await slow.EverythingAsync());
    }

    [Theory]
    [InlineData(QueueFixture.Turns + QueueFixture.Queue, 0)]
    [InlineData(QueueFixture.Turns + QueueFixture.Queue + 5, 5)]
    public async Task Requests_past_the_turns_wait_in_the_queue_and_only_past_it_get_503(int requests, int refused)
    {
        Task<Reply>[] replies;
        queue.DiskOpen.Reset();
        try
        {
            replies = Enumerable.Range(0, requests)
                .Select(i => Task.Run(() => queue.Client.SendAsync("PUT", $"/q{requests}/w{i}.json", i.ToString(System.Globalization.CultureInfo.InvariantCulture))))
                .ToArray();
            // While the disk is held, the turns are taken and the queue is full: the rest are answered at once.
            while (replies.Count(r => r.IsCompleted) < refused)
            {
                await Task.WhenAny(replies.Where(r => !r.IsCompleted));
            }
            foreach (var early in replies.Where(r => r.IsCompleted))
            {
                var reply = await early;
                Assert.Equal((503, E("Service Unavailable")), (reply.Status, reply.Body));
            }
        }
        finally
        {
            queue.DiskOpen.Set();
        }
        var answers = await Task.WhenAll(replies);

        Assert.Equal(refused, answers.Count(r => r.Status == 503));
        Assert.Equal(requests - refused, answers.Count(r => r.Status == 200));
        for (var i = 0; i < requests; i++)
        {
            var expected = answers[i].Status == 200 ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : "null";
            Assert.Equal(expected, (await queue.Client.GetAsync($"/q{requests}/w{i}.json")).Body);
        }
    }

    public static TheoryData<string, string, string, string, int> StoreWrites => new()
    {
        // method, target, body, location read after, status
        { "PUT", "/t/small.json", "1", "/t/small.json", 200 },
        { "PUT", "/t/big.json", "\"" + new string('b', 2000) + "\"", "/t/big.json", 507 },
        { "PATCH", "/t.json", "{\"p\":\"" + new string('p', 2000) + "\"}", "/t/p.json", 507 },
        { "POST", "/t/list.json", "\"" + new string('l', 2000) + "\"", "/t/list.json", 507 },
        { "PUT", "/t/fill.json", "\"" + new string('g', 3000) + "\"", "/t/fill.json", 200 },
        { "PUT", "/t/fill.json", "\"" + new string('h', 4200) + "\"", "/t/fill.json", 507 },
    };

    [Theory]
    [MemberData(nameof(StoreWrites))]
    public async Task A_write_past_the_store_size_is_refused_and_stores_nothing(string method, string target, string body, string location, int status)
    {
        var before = (await store.Client.GetAsync(location)).Body;

        var reply = await store.Client.SendAsync(method, target, body);
        var after = (await store.Client.GetAsync(location)).Body;

        Assert.Equal(status, reply.Status);
        if (status == 507)
        {
            Assert.Equal(E("The database is full: this write would pass its size limit."), reply.Body);
            Assert.Equal(before, after);
        }
        else
        {
            Assert.NotEqual("null", after);
        }
    }

    [Fact]
    public async Task A_delete_always_passes_and_makes_room()
    {
        var big = "\"" + new string('b', 2000) + "\"";
        var refused = await store.Client.SendAsync("PUT", "/t/room.json", big);
        var deleted = await store.Client.SendAsync("DELETE", "/t/fill.json");
        var fits = await store.Client.SendAsync("PUT", "/t/room.json", big);

        Assert.Equal((507, 200, 200), (refused.Status, deleted.Status, fits.Status));
        Assert.Equal(big, (await store.Client.GetAsync("/t/room.json")).Body);
        // As it was, for the other cases.
        Assert.Equal(200, (await store.Client.SendAsync("DELETE", "/t/room.json")).Status);
        Assert.Equal(200, (await store.Client.SendAsync("PUT", "/t/fill.json", "\"" + StoreLimitFixture.Fill + "\"")).Status);
    }

    [Theory]
    [InlineData("PUT", "1")]
    [InlineData("PATCH", """{"v":1}""")]
    [InlineData("POST", "1")]
    [InlineData("DELETE", null)]
    public async Task Writes_past_the_per_client_rate_get_429_and_store_nothing(string method, string? body)
    {
        var replies = new List<Reply>();
        for (var i = 0; i < 12; i++)
        {
            var location = $"/rate/{method}{i}.json";
            Assert.Equal(200, (await rate.Client.GetAsync(location)).Status);
            replies.Add(await rate.Client.SendAsync(method, location, body));
            var stored = (await rate.Client.GetAsync(location)).Body;
            if (replies[^1].Status == 429)
            {
                Assert.Equal(E("Too many writes from this client; try again in a moment."), replies[^1].Body);
                Assert.Equal("null", stored);
            }
            else
            {
                Assert.Equal(200, replies[^1].Status);
                Assert.Equal(method is "PUT" or "POST" or "PATCH", stored != "null");
            }
        }

        Assert.Contains(replies, r => r.Status == 429);
    }

    [Fact]
    public async Task A_full_disk_refuses_writes_and_logs_the_first_refusal_once()
    {
        var value = "\"" + new string('d', 3000) + "\"";
        var replies = new List<Reply>();
        for (var i = 0; i < 40; i++)
        {
            replies.Add(await disk.Client.SendAsync("PUT", $"/d/r{i}.json", value));
        }
        var refused = replies.Select((r, i) => (r, i)).Where(p => p.r.Status != 200).ToList();

        Assert.True(refused.Count >= 20, $"only {refused.Count} writes were refused");
        Assert.All(refused, p => Assert.Equal((500, E("Internal server error")), (p.r.Status, p.r.Body)));
        foreach (var (_, i) in refused)
        {
            Assert.Equal("null", (await disk.Client.GetAsync($"/d/r{i}.json")).Body);
        }
        Assert.Single(disk.Log, line => line.Contains("could not be stored", StringComparison.Ordinal));

        // Room made again: the next write is stored, and the log says how many batches were refused meanwhile.
        Assert.Equal(200, (await disk.Client.SendAsync("DELETE", "/d.json")).Status);
        Assert.Equal((200, "1"), ((await disk.Client.SendAsync("PUT", "/d/again.json", "1")).Status, (await disk.Client.GetAsync("/d/again.json")).Body));
        Assert.Contains($"Writes are stored again, after {refused.Count} refused write batches.", disk.Log);
    }
}
