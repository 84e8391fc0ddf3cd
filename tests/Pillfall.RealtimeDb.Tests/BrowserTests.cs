using System.Net.Http.Headers;
using System.Text;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// What a web page the player opens can do to the local service: nothing, unless the settings name its
/// origin; and nothing through a host name of its own that points at this computer.
/// </summary>
public sealed class BrowserTests(OpenFixture open, OriginsFixture origins, LoopbackFixture loopback)
    : IClassFixture<OpenFixture>, IClassFixture<OriginsFixture>, IClassFixture<LoopbackFixture>
{
    private const string Other = "https://evil.example";

    private static string E(string message) => RestClient.Error(message);

    public static TheoryData<string, string, string, string?, string, int, string> Pages => new()
    {
        // allowed origins (none or one), method, location, body, origin, status, what the location holds after
        { "none", "GET", "/t/x", null, Other, 403, "1" },
        { "none", "POST", "/t/x", "5", Other, 403, "1" },
        { "none", "PUT", "/t/x", "5", Other, 403, "1" },
        { "none", "PUT", "/t/x", "5", "null", 403, "1" },
        { "none", "DELETE", "/t/x", null, Other, 403, "1" },
        { "none", "OPTIONS", "/t/x", null, Other, 403, "1" },
        { "one", "PUT", "/t/x", "5", Other, 403, "1" },
        { "one", "GET", "/t/x", null, Other, 403, "1" },
        { "one", "GET", "/t/x", null, OriginsFixture.Allowed, 200, "1" },
        { "one", "PUT", "/t/p", "5", OriginsFixture.Allowed, 200, "5" },
        { "one", "OPTIONS", "/t/x", null, OriginsFixture.Allowed, 200, "1" },
    };

    /// <summary>
    /// A page's request names its origin: refused unless listed, and even a plain form post (text/plain, no
    /// preflight) changes nothing. A listed origin is told so in the answer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public async Task A_web_page_is_served_only_when_its_origin_is_allowed(
        string allowed, string method, string location, string? body, string origin, int status, string after)
    {
        var server = allowed == "none" ? (OpenFixture)open : origins;
        using var content = body is null ? null : new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (content is not null)
        {
            content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        }

        var reply = await server.Client.SendAsync(method, location + ".json", content,
            ("Origin", origin), ("Access-Control-Request-Method", "PUT"));

        Assert.Equal(status, reply.Status);
        if (status == 403)
        {
            Assert.Equal(E("Permission denied"), reply.Body);
            Assert.False(reply.Headers.ContainsKey("Access-Control-Allow-Origin"));
        }
        else
        {
            Assert.Equal(origin, reply.Headers["Access-Control-Allow-Origin"]);
            Assert.Equal(method == "OPTIONS", reply.Headers.ContainsKey("Access-Control-Allow-Methods"));
        }
        Assert.Equal(after, (await server.Client.GetAsync(location + ".json")).Body);
    }

    [Theory]
    [InlineData("GET", null, "application/json")]
    [InlineData("PUT", "4", "application/x-www-form-urlencoded")]
    [InlineData("PUT", "6", "text/plain")]
    [InlineData("PUT", "8", null)]
    public async Task Without_an_origin_any_content_type_is_taken_and_no_page_is_allowed(string method, string? body, string? type)
    {
        // The hosted service reads the body whatever its type says (curl -d sends a form type); the origin
        // is what tells a page's request apart.
        using var content = body is null ? null : new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (content is not null && type is not null)
        {
            content.Headers.ContentType = new MediaTypeHeaderValue(type);
        }
        var before = (await open.Client.GetAsync("/types.json")).Body;

        var reply = await open.Client.SendAsync(method, "/types.json", content);

        Assert.Equal((200, body ?? before), (reply.Status, reply.Body));
        Assert.False(reply.Headers.ContainsKey("Access-Control-Allow-Origin"));
        Assert.Equal(body ?? before, (await open.Client.GetAsync("/types.json")).Body);
    }

    public static TheoryData<string, string, string?, int> Hosts => new()
    {
        // Host header ("{port}" is the port listened on; empty: the client's own), method, body, status
        { "", "GET", null, 200 },
        { "", "PUT", "3", 200 },
        { "127.0.0.1:{port}", "PUT", "3", 200 },
        { "localhost:{port}", "GET", null, 400 },
        { "localhost:{port}", "PUT", "9", 400 },
        { "evil.example", "GET", null, 400 },
        { "evil.example:{port}", "PUT", "9", 400 },
        { "evil.example", "DELETE", null, 400 },
        { "127.0.0.1", "PUT", "9", 400 },
        { "127.0.0.2:{port}", "PUT", "9", 400 },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task Only_the_loopback_address_listened_on_is_answered(string host, string method, string? body, int status)
    {
        var port = loopback.Client.BaseUri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (string, string)[] headers = host.Length == 0 ? [] : [("Host", host.Replace("{port}", port))];
        Assert.Equal(200, (await loopback.Client.SendAsync("PUT", "/h.json", "3")).Status);

        var reply = await loopback.Client.SendAsync(method, "/h.json", body, headers);

        Assert.Equal(status, reply.Status);
        if (status == 400)
        {
            Assert.Equal(E("Bad Request: unknown host"), reply.Body);
        }
        Assert.Equal("3", (await loopback.Client.GetAsync("/h.json")).Body);
    }
}
