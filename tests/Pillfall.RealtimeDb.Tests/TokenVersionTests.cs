using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pillfall.RealtimeDb.Auth;
using Pillfall.RealtimeDb.Hosting;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>A token names the product version that issued it, and a token issued before that claim existed still passes.</summary>
public sealed class TokenVersionTests
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    private static string Encode(string text) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void An_issued_token_carries_the_version_beside_its_claims()
    {
        var token = new TokenSigner(Key, TimeProvider.System).Issue("1001", TimeSpan.FromHours(1));

        using var claims = JsonDocument.Parse(Base64Url.DecodeFromChars(token.Split('.')[1]));
        Assert.Equal(ServiceVersion.Text, claims.RootElement.GetProperty("ver").GetString());
        Assert.Equal(["uid", "sub", "iat", "exp", "ver"], claims.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_token_from_before_the_version_claim_still_passes()
    {
        var signer = new TokenSigner(Key, TimeProvider.System);
        // As the service signed them before: the same header and claims, without "ver".
        var signed = Encode("""{"alg":"HS256","typ":"JWT"}""") + "." + Encode("""{"uid":"1001","sub":"1001","iat":1,"exp":99999999999}""");
        var old = signed + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Key, Encoding.ASCII.GetBytes(signed)));

        var passed = signer.Verify(old, out var refusal);

        Assert.Null(refusal);
        Assert.Equal(("1001", 99999999999L), (passed!.Uid, passed.Expires));
    }

    [Fact]
    public void The_version_is_the_products_one()
    {
        Assert.Equal("Pillfall.RealtimeDb " + ServiceVersion.Text, ServiceVersion.Line);
        Assert.Equal(Pillfall.RealtimeDb.Hosting.ServiceVersion.Text, typeof(TokenSigner).Assembly.GetName().Version!.ToString(3));
    }
}
