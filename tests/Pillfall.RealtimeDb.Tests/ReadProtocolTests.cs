namespace Pillfall.RealtimeDb.Tests;

/// <summary>GET over real HTTP: plain reads, print, shallow, ordered queries and their refusals.</summary>
public sealed class ReadProtocolTests(ProtocolFixture server) : IClassFixture<ProtocolFixture>
{
    private static string E(string message) => RestClient.Error(message);

    public static TheoryData<string, int, string> Reads => new()
    {
        // Plain reads: a node, a missing node, the pretty form, arrays and numbers as hosted prints them.
        { "/open/q/a.json", 200, """{"h":3,"n":"x"}""" },
        { "/open/q/nothing.json", 200, "null" },
        { "/open/q/a.json?print=pretty", 200, "{\n  \"h\" : 3,\n  \"n\" : \"x\"\n}\n" },
        { "/open/q/g.json?print=pretty", 200, "{\n  \"h\" : {\n    \"x\" : 1\n  }\n}\n" },
        { "/open/arr.json", 200, """["a","b",null,"d"]""" },
        { "/open/arr.json?print=pretty", 200, "[ \"a\", \"b\", null, \"d\" ]\n" },
        { "/open/sparse.json", 200, """{"0":"a","5":"b"}""" },
        { "/open/num.json", 200, "1.0E20" },
        { "/open/text.json", 200, "\"he said \\\"hi\\\"\\n\"" },
        { "/open/k.json", 200, """{"-1":2,"1":4,"01":3,"a":5,"z":1}""" },
        { "/open/q/a.json?print=bogus&shallow=yes&foo=bar", 200, """{"h":3,"n":"x"}""" },
        { "/open/q/a.json?format=export", 200, """{"h":3,"n":"x"}""" },
        { "/open/q/a.json?print=silent", 204, "" },
        { "/open/q/a.json?timeout=3s", 200, """{"h":3,"n":"x"}""" },
        // A token that does not pass is refused even where the rules let anyone read, as the hosted service does.
        { "/open/q/a.json?timeout=3s&auth=anything", 401, "{\n  \"error\" : \"Could not parse auth token.\"\n}\n" },
        // shallow
        { "/open/q.json?shallow=true", 200, """{"2":true,"10":true,"a":true,"b":true,"c":true,"d":true,"e":true,"f":true,"g":true,"i":true}""" },
        { "/open/text.json?shallow=true", 200, "\"he said \\\"hi\\\"\\n\"" },
        { "/open/zz.json?shallow=true", 200, "null" },
        { "/open/k.json?shallow=true&limitToFirst=2", 200, """{"-1":true,"01":true}""" },
        // Ordered by a child: null, false, true, numbers, strings, objects; ties by key; answers in key order.
        { "/open/q.json?orderBy=\"h\"&limitToFirst=3", 200, """{"d":{"n":"y"},"f":{"h":true},"i":{"h":false}}""" },
        { "/open/q.json?orderBy=\"h\"&limitToLast=2", 200, """{"e":{"h":"s"},"g":{"h":{"x":1}}}""" },
        { "/open/q.json?orderBy=\"h\"&startAt=2&endAt=5", 200, """{"2":{"h":5},"10":{"h":5},"a":{"h":3,"n":"x"},"c":{"h":2}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=5", 200, """{"2":{"h":5},"10":{"h":5}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=5&limitToLast=1", 200, """{"10":{"h":5}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=5,\"10\"", 200, """{"10":{"h":5}}""" },
        { "/open/q.json?orderBy=\"h\"&startAt=5,\"10\"&endAt=\"s\"", 200, """{"10":{"h":5},"e":{"h":"s"}}""" },
        { "/open/q.json?orderBy=\"h\"&startAfter=3&endBefore=\"s\"", 200, """{"2":{"h":5},"10":{"h":5}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=\"s\"", 200, """{"e":{"h":"s"}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=true", 200, """{"f":{"h":true}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=null", 200, """{"d":{"n":"y"}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=1.0", 200, """{"b":{"h":1}}""" },
        { "/open/q.json?orderBy=\"h\"&equalTo=100", 200, "{}" },
        { "/open/q.json?orderBy=\"h\"&equalTo=100&limitToFirst=1", 200, "null" },
        { "/open/q.json?orderBy=%22h%22&limitToFirst=1", 200, """{"d":{"n":"y"}}""" },
        { "/open/q.json?orderBy=\"n/q\"&limitToFirst=2", 200, """{"2":{"h":5},"10":{"h":5}}""" },
        // By key: 32-bit integer keys first, by value; by value.
        { "/open/k.json?orderBy=\"$key\"&startAt=\"1\"&endAt=\"a\"", 200, """{"1":4,"01":3,"a":5}""" },
        { "/open/q.json?orderBy=\"$key\"&limitToFirst=2", 200, """{"2":{"h":5},"10":{"h":5}}""" },
        { "/open/k.json?orderBy=\"$key\"&limitToLast=1", 200, """{"z":1}""" },
        { "/open/k.json?orderBy=\"$key\"&equalTo=\"z\"", 200, """{"z":1}""" },
        { "/open/v.json?orderBy=\"$value\"&limitToFirst=3", 200, """{"r":true,"s":1.5,"t":false}""" },
        { "/open/v.json?orderBy=\"$value\"&startAt=\"x\"", 200, """{"q":"x","u":{"w":1}}""" },
        { "/open/k.json?orderBy=\"$priority\"&limitToFirst=2", 200, """{"-1":2,"1":4}""" },
        { "/open/k/a.json?orderBy=\"$key\"", 200, "5" },
        { "/open/k/zz.json?orderBy=\"$key\"", 200, "null" },
        // Refused queries, with the hosted texts.
        { "/open/k.json?orderBy=\"h\"", 400, E("Index not defined, add \".indexOn\": \"h\", for path \"/open/k\", to the rules") },
        { "/open/k.json?orderBy=\"$value\"", 400, E("Index not defined, add \".indexOn\": \".value\", for path \"/open/k\", to the rules") },
        { "/open/q.json?limitToFirst=1", 400, E("orderBy must be defined when other query parameters are defined") },
        { "/open/q.json?equalTo=1", 400, E("orderBy must be defined when other query parameters are defined") },
        { "/open/q.json?orderBy=h", 400, E("orderBy must be a valid JSON encoded path") },
        { "/open/q.json?orderBy=\"$bad\"", 400, E("orderBy must be a valid JSON encoded path") },
        { "/open/q.json?orderBy=\"a.b\"", 400, E("orderBy must be a valid JSON encoded path") },
        { "/open/q.json?orderBy=\"h\"&limitToFirst=0", 400, E("limitToFirst must be positive") },
        { "/open/q.json?orderBy=\"h\"&limitToLast=-1", 400, E("limitToLast must be positive") },
        { "/open/q.json?orderBy=\"h\"&limitToFirst=1.5", 400, E("limitToFirst must be an integer") },
        { "/open/q.json?orderBy=\"h\"&limitToLast=abc", 400, E("limitToLast must be an integer") },
        { "/open/q.json?orderBy=\"h\"&limitToFirst=2&limitToLast=2", 400, E("Only one of limitToFirst and limitToLast may be specified") },
        { "/open/q.json?orderBy=\"h\"&startAt=1&startAfter=1", 400, E("Only one of startAfter and startAt may be specified") },
        { "/open/q.json?orderBy=\"h\"&endAt=1&endBefore=1", 400, E("Only one of endAt and endBefore may be specified") },
        { "/open/q.json?orderBy=\"h\"&equalTo=1&startAt=1", 400, E("equalTo cannot be specified in addition to startAfter, startAt, endAt, or endBefore") },
        { "/open/q.json?orderBy=\"h\"&startAt=x", 400, E("Constraint index field must be a JSON primitive") },
        { "/open/q.json?orderBy=\"h\"&startAt={}", 400, E("Constraint index field must be a JSON primitive") },
        { "/open/k.json?orderBy=\"$key\"&startAt=2", 400, E("Provided key index type is invalid, must be string") },
        { "/open/k.json?orderBy=\"$key\"&startAt=b", 400, E("Constraint key field must be a valid key name") },
        { "/open/k.json?orderBy=\"$key\"&startAt=\"a\",\"b\"", 400, E("Too many parameters for key index") },
        { "/open/q.json?orderBy=\"h\"&shallow=true", 400, E("orderBy not supported for with shallow GET, keys are returned in lexicographical order") },
        { "/open/q.json?format=xml", 400, E("Export format must be export if present") },
        { "/open/q.json?timeout=1h", 400, E("timeout must contain length and unit (s/seconds/min/minutes), such as 1s, 2seconds, or 3min") },
        { "/open/q.json?timeout=16min", 400, E("timeout must not be longer than 15 minutes") },
        // Access, paths and targets.
        { "/readonly/x.json", 200, "1" },
        { "/locked.json", 401, E("Permission denied") },
        { "/locked/secret.json", 401, E("Permission denied") },
        { "/.json", 401, E("Permission denied") },
        { "/open/a$b.json", 400, E("Invalid path: Invalid token in path") },
        { "/open/../locked.json", 400, E("Invalid path: Invalid token in path") },
        { "/open/./q.json", 400, E("Invalid path: Invalid token in path") },
        { "/open%2Fq.json", 400, E("Invalid path: Invalid token in path") },
        { "/open/q/%61.json", 200, """{"h":3,"n":"x"}""" },
        { "/open//q/a/.json", 200, """{"h":3,"n":"x"}""" },
        { "/open/q%zz.json", 400, E("Bad Request") },
        { "/open/q.json?x=%2", 400, E("Bad Request") },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public async Task Read_answers_as_the_hosted_service(string target, int status, string body)
    {
        var reply = await server.Client.GetAsync(target);

        Assert.Equal((status, body), (reply.Status, reply.Body));
    }

    [Fact]
    public async Task Json_answers_carry_the_hosted_headers()
    {
        foreach (var target in new[] { "/open/q/a.json", "/locked.json" })
        {
            var reply = await server.Client.GetAsync(target);

            Assert.Equal("application/json; charset=utf-8", reply.ContentType);
            // No web page is allowed unless the settings list it, so no answer says any is.
            Assert.False(reply.Headers.ContainsKey("Access-Control-Allow-Origin"));
            Assert.Equal("no-cache", reply.Headers["Cache-Control"]);
        }
    }

    [Fact]
    public async Task A_path_without_json_and_an_unknown_method_are_refused()
    {
        var plain = await server.Client.GetAsync("/open/q");
        var brew = await server.Client.SendAsync("BREW", "/open/q.json");
        var options = await server.Client.SendAsync("OPTIONS", "/open/q.json");

        Assert.Equal((400, "Append .json to your URL to use the REST API.", "text/plain"), (plain.Status, plain.Body, plain.ContentType));
        Assert.Equal((405, E("Unsupported request type")), (brew.Status, brew.Body));
        Assert.Equal((200, "OPTIONS,GET,POST,PUT,DELETE,PATCH"), (options.Status, options.Headers["Allow"]));
    }
}
