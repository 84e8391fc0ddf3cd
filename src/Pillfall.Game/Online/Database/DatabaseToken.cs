using System.Buffers.Text;
using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Timing;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using TarvoGame;

namespace Pillfall.Game.Online.Database;

/// <summary>
/// The player's token for writing to the database: asked of the local database service when a local profile
/// signs in (and again when it has run out or the service no longer takes it), kept in the data folder by
/// <see cref="TokenStore"/>, and sent by the REST client in the Authorization header of every write. The
/// token itself never reaches a log line, an error text or a URL.
/// </summary>
public sealed class DatabaseToken
{
    /// <summary>Where the local service hands out tokens, below the database's base URL.</summary>
    public const string IssuePath = "/local-auth/token";

    // A token this close to its end is renewed before a write rather than sent to be refused.
    private const long RenewWithinSeconds = 60;
    private const long MaxReplyBytes = 16 * 1024;

    private EngineContext? _engine;
    private TokenStore? _store;
    private string? _held;
    private bool _loaded;

    public static DatabaseToken For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var token = engine.Local<DatabaseToken>();
        token._engine ??= engine;
        return token;
    }

    private TokenStore Store => _store ??= new TokenStore(_engine!.DataPath);

    private string? Held
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                _held = Store.Load();
            }
            return _held;
        }
    }

    /// <summary>The token held for <paramref name="uid"/> while it still has a while to run; null otherwise.</summary>
    public string? TokenFor(string uid)
    {
        var held = Held;
        return held is not null && Claims(held) is { } claims && claims.Uid == uid
            && claims.Expires - RenewWithinSeconds > DateTimeOffset.UtcNow.ToUnixTimeSeconds() ? held : null;
    }

    /// <summary>
    /// Whether the game may ask the service for <paramref name="uid"/>'s token: when that player is the local
    /// profile signed in, or held a token before. Nobody else's token is ever asked for.
    /// </summary>
    public bool MayAskFor(string uid) =>
        (Held is { } held && Claims(held)?.Uid == uid)
        || (_engine!.Game().Social is DesktopSocialClient desktop && desktop.Profiles.Current?.Id == uid);

    /// <summary>Drops the held token (signing out, or a token the service no longer takes).</summary>
    public void Forget()
    {
        _held = null;
        _loaded = true;
        Store.Clear();
    }

    /// <summary>A routine that asks for <paramref name="uid"/>'s token once the database's address is known, unless one is held.</summary>
    public IEnumerator<Wait> AskWhenReady(string uid) =>
        _engine!.Game().Database.WhenAddressKnown(baseUrl => TokenFor(uid) is null ? Ask(baseUrl, uid) : AlreadyHeld(), null);

    private static IEnumerator<Wait> AlreadyHeld()
    {
        yield break;
    }

    /// <summary>
    /// A routine that asks the service at <paramref name="baseUrl"/> for <paramref name="uid"/>'s token and keeps it.
    /// A service that hands out none (a hosted database, a shared one) leaves the player without: writes then
    /// go without a token and the rules decide.
    /// </summary>
    public IEnumerator<Wait> Ask(string baseUrl, string uid)
    {
        var request = WebRequest.Post(baseUrl + IssuePath, JsonSerializer.Serialize(new { uid }));
        request.MaxBodyBytes = MaxReplyBytes;
        request.Timeout = DatabaseClient.DefaultTimeoutSeconds;
        request.Send();
        yield return Wait.For(request);
        if (request.Result != WebRequestResult.Success)
        {
            Debug.LogWarning("the database gave no token for the player: " + (request.Error ?? "request failed"));
            yield break;
        }
        var token = ReadToken(request.Text);
        if (token is null || Claims(token)?.Uid != uid)
        {
            Debug.LogWarning("the database's token answer could not be read");
            yield break;
        }
        _held = token;
        _loaded = true;
        Store.Save(token);
    }

    private static string? ReadToken(string text)
    {
        try
        {
            using var reply = JsonDocument.Parse(text);
            return reply.RootElement.ValueKind == JsonValueKind.Object && reply.RootElement.TryGetProperty("token", out var token)
                && token.ValueKind == JsonValueKind.String && token.GetString() is { Length: > 0 and <= 4096 } value ? value : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whose a token is and when it runs out, read from its claims without checking the signature: only the
    /// service can check that, and the game only needs to know when to ask again.
    /// </summary>
    private static (string Uid, long Expires)? Claims(string token)
    {
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        try
        {
            using var claims = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[1]));
            var root = claims.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("uid", out var uid) && uid.ValueKind == JsonValueKind.String
                && root.TryGetProperty("exp", out var exp) && exp.TryGetInt64(out var expires)
                ? (uid.GetString()!, expires)
                : null;
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            return null;
        }
    }
}
