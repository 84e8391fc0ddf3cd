namespace Pillfall.RealtimeDb.Tests;

/// <summary>A burst beyond the service's limits is refused at once with 503, and what was refused is not stored.</summary>
public sealed class FloodTests(FloodFixture server) : IClassFixture<FloodFixture>
{
    [Fact]
    public async Task A_flood_gets_answers_and_refused_writes_change_nothing()
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, 300).Select(i =>
            Task.Run(() => server.Client.SendAsync("PUT", $"/open/f{i}.json", i.ToString()))));

        Assert.All(replies, r => Assert.Contains(r.Status, new[] { 200, 503 }));
        Assert.Contains(replies, r => r.Status == 503);
        Assert.All(replies.Where(r => r.Status == 503), r => Assert.Equal(RestClient.Error("Service Unavailable"), r.Body));
        for (var i = 0; i < replies.Length; i++)
        {
            var stored = await server.Client.GetAsync($"/open/f{i}.json");
            Assert.Equal(replies[i].Status == 200 ? i.ToString() : "null", stored.Body);
        }
    }
}
