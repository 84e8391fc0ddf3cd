/*
 * Sends one crafted request per row of Cases to a server shared by the whole class, and compares
 * status and body with what the earlier of two stages answers. A row proves an order only while
 * its request would also trip or satisfy the later stage, so a change to the fixture's limits or
 * settings can leave a row passing without testing anything. The requests meant to be refused must
 * stay refused, since the rows share one store.
 */
using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// A request that two stages would each refuse or answer gets the answer of the one listed first: each case is one
/// that the stage after would answer differently.
/// </summary>
public sealed class PipelineOrderTests(PipelineOrderFixture server) : IClassFixture<PipelineOrderFixture>
{
    private const string Junk = "Authorization: Bearer junk";
    private const string Stranger = "Origin: https://elsewhere.example";

    /// <summary>
    /// A JSON string of 5 * 200 = 1000 characters plus two quotes, so 1002 bytes against the
    /// fixture's limit of 200.
    /// </summary>
    private static readonly string TooBig = "\"" + new string('x', PipelineOrderFixture.MaxBody * 5) + "\"";
    /// <summary>
    /// Forty keys, /k/k/.../k.json, which is deep enough for the write path to be refused as too
    /// deep.
    /// </summary>
    private static readonly string TooDeep = "/" + string.Join('/', Enumerable.Repeat("k", 40)) + ".json";

    private static string Error(string message) => RestClient.Error(message);

    /// <summary>
    /// The last three rows belong together: the same oversized body gets 401 where the rules forbid
    /// the write and 400 only at p1's own place, which shows that permission is settled before the
    /// size. The country rows expect DE because the fixture's LANG is de_DE.UTF-8.
    /// </summary>
    public static TheoryData<string, string, string, string[], string?, int, string> Cases => new()
    {
        // which stage comes before which, method, target, headers ("player" for a token of p1's), body, status, answer
        { "host before the token endpoint", "POST", LocalTokens.Path, ["Host: elsewhere.example"], """{"uid":"p1"}""", 400, Error(ErrorTexts.UnknownHost) },
        { "host before a read", "GET", "/Config.json", ["Host: elsewhere.example"], null, 400, Error(ErrorTexts.UnknownHost) },
        { "token endpoint before the origin check", "POST", LocalTokens.Path, [Stranger], """{"uid":"p1"}""", 403, Error(ErrorTexts.TokenForPage) },
        { "origin check before the .json check", "GET", "/Config", [Stranger], null, 403, Error(ErrorTexts.PermissionDenied) },
        { "method override before the country endpoint", "POST", "/json", ["X-HTTP-Method-Override: GET"], "{}", 200, """{"countryCode":"DE"}""" },
        { "country endpoint before the .json check", "GET", "/json", [Junk], null, 200, """{"countryCode":"DE"}""" },
        { ".json check before the method check", "BREW", "/Config", [], null, 400, ErrorTexts.AppendJson },
        { "method check before the token check", "BREW", "/Config.json", [Junk], null, 405, Error(ErrorTexts.UnsupportedMethod) },
        { "preflight before the token check", "OPTIONS", "/Config.json", [Junk], null, 200, "" },
        { "token check before the query options", "GET", "/Config.json?format=csv", [Junk], null, 401, Error(ErrorTexts.BadAuthToken) },
        { "query options before the write path", "PUT", TooDeep + "?timeout=forever", [], "1", 400, Error(ErrorTexts.Timeout) },
        { "write path before the refusal before the body", "PUT", TooDeep, [], "1", 400, Error(ErrorTexts.PathTooDeep) },
        { "refusal before the body, nobody", "PUT", "/Leaderboard/p1.json", [], TooBig, 401, Error(ErrorTexts.PermissionDenied) },
        { "refusal before the body, another player's place", "PUT", "/Leaderboard/p2.json", ["player"], TooBig, 401, Error(ErrorTexts.PermissionDenied) },
        { "body before the write, the player's own place", "PUT", "/Leaderboard/p1.json", ["player"], TooBig, 400, Error(ErrorTexts.WriteTooBig) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_stage_listed_first_answers(string order, string method, string target, string[] headers, string? body, int status, string answer)
    {
        var sent = headers.Select(h => h == "player" ? server.Bearer("p1") : (h[..h.IndexOf(':')], h[(h.IndexOf(':') + 2)..])).ToArray();

        var reply = await server.Client.SendAsync(method, target, body, sent);

        Assert.True((status, answer) == (reply.Status, reply.Body), $"{order}: {reply.Status} {reply.Body}");
    }
}
