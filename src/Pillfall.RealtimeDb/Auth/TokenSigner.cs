using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Auth;

/// <summary>
/// Issues and checks the service's player tokens: compact JSON Web Tokens signed with HMAC-SHA256
/// ({"alg":"HS256","typ":"JWT"}), whose claims name the player ("uid", also as "sub") and the time it was
/// issued and runs out ("iat", "exp"). A token passes only with this service's signature, the one
/// algorithm, a player id that is a database key, and an expiry still ahead.
/// </summary>
internal sealed class TokenSigner
{
    /// <summary>The longest player id a token may name: the longest leaderboard key.</summary>
    public const int MaxUidLength = 128;

    private const string Header = """{"alg":"HS256","typ":"JWT"}""";
    private static readonly string EncodedHeader = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(Header));

    private readonly Func<byte[]> _loadKey;
    private readonly Lock _keyGate = new();
    private byte[]? _key;
    private readonly TimeProvider _clock;

    public TokenSigner(byte[] key, TimeProvider clock)
        : this(() => key, clock)
    {
    }

    /// <summary>
    /// A signer whose key is found the first time a token is issued or checked: a service that is only read
    /// without tokens never loads the key, nor the system's cryptography library.
    /// </summary>
    public TokenSigner(Func<byte[]> key, TimeProvider clock)
    {
        _loadKey = key;
        _clock = clock;
    }

    // Found once, under a lock: two first requests must not each make a key. One that fails is tried again.
    private byte[] Key
    {
        get
        {
            if (Volatile.Read(ref _key) is { } key)
            {
                return key;
            }
            lock (_keyGate)
            {
                return _key ??= _loadKey();
            }
        }
    }

    public static bool IsValidUid(string? uid) => uid is { Length: > 0 and <= MaxUidLength } && DataPath.IsValidKey(uid);

    public string Issue(string uid, TimeSpan lifetime)
    {
        if (!IsValidUid(uid))
        {
            throw new ArgumentException("A player id is a database key of at most 128 characters.", nameof(uid));
        }
        var now = _clock.GetUtcNow().ToUnixTimeSeconds();
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["uid"] = uid,
            ["sub"] = uid,
            ["iat"] = now,
            ["exp"] = now + (long)lifetime.TotalSeconds,
        });
        var signed = EncodedHeader + "." + Base64Url.EncodeToString(payload);
        return signed + "." + Base64Url.EncodeToString(Sign(signed));
    }

    /// <summary>The token's claims when it passes; otherwise null and why (the hosted service's words).</summary>
    public AuthToken? Verify(string token, out string? refusal)
    {
        refusal = ErrorTexts.BadAuthToken;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != EncodedHeader)
        {
            return null;
        }
        byte[] signature;
        byte[] payload;
        try
        {
            signature = Base64Url.DecodeFromChars(parts[2]);
            payload = Base64Url.DecodeFromChars(parts[1]);
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(parts[0] + "." + parts[1])))
        {
            return null;
        }
        string? uid;
        long issued, expires;
        try
        {
            using var claims = JsonDocument.Parse(payload);
            var root = claims.RootElement;
            uid = root.GetProperty("uid").GetString();
            issued = root.GetProperty("iat").GetInt64();
            expires = root.GetProperty("exp").GetInt64();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
        if (!IsValidUid(uid))
        {
            return null;
        }
        if (expires <= _clock.GetUtcNow().ToUnixTimeSeconds())
        {
            refusal = ErrorTexts.ExpiredAuthToken;
            return null;
        }
        refusal = null;
        return new AuthToken(uid!, issued, expires);
    }

    private byte[] Sign(string text) => HMACSHA256.HashData(Key, Encoding.ASCII.GetBytes(text));
}
