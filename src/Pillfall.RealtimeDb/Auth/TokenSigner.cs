using System.Buffers;
using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Hosting;
using Pillfall.RealtimeDb.Http;

namespace Pillfall.RealtimeDb.Auth;

/// <summary>
/// Issues and checks the service's player tokens: compact JSON Web Tokens signed with HMAC-SHA256
/// ({"alg":"HS256","typ":"JWT"}), whose claims name the player ("uid", also as "sub") and the time it was
/// issued and runs out ("iat", "exp"), and the product version that issued it ("ver": extra claims are ignored when a
/// token is checked, so tokens issued before it was added still pass). A token passes only with this service's signature, spelt as it spells
/// it, the one algorithm, a player id that is a database key with no hidden characters, and an expiry still ahead.
/// </summary>
internal sealed class TokenSigner
{
    /// <summary>The longest player id a token may name: the longest leaderboard key.</summary>
    public const int MaxUidLength = 128;

    private const string Header = """{"alg":"HS256","typ":"JWT"}""";
    private static readonly string EncodedHeader = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(Header));
    private static readonly int SignatureLength = Base64Url.GetEncodedLength(HMACSHA256.HashSizeInBytes);

    // C0, DEL and C1 controls, the Arabic letter mark, the left-to-right and right-to-left marks, embeddings, overrides and isolates.
    private static readonly SearchValues<char> Hidden = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(c => (char)c))
        + "\u061C\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069");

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

    /// <summary>
    /// A database key of at most <see cref="MaxUidLength"/> characters, with none of the control and text-direction
    /// characters the shipped rules keep out of names: the id is the record's key and FbId, which others' games show.
    /// </summary>
    public static bool IsValidUid(string? uid) =>
        uid is { Length: > 0 and <= MaxUidLength } && DataPath.IsValidKey(uid) && !uid.AsSpan().ContainsAny(Hidden);

    public string Issue(string uid, TimeSpan lifetime)
    {
        if (!IsValidUid(uid))
        {
            throw new ArgumentException("A player id is a database key of at most 128 characters, with no control or text-direction characters.", nameof(uid));
        }
        var now = _clock.GetUtcNow().ToUnixTimeSeconds();
        // The claims written straight out, as a serializer writes them from a dictionary, in this order.
        var payload = new ArrayBufferWriter<byte>(256);
        using (var claims = new Utf8JsonWriter(payload))
        {
            claims.WriteStartObject();
            claims.WriteString("uid", uid);
            claims.WriteString("sub", uid);
            claims.WriteNumber("iat", now);
            claims.WriteNumber("exp", now + (long)lifetime.TotalSeconds);
            claims.WriteString("ver", ServiceVersion.Text);
            claims.WriteEndObject();
        }
        var signed = EncodedHeader + "." + Base64Url.EncodeToString(payload.WrittenSpan);
        return signed + "." + Base64Url.EncodeToString(Sign(signed));
    }

    /// <summary>The token's claims when it passes; otherwise null and why (the hosted service's words).</summary>
    public AuthToken? Verify(string token, out string? refusal)
    {
        refusal = ErrorTexts.BadAuthToken;
        // Three parts, read in place: a token comes with every request.
        var firstDot = token.IndexOf('.');
        var secondDot = firstDot < 0 ? -1 : token.IndexOf('.', firstDot + 1);
        if (secondDot < 0 || token.IndexOf('.', secondDot + 1) >= 0 || !token.AsSpan(0, firstDot).SequenceEqual(EncodedHeader))
        {
            return null;
        }
        var signed = token.AsSpan(0, secondDot);
        // The signature must be written exactly as this service writes it, base64url without padding: a decoder
        // that also takes padding, spaces, "+/" or stray low bits would let one signature pass in many spellings.
        Span<byte> expected = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Sign(signed, expected);
        Span<char> expectedText = stackalloc char[SignatureLength];
        Base64Url.EncodeToChars(expected, expectedText);
        if (!CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(token.AsSpan(secondDot + 1)), MemoryMarshal.AsBytes(expectedText)))
        {
            return null;
        }
        byte[] payload;
        try
        {
            payload = Base64Url.DecodeFromChars(token.AsSpan(firstDot + 1, secondDot - firstDot - 1));
        }
        catch (FormatException)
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

    private byte[] Sign(string text)
    {
        var signature = new byte[HMACSHA256.HashSizeInBytes];
        Sign(text, signature);
        return signature;
    }

    private void Sign(ReadOnlySpan<char> text, Span<byte> signature)
    {
        var length = Encoding.ASCII.GetByteCount(text);
        var rented = length > 1024 ? ArrayPool<byte>.Shared.Rent(length) : null;
        var bytes = rented is null ? stackalloc byte[length] : rented.AsSpan(0, length);
        Encoding.ASCII.GetBytes(text, bytes);
        HMACSHA256.HashData(Key, bytes, signature);
        if (rented is not null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
