using System.Globalization;
using System.Net;
using System.Text;

namespace Pillfall.Benchmarks.Leaderboard;

/// <summary>Answers every database request with one ranking of fifty players, at once.</summary>
public sealed class RankingReply : HttpMessageHandler
{
    private static readonly string[] Countries = ["SE", "JP", "BR", "DE", "KE", "CA", "IN", "FR", "NZ", "MX"];

    private readonly string _body = Build();

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(_body, Encoding.UTF8, "application/json") });

    private static string Build()
    {
        var sb = new StringBuilder("{");
        for (var i = 0; i < 50; i++)
        {
            if (i > 0) sb.Append(',');
            var id = (5_000_000 + i * 131).ToString(CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture,
                $"\"{id}\":{{\"CountryCode\":\"{Countries[i % Countries.Length]}\",\"FbId\":\"{id}\",\"UserName\":\"Player {i + 1}\",\"Level_Easy\":{90 - i},\"Time_Easy\":{20 + i}}}");
        }
        return sb.Append('}').ToString();
    }
}
