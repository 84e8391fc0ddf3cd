using System.Text.Json;

namespace Pillfall.RealtimeDb.Auth;

/// <summary>
/// Where this service hands out player tokens, beside the REST paths (which end in ".json"): a POST of
/// {"uid": "player id"} answered with {"token": "...", "expiresIn": seconds}. Only when
/// <see cref="RealtimeDbOptions.IssueLocalTokens"/> is on; otherwise the path answers 404.
/// </summary>
public static class LocalTokens
{
    public const string Path = "/local-auth/token";

    /// <summary>The uid of a token request body, or null when the body is not {"uid": text}.</summary>
    internal static string? ReadUid(byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("uid", out var uid) && uid.ValueKind == JsonValueKind.String
                ? uid.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
