using System.Text.Json;
using Pillfall.RealtimeDb.Auth;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Names and tokens on the standalone host over HTTP: no direction mark gets into a name or a player id, and a
/// token passes only with its signature spelt exactly as the host spelt it.
/// </summary>
public sealed class HostNameTests(HostFixture host) : IClassFixture<HostFixture>
{
    private const string Record = """{"FbId":"ID","Level_Easy":1,"Level_Hard":1,"Level_Hardest":1,"Time_Easy":1,"Time_Hard":1,"Time_Hardest":1,"UserName":"NAME"}""";

    private async Task<string> TokenAsync(string uid)
    {
        var reply = await host.Client.SendAsync("POST", LocalTokens.Path, $$"""{"uid":"{{uid}}"}""");
        Assert.Equal(200, reply.Status);
        return JsonDocument.Parse(reply.Body).RootElement.GetProperty("token").GetString()!;
    }

    private Task<Reply> PutAsync(string uid, string name, string token) =>
        host.Client.SendAsync("PUT", $"/Leaderboard/{uid}.json", Record.Replace("ID", uid).Replace("NAME", name), ("Authorization", "Bearer " + token));

    [Fact]
    public async Task The_Arabic_letter_mark_is_kept_out_of_names_as_the_other_direction_marks_are()
    {
        var token = await TokenAsync("alm");

        var marked = await PutAsync("alm", "\\u061Cevil", token);
        var stored = await host.Client.GetAsync("/Leaderboard/alm.json");
        var plain = await PutAsync("alm", "evil", token);

        Assert.Equal((401, RestClient.Error("Permission denied")), (marked.Status, marked.Body));
        Assert.Equal("null", stored.Body);
        Assert.Equal(200, plain.Status);
    }

    [Theory]
    [InlineData("p\\u061Cq")]
    [InlineData("p\\u200Eq")]
    [InlineData("\\u202Eevil")]
    [InlineData("p\\u2067q\\u2069")]
    [InlineData("p\\u0085q")]
    [InlineData("p\\u009Bq")]
    public async Task A_player_id_with_direction_or_control_characters_gets_no_token(string uid)
    {
        var reply = await host.Client.SendAsync("POST", LocalTokens.Path, $$"""{"uid":"{{uid}}"}""");

        Assert.Equal((400, RestClient.Error("Send {\"uid\": \"player id\"}: a database key of at most 128 characters, with no control or text-direction characters.")),
            (reply.Status, reply.Body));
    }

    [Theory]
    [InlineData("padded")]
    [InlineData("space inside")]
    [InlineData("tab inside")]
    public async Task A_token_whose_signature_is_spelt_another_way_is_refused(string spelling)
    {
        var uid = "sig" + spelling.Replace(' ', '-');
        var token = await TokenAsync(uid);
        var signature = token.Split('.')[2];
        var respelt = spelling switch
        {
            "padded" => signature + "=",
            "space inside" => signature[..20] + " " + signature[20..],
            _ => signature[..20] + "\t" + signature[20..],
        };
        var altered = token[..(token.LastIndexOf('.') + 1)] + respelt;

        var refused = await PutAsync(uid, "n", altered);
        var stored = await host.Client.GetAsync($"/Leaderboard/{uid}.json");
        var genuine = await PutAsync(uid, "n", token);

        Assert.Equal((401, RestClient.Error("Could not parse auth token.")), (refused.Status, refused.Body));
        Assert.Equal("null", stored.Body);
        Assert.Equal(200, genuine.Status);
    }
}
