using Pillfall.RealtimeDb.Auth;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>A service not told to hand out tokens (the standalone host's default) gives none to anyone.</summary>
public sealed class TokenIssuingOffTests(ShippedFixture server) : IClassFixture<ShippedFixture>
{
    [Fact]
    public async Task No_token_is_issued_unless_the_settings_say_so()
    {
        var reply = await server.Client.SendAsync("POST", LocalTokens.Path, """{"uid":"1001"}""");

        Assert.False(new RealtimeDbOptions { DataDirectory = "x" }.IssueLocalTokens);
        Assert.Equal((404, RestClient.Error("Not Found")), (reply.Status, reply.Body));
    }
}
