using System.Text.Json;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>PUT, PATCH, POST and DELETE over real HTTP: answers, what is stored, and every refusal leaving the store as it was.</summary>
public sealed class WriteProtocolTests(ProtocolFixture server) : IClassFixture<ProtocolFixture>
{
    private static string E(string message) => RestClient.Error(message);

    /// <summary>A write, what it answers, and what its location reads afterwards; an optional value PUT there first.</summary>
    public static TheoryData<string, string, string, string?, string?, int, string, string> Writes => new()
    {
        { "put-object", "PUT", "", null, """{"x":1,"y":{"z":"s"}}""", 200, """{"x":1,"y":{"z":"s"}}""", """{"x":1,"y":{"z":"s"}}""" },
        { "put-normalised", "PUT", "", null, """{"b":1,"a":null,"c":{},"d":[]}""", 200, """{"b":1}""", """{"b":1}""" },
        { "put-primitive", "PUT", "", """{"a":1}""", "5", 200, "5", "5" },
        { "put-string", "PUT", "", null, "\"hi\"", 200, "\"hi\"", "\"hi\"" },
        { "put-numbers", "PUT", "", null, "[1.5,1e7,0.001,1e-5,100,2.0,-0]", 200, "[1.5,10000000,0.001,1.0E-5,100,2,0]", "[1.5,10000000,0.001,1.0E-5,100,2,0]" },
        { "put-big-integer", "PUT", "", null, "123456789012345678901", 200, "1.2345678901234568E20", "1.2345678901234568E20" },
        { "put-null-removes", "PUT", "", """{"a":1}""", "null", 200, "null", "null" },
        { "put-under-a-leaf", "PUT", "/x", "5", "1", 200, "1", """{"x":1}""" },
        { "put-pretty", "PUT", "?print=pretty", null, """{"a":[1,{"b":2}]}""", 200, "{\n  \"a\" : [ 1, {\n    \"b\" : 2\n  } ]\n}\n", """{"a":[1,{"b":2}]}""" },
        { "put-silent", "PUT", "?print=silent", null, "true", 204, "", "true" },
        { "put-unknown-parameter", "PUT", "?foo=bar", null, "1", 200, "1", "1" },
        { "patch-merges", "PATCH", "", """{"x":1,"y":{"z":"s"}}""", """{"y/z":"t","w":3}""", 200, """{"y":{"z":"t"},"w":3}""", """{"w":3,"x":1,"y":{"z":"t"}}""" },
        { "patch-null-removes", "PATCH", "", """{"a":1,"b":2}""", """{"a":null}""", 200, """{"a":null}""", """{"b":2}""" },
        { "patch-empty", "PATCH", "", """{"a":1}""", "{}", 200, "{}", """{"a":1}""" },
        { "patch-empty-segments", "PATCH", "", null, """{"a//b":1}""", 200, """{"a":{"b":1}}""", """{"a":{"b":1}}""" },
        { "patch-silent", "PATCH", "?print=silent", null, """{"a":1}""", 204, "", """{"a":1}""" },
        { "delete", "DELETE", "", """{"a":1}""", null, 200, "null", "null" },
        { "delete-child", "DELETE", "/a", """{"a":1,"b":2}""", null, 200, "null", """{"b":2}""" },
        { "delete-silent", "DELETE", "?print=silent", "1", null, 204, "", "null" },
        { "override-parameter-is-ignored", "POST", "?x-http-method-override=DELETE", "1", "", 400, E("No data supplied."), "1" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task Write_answers_and_stores_as_the_hosted_service(
        string name, string method, string suffix, string? before, string? body, int status, string answer, string after)
    {
        var location = "/open/w/" + name;
        if (before is not null)
        {
            Assert.Equal(200, (await server.Client.SendAsync("PUT", location + ".json", before)).Status);
        }
        var target = suffix.StartsWith('?') ? location + ".json" + suffix : location + suffix + ".json";

        var reply = await server.Client.SendAsync(method, target, body);
        var stored = await server.Client.GetAsync(location + ".json");

        Assert.Equal((status, answer), (reply.Status, reply.Body));
        Assert.Equal(after, stored.Body);
    }

    [Fact]
    public async Task Post_adds_children_under_increasing_push_ids()
    {
        var first = await server.Client.SendAsync("POST", "/open/list.json", "\"v\"");
        var second = await server.Client.SendAsync("POST", "/open/list.json", """{"k":1}""");
        var a = JsonDocument.Parse(first.Body).RootElement.GetProperty("name").GetString()!;
        var b = JsonDocument.Parse(second.Body).RootElement.GetProperty("name").GetString()!;

        var list = await server.Client.GetAsync("/open/list.json");

        Assert.Equal((200, 200), (first.Status, second.Status));
        Assert.Equal((20, 20), (a.Length, b.Length));
        Assert.True(string.CompareOrdinal(a, b) < 0, $"{a} should sort before {b}");
        Assert.Equal("{\"" + a + "\":\"v\",\"" + b + "\":{\"k\":1}}", list.Body);
    }

    public static TheoryData<string, string, string?, int, string> Refusals => new()
    {
        { "PUT", "/open/q/a.json", "{bad", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/q/a.json", "1 2", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/q/a.json", "{\"a\":1,}", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/q/a.json", "'a'", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/q/a.json", """{"a.b":1}""", 400, E("Invalid data; couldn't parse key beginning at 1:2. Key value can't be empty or contain $ # [ ] / or .") },
        { "PUT", "/open/q/a.json", """{"x":{"y$":1}}""", 400, E("Invalid data; couldn't parse key beginning at 1:7. Key value can't be empty or contain $ # [ ] / or .") },
        { "PUT", "/open/q/a.json", "{\n  \"a\" : {\"b/c\":1}}", 400, E("Invalid data; couldn't parse key beginning at 2:10. Key value can't be empty or contain $ # [ ] / or .") },
        { "PUT", "/open/q/a.json", """{"":1}""", 400, E("Invalid data; couldn't parse key beginning at 1:2. Key value can't be empty or contain $ # [ ] / or .") },
        { "PUT", "/open/q/a.json", """{".sv":"timestamp"}""", 400, E("Invalid data; couldn't parse key beginning at 1:2. Key value can't be empty or contain $ # [ ] / or .") },
        { "PUT", "/open/q/a.json", "", 400, E("No data supplied.") },
        { "PUT", "/open/q/a.json", new string('[', 40) + new string(']', 40), 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/" + string.Join('/', Enumerable.Range(0, 32).Select(i => "k" + i)) + ".json", "1", 400, E("Invalid path: Path specified exceeds the maximum depth that can be written (32).") },
        { "PUT", "/open/" + string.Join('/', Enumerable.Range(0, 31).Select(i => "k" + i)) + ".json", """{"a":1}""", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/" + new string('a', 764) + ".json", "1", 400, E("Invalid path: Path specified exceeds the maximum length that can be written (768 bytes).") },
        { "PUT", "/open/x.json", "{\"" + new string('a', 762) + "\":1}", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/q/a.json", "\"" + new string('x', ProtocolFixture.BodyLimit) + "\"", 400, E("Data to write exceeds the maximum size that can be modified with a single request.") },
        { "PATCH", "/open/q.json", "[1,2]", 400, E("Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?") },
        { "PATCH", "/open/q.json", "5", 400, E("Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?") },
        { "PATCH", "/open/q.json", """{"a":1,"a/h":2}""", 400, E("Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?") },
        { "PATCH", "/open/q.json", """{"a.b":1}""", 400, E("Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?") },
        { "PATCH", "/open/q.json", """{"a":{"b.c":1}}""", 400, E("Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?") },
        { "PATCH", "/open/q.json", """{"/":1}""", 400, E("Invalid data; couldn't parse JSON object. Are you sending a JSON object with valid key names?") },
        { "PATCH", "/open/q.json", """{"a":1""", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "POST", "/open/q.json", "{bad", 400, E("Invalid data; couldn't parse JSON object, array, or value.") },
        { "PUT", "/open/q/a.json?orderBy=\"$key\"", "1", 400, E("Querying related parameters not supported on this request type") },
        { "DELETE", "/open/q/a.json?orderBy=\"$key\"", null, 400, E("Unsupported operation") },
        { "PUT", "/open/q/a.json?writeSizeLimit=huge", "1", 400, E("writeSizeLimit should be one of {tiny, large, small, medium, unlimited}") },
        { "PUT", "/open/a$b.json", "1", 400, E("Invalid path: Invalid token in path") },
        { "PUT", "/open/q/../../locked.json", "1", 400, E("Invalid path: Invalid token in path") },
        { "PUT", "/open%2F..%2Flocked.json", "1", 400, E("Invalid path: Invalid token in path") },
        { "DELETE", "/open/q%2Fa.json", null, 400, E("Invalid path: Invalid token in path") },
        { "PUT", "/open/q%zz.json", "1", 400, E("Bad Request") },
        { "BREW", "/open/q.json", "1", 405, E("Unsupported request type") },
        { "PUT", "/locked/x.json", "1", 401, E("Permission denied") },
        { "DELETE", "/locked.json", null, 401, E("Permission denied") },
        { "PUT", "/readonly/x.json", "2", 401, E("Permission denied") },
        { "PUT", "/.json", "{}", 401, E("Permission denied") },
        { "PATCH", "/.json", """{"open/q/a":1,"locked/x":1}""", 401, E("Permission denied") },
        { "PUT", "/checked/c1.json", """{"a":50}""", 401, E("Permission denied") },
        { "PUT", "/checked/c1.json", """{"a":"5"}""", 401, E("Permission denied") },
        { "PUT", "/checked/c1.json", """{"b":1}""", 401, E("Permission denied") },
        { "PUT", "/checked/c1.json", """{"a":1,"zz":2}""", 401, E("Permission denied") },
        { "PUT", "/checked/c1.json", """{"a":1,"s":"long"}""", 401, E("Permission denied") },
        { "PUT", "/checked/nos.json", """{"a":1,"s":"ok"}""", 401, E("Permission denied") },
        { "PUT", "/checked/c1/zz.json", "1", 401, E("Permission denied") },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_write_answers_the_hosted_error_and_changes_nothing(string method, string target, string? body, int status, string answer)
    {
        var before = await Everything();

        var reply = await server.Client.SendAsync(method, target, body);

        Assert.Equal((status, answer), (reply.Status, reply.Body));
        Assert.Equal(before, await Everything());
    }

    [Fact]
    public async Task Validated_writes_pass_when_every_rule_holds()
    {
        var whole = await server.Client.SendAsync("PUT", "/checked/ok.json", """{"a":1,"s":"abc"}""");
        var member = await server.Client.SendAsync("PUT", "/checked/ok/a.json", "9");
        var merged = await server.Client.SendAsync("PATCH", "/checked/ok.json", """{"s":"x"}""");
        var broken = await server.Client.SendAsync("DELETE", "/checked/ok/a.json");

        Assert.Equal((200, 200, 200, 401), (whole.Status, member.Status, merged.Status, broken.Status));
        Assert.Equal("""{"a":9,"s":"x"}""", (await server.Client.GetAsync("/checked/ok.json")).Body);
    }

    [Fact]
    public async Task Path_limits_allow_exactly_32_keys_and_768_bytes()
    {
        var deep = "/open/" + string.Join('/', Enumerable.Range(0, 31).Select(i => "k" + i)) + ".json";
        var longest = "/open/" + new string('b', 763) + ".json";

        Assert.Equal(200, (await server.Client.SendAsync("PUT", deep, "1")).Status);
        Assert.Equal(200, (await server.Client.SendAsync("PUT", longest, "1")).Status);
        Assert.Equal("1", (await server.Client.GetAsync(longest)).Body);
    }

    [Fact]
    public async Task An_oversized_body_without_a_length_is_refused_too()
    {
        var before = await Everything();
        var body = "\"" + new string('x', ProtocolFixture.BodyLimit * 4) + "\"";
        // A stream of unknown length goes out chunked, with no Content-Length to refuse up front.
        using var content = new StreamContent(new UnknownLengthStream(System.Text.Encoding.UTF8.GetBytes(body)));

        var reply = await server.Client.SendAsync("PUT", "/open/big.json", content);

        Assert.Equal((400, E("Data to write exceeds the maximum size that can be modified with a single request.")), (reply.Status, reply.Body));
        Assert.Equal(before, await Everything());
    }

    /// <summary>Every area the refusals could touch, read with the server's own reads.</summary>
    private async Task<string> Everything()
    {
        var parts = new List<string>();
        foreach (var area in new[] { "/open.json", "/readonly.json", "/checked.json" })
        {
            parts.Add((await server.Client.GetAsync(area)).Body);
        }
        return string.Join("\n", parts);
    }
}
