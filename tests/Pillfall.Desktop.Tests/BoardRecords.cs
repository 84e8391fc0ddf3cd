using Pillfall.Game.Data;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Tests;

/// <summary>Leaderboard records put into a local service as each owner's own game writes them, with the owner's token, as the rules want.</summary>
public static class BoardRecords
{
    private static readonly HttpClient Http = new();

    public static async Task Write(RealtimeDbServer server, LeaderConfig record)
    {
        using var put = new HttpRequestMessage(HttpMethod.Put, $"{server.BaseUri}Leaderboard/{record.FbId}.json") { Content = new StringContent(record.ToJson()) };
        put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.IssueToken(record.FbId));
        (await Http.SendAsync(put)).EnsureSuccessStatusCode();
    }
}
