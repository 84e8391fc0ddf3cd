using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
using Pillfall.Game.Configuration;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;

namespace TarvoGame;

/// <summary>
/// The player's country from an IP-geolocation service: a GET of its "/json" path, read for "countryCode".
/// "Geolocation:Url" is the service's base address; "embedded" (the default) asks the database service
/// started in-process, which answers the same path when "Database:Url" is "embedded" too.
/// </summary>
public static class CountryLookup
{
    public const string SettingKey = GeolocationSettings.UrlKey;
    public const string DefaultCountry = "US";

    /// <summary>The service's answer is one small JSON object.</summary>
    public const long MaxReplyBytes = 16 * 1024;

    /// <summary>Starts the lookup on <paramref name="owner"/>; the request goes out at once when the address is known.</summary>
    public static Routine GetCountryCode(Component owner, IRunState state)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(state);
        return owner.StartRoutine(Lookup(owner.Engine, state));
    }

    private static IEnumerator<Wait> Lookup(EngineContext engine, IRunState state)
    {
        // Switching the database off switches every online request off, the country lookup too.
        if (DatabaseEndpoint.IsOff(engine.Settings)) yield break;
        var setting = engine.Settings.Section<GeolocationSettings>().Url.Trim();
        if (string.Equals(setting, DatabaseEndpoint.Embedded, StringComparison.OrdinalIgnoreCase))
        {
            if (!DatabaseEndpoint.IsEmbedded(engine.Settings))
            {
                Debug.LogWarning("no country lookup: " + SettingKey + " is 'embedded' but the database is not");
                yield break;
            }
            yield return Wait.For(engine.Game().Database.WhenAddressKnown(
                baseUrl => Ask(baseUrl, state),
                why => Debug.LogWarning("no country lookup: " + why)));
            yield break;
        }
        if (!ServiceAddress.TryNormalise(setting, out var address))
        {
            Debug.LogWarning("no country lookup: " + SettingKey + " is not an http(s) address");
            yield break;
        }
        yield return Wait.For(Ask(address, state));
    }

    private static IEnumerator<Wait> Ask(string address, IRunState state)
    {
        var request = WebRequest.Get(address + "/json");
        request.MaxBodyBytes = MaxReplyBytes;
        request.Send();
        yield return Wait.For(request);
        if (request.Result != WebRequestResult.Success)
        {
            Debug.Log(request.Error ?? "country lookup failed");
            yield break;
        }
        if (ReadCountryCode(request.Text) is { } code) state.CountyCode = code.Length == 0 ? DefaultCountry : code;
    }

    /// <summary>The "countryCode" text of a JSON object, or null when the body has none to use.</summary>
    private static string? ReadCountryCode(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("countryCode", out var code)
                && code.ValueKind == JsonValueKind.String
                ? code.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
