namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// How a request says what it is: the ".json" ending as sent, the method (override by header only, HEAD),
/// numbers in the body. Each case checks the answer and what the store holds after it.
/// </summary>
public sealed class RequestFormTests(OpenFixture server) : IClassFixture<OpenFixture>
{
    private const string AppendJson = "Append .json to your URL to use the REST API.";

    private static string E(string message) => RestClient.Error(message);

    public static TheoryData<string, string, string?, int, string> EncodedEndings => new()
    {
        // Read decoded, each of these would lose its keys and reach the root.
        { "DELETE", "/t/y%2Ejson", null, 400, AppendJson },
        { "DELETE", "/t/y%2ejson", null, 400, AppendJson },
        { "DELETE", "/t%2Ejson", null, 400, AppendJson },
        { "DELETE", "/%2Ejson", null, 400, AppendJson },
        { "PUT", "/t/y%2Ejson", "1", 400, AppendJson },
        { "PATCH", "/t/zz%2ejson", """{"keep":null,"t":null}""", 400, AppendJson },
        { "POST", "/t/y%2Ejson", "1", 400, AppendJson },
        { "DELETE", "/t/y.json%2F", null, 400, AppendJson },
        // Decoded, a key that still ends in ".json" holds a dot, which no key may.
        { "DELETE", "/t/y%2Ejson.json", null, 400, E("Invalid path: Invalid token in path") },
        { "PATCH", "/t/zz%2ejson.json", """{"keep":null}""", 400, E("Invalid path: Invalid token in path") },
    };

    [Theory]
    [MemberData(nameof(EncodedEndings))]
    public async Task An_encoded_json_ending_is_not_the_root(string method, string target, string? body, int status, string answer)
    {
        var before = await server.EverythingAsync();

        var reply = await server.Client.SendAsync(method, target, body);

        Assert.Equal((status, answer), (reply.Status, reply.Body));
        Assert.Equal(before, await server.EverythingAsync());
    }

    public static TheoryData<string, string, string> Numbers => new()
    {
        { "n1", "5.0", "5" },
        { "n2", "1e3", "1000" },
        { "n3", "-0.0", "0" },
        { "n4", "1E2", "100" },
        { "n5", "-7.000", "-7" },
        { "n6", "1e18", "1000000000000000000" },
        { "n7", "2.50", "2.5" },
        { "n8", "0.1", "0.1" },
        { "n9", "1e20", "1.0E20" },
        { "n10", """{"a":3.0,"b":[1.0,2.5]}""", """{"a":3,"b":[1,2.5]}""" },
    };

    /// <summary>A whole-valued decimal is written back as the integer it is, as the hosted service writes it.</summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public async Task A_whole_valued_decimal_is_stored_and_answered_as_an_integer(string key, string written, string expected)
    {
        var put = await server.Client.SendAsync("PUT", $"/numbers/{key}.json", written);

        Assert.Equal((200, expected), (put.Status, put.Body));
        Assert.Equal(expected, (await server.Client.GetAsync($"/numbers/{key}.json")).Body);
    }

    public static TheoryData<string, string, string, string?, string?, int, string, string> Overrides => new()
    {
        // name, method, target suffix, override header, body, status, answer, what the location holds after
        { "o-parameter", "POST", "?x-http-method-override=DELETE", null, "", 400, E("No data supplied."), "1" },
        { "o-parameter-put", "POST", "?x-http-method-override=PUT", null, "", 400, E("No data supplied."), "1" },
        { "o-header-delete", "POST", "", "DELETE", null, 200, "null", "null" },
        { "o-header-put", "POST", "", "PUT", "7", 200, "7", "7" },
        { "o-header-patch", "POST", "", "PATCH", """{"a":2}""", 200, """{"a":2}""", """{"a":2}""" },
        { "o-header-on-get", "GET", "", "DELETE", null, 200, "1", "1" },
        { "o-header-on-put", "PUT", "", "DELETE", "8", 200, "8", "8" },
    };

    /// <summary>Only a POST's X-HTTP-Method-Override header stands for another method.</summary>
    [Theory]
    [MemberData(nameof(Overrides))]
    public async Task The_method_is_overridden_only_by_the_header_of_a_post(
        string name, string method, string suffix, string? header, string? body, int status, string answer, string after)
    {
        var location = "/overrides/" + name;
        Assert.Equal(200, (await server.Client.SendAsync("PUT", location + ".json", "1")).Status);
        (string, string)[] headers = header is null ? [] : [("X-HTTP-Method-Override", header)];

        var reply = await server.Client.SendAsync(method, location + ".json" + suffix, body, headers);

        Assert.Equal((status, answer), (reply.Status, reply.Body));
        Assert.Equal(after, (await server.Client.GetAsync(location + ".json")).Body);
    }

    [Theory]
    [InlineData("/t.json")]
    [InlineData("/t/x.json?print=pretty")]
    [InlineData("/nothing.json")]
    [InlineData("/.json?shallow=true")]
    [InlineData("/t.json?orderBy=\"$key\"&limitToFirst=1")]
    [InlineData("/t/x")]
    [InlineData("/t/x.json?orderBy=1")]
    public async Task Head_answers_as_get_without_a_body(string target)
    {
        var before = await server.EverythingAsync();
        var get = await server.Client.GetAsync(target);

        var head = await server.Client.SendAsync("HEAD", target);

        Assert.Equal((get.Status, get.ContentType, ""), (head.Status, head.ContentType, head.Body));
        Assert.Equal(get.Headers["Content-Length"], head.Headers["Content-Length"]);
        Assert.Equal(before, await server.EverythingAsync());
    }
}
