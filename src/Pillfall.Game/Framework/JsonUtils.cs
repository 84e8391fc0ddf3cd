using System.Text.Json;
using System.Text.Json.Serialization;

namespace TarvoGame;

/// <summary>JSON to plain records by exact member name (fields included), and back in declaration order.</summary>
public static class JsonUtils
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>A new T from the text; the JSON literal null gives none. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T? ParserDataFromJsonString<T>(string json) where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>Compact JSON, one member per field in declaration order.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);
}
