using System.Text.Json;
using Pillfall.Engine.Graphics;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>
/// The answer to a login, a Graph request or an app request: an error text (null on success), whether
/// the player cancelled, the raw reply text, the reply read as a dictionary, and for pictures a texture.
/// </summary>
public sealed class SocialResult
{
    private Dictionary<string, JsonElement>? _dictionary;
    private bool _parsed;

    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public string RawResult { get; init; } = "";
    public Image? Texture { get; init; }

    /// <summary>The reply's top-level members, or null when the raw text is not a JSON object.</summary>
    public IReadOnlyDictionary<string, JsonElement>? ResultDictionary
    {
        get
        {
            if (_parsed) return _dictionary;
            _parsed = true;
            try
            {
                using var doc = JsonDocument.Parse(RawResult);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    _dictionary = doc.RootElement.EnumerateObject().ToDictionary(m => m.Name, m => m.Value.Clone(), StringComparer.Ordinal);
            }
            catch (JsonException)
            {
                _dictionary = null;
            }
            return _dictionary;
        }
    }

    public static SocialResult Failed(string error) => new() { Error = error };

    public static SocialResult Cancel() => new() { Cancelled = true, RawResult = "{\"cancelled\":true}" };

    public static SocialResult Json(string raw) => new() { RawResult = raw };
}
