namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Bodies sent by hand: malformed ones get "Bad Request" (not the too-big error) and store nothing; one that
/// stops arriving gets the time-out answer (<see cref="LimitTests"/>).
/// </summary>
public sealed class BodyTests(OpenFixture server) : IClassFixture<OpenFixture>
{
    public static TheoryData<string, string, string, bool, int, string, string> Bodies => new()
    {
        // name, headers, body as sent, sending side closed after it, status (0: the connection closes unanswered),
        // answer, what the location holds after. A client that closes its side mid-body has gone: nobody is answered.
        { "b-chunked", "Transfer-Encoding: chunked\r\n", "1\r\n7\r\n0\r\n\r\n", false, 200, "7", "7" },
        { "b-chunk-size-not-hex", "Transfer-Encoding: chunked\r\n", "zz\r\n7\r\n0\r\n\r\n", false, 400, RestClient.Error("Bad Request"), "null" },
        { "b-chunk-without-line-end", "Transfer-Encoding: chunked\r\n", "1\r\n7XX0\r\n\r\n", false, 400, RestClient.Error("Bad Request"), "null" },
        { "b-chunked-cut-off", "Transfer-Encoding: chunked\r\n", "a\r\n\"abc", true, 0, "", "null" },
        { "b-chunked-without-last", "Transfer-Encoding: chunked\r\n", "1\r\n7\r\n", true, 0, "", "null" },
        { "b-length-cut-off", "Content-Length: 10\r\n", "\"abc", true, 0, "", "null" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_that_is_malformed_or_cut_off_is_a_bad_request(
        string name, string headers, string body, bool endSending, int status, string answer, string after)
    {
        var target = $"/bodies/{name}.json";
        using var raw = await RawHttp.ConnectAsync(server.Client.BaseUri);

        await raw.StartAsync(server.Client.BaseUri, "PUT", target, headers, body);
        if (endSending)
        {
            raw.EndSending();
        }
        if (status == 0)
        {
            await Assert.ThrowsAsync<IOException>(raw.ReadReplyAsync);
        }
        else
        {
            var reply = await raw.ReadReplyAsync();
            Assert.Equal((status, answer), (reply.Status, reply.Body));
        }

        Assert.Equal(after, (await server.Client.GetAsync(target)).Body);
    }
}
