using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Social;

/// <summary>
/// A login's user id and its secret token. The token is never part of the text of this object, so a log
/// line or an error that prints it shows the user only.
/// </summary>
public sealed class SocialAccessToken
{
    public SocialAccessToken(string userId, string tokenString)
    {
        UserId = userId ?? throw new ArgumentNullException(nameof(userId));
        TokenString = tokenString ?? throw new ArgumentNullException(nameof(tokenString));
    }

    public string UserId { get; }

    public string TokenString { get; }

    public override string ToString() => $"access token of {UserId} (hidden)";
}
