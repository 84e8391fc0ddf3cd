using System.Text.Json;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>An update of a hundred thousand paths, where the settings allow it, is stored whole or refused whole.</summary>
public sealed class BigUpdateTests(BigUpdateFixture server) : IClassFixture<BigUpdateFixture>
{
    private static string Update(int count, string? last = null) =>
        "{" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"r{i}/v\":{i}")) + (last is null ? "" : "," + last) + "}";

    [Fact]
    public async Task Every_path_of_a_large_update_is_stored_and_echoed()
    {
        var reply = await server.Client.SendAsync("PATCH", "/big.json", Update(BigUpdateFixture.Paths));
        var stored = JsonDocument.Parse((await server.Client.GetAsync("/big.json")).Body).RootElement;

        Assert.Equal(200, reply.Status);
        var echo = JsonDocument.Parse(reply.Body).RootElement;
        Assert.Equal(BigUpdateFixture.Paths, echo.EnumerateObject().Count());
        Assert.Equal(BigUpdateFixture.Paths, stored.EnumerateObject().Count());
        Assert.Equal(BigUpdateFixture.Paths - 1, stored.GetProperty($"r{BigUpdateFixture.Paths - 1}").GetProperty("v").GetInt32());
        Assert.Equal(200, (await server.Client.SendAsync("DELETE", "/big.json")).Status);
    }

    [Theory]
    [InlineData("\"r7\":1")]
    [InlineData("\"r7/v/w\":1")]
    public async Task A_large_update_whose_last_path_overlaps_an_early_one_stores_nothing(string last)
    {
        var before = await server.EverythingAsync();

        var reply = await server.Client.SendAsync("PATCH", "/big.json", Update(BigUpdateFixture.Paths - 1, last));

        Assert.Equal((400, RestClient.Error("Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?")), (reply.Status, reply.Body));
        Assert.Equal(before, await server.EverythingAsync());
    }
}
