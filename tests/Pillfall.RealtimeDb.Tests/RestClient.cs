using System.Net.Http.Headers;
using System.Text;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Sends requests exactly as written: no path normalising, so "..", "%2F" and raw quotes reach
/// the server as a hand-written client would send them.
/// </summary>
public sealed class RestClient(Uri baseUri) : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public Uri BaseUri { get; } = baseUri;

    public Task<Reply> SendAsync(string method, string target, string? body = null, params (string Name, string Value)[] headers)
    {
        HttpContent? content = null;
        if (body is not null)
        {
            content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        return SendAsync(method, target, content, headers);
    }

    public async Task<Reply> SendAsync(string method, string target, HttpContent? content, params (string Name, string Value)[] headers)
    {
        var uri = new Uri(BaseUri.GetLeftPart(UriPartial.Authority) + target,
            new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var request = new HttpRequestMessage(new HttpMethod(method), uri) { Content = content };
        foreach (var (name, value) in headers)
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new Reply((int)response.StatusCode, text, response.Content.Headers.ContentType?.ToString(),
            response.Headers.Concat(response.Content.Headers).ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase));
    }

    public Task<Reply> GetAsync(string target) => SendAsync("GET", target);

    public void Dispose() => _http.Dispose();

    /// <summary>The hosted service's error body for a message.</summary>
    public static string Error(string message) => "{\n  \"error\" : \"" + message.Replace("\"", "\\\"") + "\"\n}\n";
}
